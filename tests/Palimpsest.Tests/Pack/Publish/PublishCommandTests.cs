using System.Diagnostics;

namespace Palimpsest.Tests.Pack.Publish;

/// <summary>The publish command as an author runs it: the pack tool's own program, its exit codes and its messages.</summary>
public sealed class PublishCommandTests : IDisposable
{
    private readonly PublishPack pack = new();

    public void Dispose() => pack.Dispose();

    private (int ExitCode, string Output, string Error) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Palimpsest.Pack.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the pack tool did not end");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void Publish_reports_what_it_wrote_and_a_refused_link_ends_with_code_2_and_the_reason()
    {
        var done = Run("publish", pack.Pack, "--out", pack.Tree, "--base-url", "https://cdn.example.org/tour");
        Assert.Equal(0, done.ExitCode);
        Assert.Contains($"Published {PublishPack.LinkedFiles.Length} files to {pack.Tree} ({PublishPack.LinkedFiles.Length} copied", done.Output);
        Assert.Contains("--host https://cdn.example.org/tour/api/", done.Output);

        pack.WriteManifest(PublishPack.ManifestWithMarkerLink("../secret.txt"));
        var refused = Run("publish", pack.Pack, "--out", pack.Tree, "--base-url", "https://cdn.example.org/tour");
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("visits[0].markers[0].images[0] links \"../secret.txt\"", refused.Error);
        Assert.Equal("", refused.Output);

        pack.WriteManifest(PublishPack.ManifestWithMarkerLink("visits/Davarod/card.png"));
        var kept = Run("publish", pack.Pack, "--out", pack.Tree, "--base-url", "https://cdn.example.org/tour");
        Assert.Equal(0, kept.ExitCode);
        Assert.Contains("(0 copied, 0.0 MB; 4 unchanged), wrote the answers; kept 1 files no link names any more (--prune removes them).", kept.Output);
        var pruned = Run("publish", pack.Pack, "--out", pack.Tree, "--base-url", "https://cdn.example.org/tour", "--prune");
        Assert.Equal(0, pruned.ExitCode);
        Assert.Contains("(0 copied, 0.0 MB; 4 unchanged), the answers were already up to date; removed 1 files no link names any more.", pruned.Output);
    }
}
