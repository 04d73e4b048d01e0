using Palimpsest.Tour.Targets;

namespace Palimpsest.Pack.Targets;

/// <summary>The six image targets of the square to print: pictures A.png to F.png and a printable targets.pdf.</summary>
public static class TargetSet
{
    public static IReadOnlyList<string> GroupIds => TourTargets.GroupIds;

    /// <summary>Writes A.png to F.png and targets.pdf into <paramref name="outDir"/>; the same bytes on every run.</summary>
    public static void Write(string outDir)
    {
        var pictures = TourTargets.WritePictures(outDir);
        File.WriteAllBytes(Path.Combine(outDir, "targets.pdf"), TargetSheet.Pdf(pictures, TourTargets.FontData()));
    }
}
