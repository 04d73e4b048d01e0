using System.CommandLine;
using Palimpsest.Pack.Authoring;
using Palimpsest.Tour;

namespace Palimpsest.Tests.Pack.Authoring;

/// <summary>The sample pack generated small, the example author's folder the "example" command makes of it, and the pack
/// built from that folder; shared by the tests that only read them.</summary>
public sealed class ExamplePack : IDisposable
{
    public const int Width = 256;

    public ExamplePack()
    {
        Root = Path.Combine(Path.GetTempPath(), "palimpsest-example", Guid.NewGuid().ToString("N"));
        Sample = SamplePack.Generate(Path.Combine(Root, "sample"), Width).Directory;
        Source = Path.Combine(Root, "place");
        Write(Sample, Source);
        Pack = Path.Combine(Root, "pack");
        var result = PackBuilder.Build(Source, Pack);
        if (!result.Built) throw new InvalidOperationException(string.Join("\n", result.Problems));
    }

    public string Root { get; }
    public string Sample { get; }
    public string Source { get; }
    public string Pack { get; }

    /// <summary>Runs the "example" command line on a generated sample pack.</summary>
    public static void Write(string sample, string outDir)
    {
        var code = new RootCommand { ExampleCommand.Create() }.Parse(["example", "--out", outDir, "--sample", sample]).Invoke();
        if (code != 0) throw new InvalidOperationException($"example exited with {code}");
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
