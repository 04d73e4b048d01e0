using Palimpsest.ContentServer;
using Palimpsest.Pack;

namespace Palimpsest.Content;

/// <summary>The content server a run starts in-process on 127.0.0.1 when no --host is given, over the sample pack in the cache folder.</summary>
public static class EmbeddedContentServer
{
    /// <summary>Raised whenever the generator's output changes, so that an older pack in the cache is made again.</summary>
    public const int SamplePackVersion = 1;

    public static string SamplePackFolder(string cacheDir) => Path.Combine(cacheDir, $"sample-pack-v{SamplePackVersion}");

    /// <summary>The sample pack's folder, generated on first use into a temporary folder and moved into place when complete.</summary>
    public static string EnsureSamplePack(string cacheDir, Action<string> progress, int width = SamplePack.DefaultWidth)
    {
        var folder = SamplePackFolder(cacheDir);
        if (File.Exists(Path.Combine(folder, ContentServerHost.ManifestFile))) return folder;

        progress("Preparing the sample content in " + folder + " (first run only)...");
        var partial = folder + ".partial-" + Environment.ProcessId;
        if (Directory.Exists(partial)) Directory.Delete(partial, recursive: true);
        var summary = SamplePack.Generate(partial, width, progress);
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.Move(partial, folder);
        }
        catch (IOException) when (File.Exists(Path.Combine(folder, ContentServerHost.ManifestFile)))
        {
            // another run finished the same pack first; its copy is as good as ours
            Directory.Delete(partial, recursive: true);
        }
        progress($"Sample content ready: {summary.Files} files in {summary.Elapsed.TotalSeconds:0.0} s");
        return folder;
    }

    /// <summary>Starts the server on an ephemeral port of 127.0.0.1.</summary>
    public static Task<RunningContentServer> StartAsync(string cacheDir, Action<string> progress) =>
        ContentServerHost.StartAsync(EnsureSamplePack(cacheDir, progress));
}
