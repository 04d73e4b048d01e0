using Palimpsest.Tour;

namespace Palimpsest.Tests.Tour;

/// <summary>Two sample packs generated at test width into separate folders, on every core and on one, shared by the pack tests.</summary>
public sealed class GeneratedPacks : IDisposable
{
    public const int Width = 256;

    public GeneratedPacks()
    {
        Root = Path.Combine(Path.GetTempPath(), "palimpsest-pack-" + Guid.NewGuid().ToString("N"));
        First = SamplePack.Generate(Path.Combine(Root, "first"), Width).Directory;
        Second = SamplePack.Generate(Path.Combine(Root, "second"), Width, maxDegreeOfParallelism: 1).Directory;
    }

    public string Root { get; }
    public string First { get; }
    public string Second { get; }

    public static IEnumerable<string> Files(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')).Order(StringComparer.Ordinal);

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
