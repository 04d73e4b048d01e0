using System.Reflection;
using SkiaSharp;

namespace Palimpsest.Tour.Targets;

/// <summary>The six image targets of the square, one per sphere group: the scene objects they stand for, the width they are
/// printed at, where the virtual square hangs them, and their pictures A.png to F.png.</summary>
public static class TourTargets
{
    public static readonly IReadOnlyList<string> GroupIds = ["A", "B", "C", "D", "E", "F"];

    /// <summary>The printed width of a target, in metres: an A4 page's printable width.</summary>
    public const float PrintedWidth = 0.19f;

    /// <summary>Where each group's poster hangs in the virtual square: A and B on the north front, C facing the viewer on the
    /// east one, D and E on the south front, F on the west one.</summary>
    public static readonly IReadOnlyList<TargetPoster> Posters =
    [
        new("A", -30, 0), new("B", 30, 0), new("C", 90, 90), new("D", 150, 180), new("E", 210, 180), new("F", 270, 270),
    ];

    /// <summary>The scene object that stands for the target of a sphere group.</summary>
    public static string ObjectName(string groupId) => "Cible Place " + groupId;

    /// <summary>The file name of a group's picture.</summary>
    public static string PictureFile(string groupId) => groupId + ".png";

    /// <summary>Writes A.png to F.png into <paramref name="outDir"/> and returns them; the same bytes on every run.</summary>
    public static IReadOnlyList<(string GroupId, byte[] Png)> WritePictures(string outDir)
    {
        Directory.CreateDirectory(outDir);
        using var typeface = SKTypeface.FromData(SKData.CreateCopy(FontData()))
            ?? throw new InvalidOperationException("The bundled font could not be read.");
        var pictures = GroupIds.Select(id => (id, TargetArtwork.Png(id, typeface))).ToList();
        foreach (var (id, png) in pictures) File.WriteAllBytes(Path.Combine(outDir, PictureFile(id)), png);
        return pictures;
    }

    /// <summary>The typeface the pictures are lettered in.</summary>
    public static byte[] FontData()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Palimpsest.Tour.Fonts.DejaVuSans-Bold.ttf")
            ?? throw new InvalidOperationException("The bundled font is missing from the assembly.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
