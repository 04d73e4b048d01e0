using System.Reflection;
using SkiaSharp;

namespace Palimpsest.Pack.Targets;

/// <summary>The six image targets of the square, one per sphere group: pictures A.png to F.png and a printable targets.pdf.</summary>
public static class TargetSet
{
    public static readonly string[] GroupIds = ["A", "B", "C", "D", "E", "F"];

    /// <summary>Writes A.png to F.png and targets.pdf into <paramref name="outDir"/>; the same bytes on every run.</summary>
    public static void Write(string outDir)
    {
        Directory.CreateDirectory(outDir);
        var fontData = FontData();
        using var typeface = SKTypeface.FromData(SKData.CreateCopy(fontData))
            ?? throw new InvalidOperationException("The bundled font could not be read.");
        var pictures = GroupIds.Select(id => (id, TargetArtwork.Png(id, typeface))).ToList();
        foreach (var (id, png) in pictures) File.WriteAllBytes(Path.Combine(outDir, id + ".png"), png);
        File.WriteAllBytes(Path.Combine(outDir, "targets.pdf"), TargetSheet.Pdf(pictures, fontData));
    }

    private static byte[] FontData()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Palimpsest.Pack.Fonts.DejaVuSans-Bold.ttf")
            ?? throw new InvalidOperationException("The bundled font is missing from the assembly.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
