using Palimpsest.ContentServer;
using Palimpsest.Tour;

namespace Palimpsest.Content;

/// <summary>The content server a run starts in-process on 127.0.0.1 when no --host is given, over the sample pack in the cache folder.</summary>
public static class EmbeddedContentServer
{
    /// <summary>Raised whenever the generator's output changes, so that an older pack in the cache is made again.</summary>
    public const int SamplePackVersion = 1;

    public static string SamplePackFolder(string cacheDir) => Path.Combine(cacheDir, $"sample-pack-v{SamplePackVersion}");

    /// <summary>The sample pack's folder, generated on first use into a temporary folder and moved into place when complete.</summary>
    /// <remarks><paramref name="steps"/> hears (done, total) as the generation goes; a cancelled or failed generation leaves no
    /// folder behind.</remarks>
    public static string EnsureSamplePack(string cacheDir, Action<string> progress, int width = SamplePack.DefaultWidth,
        Action<int, int>? steps = null, CancellationToken cancel = default)
    {
        var folder = SamplePackFolder(cacheDir);
        if (File.Exists(Path.Combine(folder, ContentServerHost.ManifestFile))) return folder;

        progress("Preparing the sample content in " + folder + " (first run only)...");
        var partial = folder + ".partial-" + Environment.ProcessId;
        if (Directory.Exists(partial)) Directory.Delete(partial, recursive: true);
        SamplePackSummary summary;
        try
        {
            summary = SamplePack.Generate(partial, width, progress, steps, cancel: cancel);
        }
        catch
        {
            TryDelete(partial);
            throw;
        }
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

    /// <summary>Starts the server on 127.0.0.1: on the port it had last time when that port is free, else on a new ephemeral one.</summary>
    /// <remarks>The response cache is keyed by the full request URL, so a new port at every start would add one more cached
    /// manifest to the saved state each run; keeping the port keeps one.</remarks>
    public static async Task<RunningContentServer> StartAsync(string cacheDir, Action<string> progress, int width = SamplePack.DefaultWidth,
        Action<int, int>? steps = null, CancellationToken cancel = default)
    {
        var pack = EnsureSamplePack(cacheDir, progress, width, steps, cancel);
        var portFile = Path.Combine(cacheDir, "embedded-server-port");
        if (int.TryParse(File.Exists(portFile) ? File.ReadAllText(portFile) : null, out var port) && port is > 0 and < 65536)
        {
            try
            {
                return await ContentServerHost.StartAsync(pack, $"http://127.0.0.1:{port}");
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
                progress($"Port {port} is taken; the embedded content server takes another one.");
            }
        }
        var server = await ContentServerHost.StartAsync(pack);
        Directory.CreateDirectory(cacheDir);
        File.WriteAllText(portFile, new Uri(server.Origin).Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return server;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // nothing ever reads a partial folder: what is left costs only disk space
        }
    }
}
