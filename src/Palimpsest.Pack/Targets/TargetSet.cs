namespace Palimpsest.Pack.Targets;

/// <summary>The six image targets of the square, one per sphere group: pictures A.png to F.png and a printable targets.pdf.</summary>
public static class TargetSet
{
    public static readonly string[] GroupIds = ["A", "B", "C", "D", "E", "F"];

    /// <summary>Writes A.png to F.png and targets.pdf into <paramref name="outDir"/>; the same bytes on every run.</summary>
    public static void Write(string outDir)
    {
        Directory.CreateDirectory(outDir);
        throw new NotImplementedException("the target pictures are not drawn yet");
    }
}
