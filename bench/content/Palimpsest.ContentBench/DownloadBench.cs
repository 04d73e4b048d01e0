using System.Diagnostics;
using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.ContentServer;
using Palimpsest.Pack;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;
using Palimpsest.Platform.UI;
using Palimpsest.Platform.Web;
using Palimpsest.Start;

namespace Palimpsest.ContentBench;

/// <summary>Times the update controller's download phase over a content pack and curl fetching the same files in the same order.</summary>
internal static class DownloadBench
{
    public static async Task RunAsync(string? packDir, int width, int rounds, bool flush)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "palimpsest-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            if (packDir is null)
            {
                packDir = Path.Combine(scratch, "pack");
                var made = SamplePack.Generate(packDir, width);
                Console.WriteLine($"sample pack: {made.Files} files, {made.Bytes / 1e6:F1} MB, generated in {made.Elapsed.TotalSeconds:F1} s");
            }
            WebRequest.FlushFilesToDisk = flush;
            await using var server = await ContentServerHost.StartAsync(packDir);

            var app = new List<double>();
            var curl = new List<double>();
            var curlSynced = new List<double>();
            var raw = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                var (seconds, links, bytes) = TimeApp(server.BaseUrl, Path.Combine(scratch, $"app{round}"));
                app.Add(seconds);
                var (curlSeconds, syncSeconds) = TimeCurl(links, Path.Combine(scratch, $"curl{round}"));
                curl.Add(curlSeconds);
                curlSynced.Add(curlSeconds + syncSeconds);
                raw.Add(TimeRequests(links, Path.Combine(scratch, $"raw{round}")));
                Console.WriteLine($"round {round + 1}: app {seconds * 1000:F0} ms, curl {curl[^1] * 1000:F0} ms, curl + flush {curlSynced[^1] * 1000:F0} ms ({links.Count} files, {bytes / 1e6:F1} MB)");
            }
            var a = Median.Of(app);
            var c = Median.Of(curl);
            var cs = Median.Of(curlSynced);
            Console.WriteLine($"download phase, median of {rounds}: app {a * 1000:F0} ms, curl {c * 1000:F0} ms, ratio {a / c:F2} (flush each file too: {flush})");
            Console.WriteLine($"curl followed by the same flush of its files: {cs * 1000:F0} ms, app / that {a / cs:F2}");
            Console.WriteLine($"the same requests one after the other without the engine: {Median.Of(raw) * 1000:F0} ms");
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }

    // From the click on the download button until the files are flushed and the new local copy is written (the frame that
    // starts the fade to Home), as the user waits for it.
    private static (double Seconds, List<string> Links, long Bytes) TimeApp(string host, string folder)
    {
        using var engine = AppRunner.CreateEngine(new AppOptions { DataDir = Path.Combine(folder, "data"), CacheDir = Path.Combine(folder, "cache") },
            logToConsole: false);
        APIWrapper.HOST = host;
        engine.Scenes.LoadNow(AppScenes.Start);
        var headless = new HeadlessHost(engine);
        var download = () => SceneObject.Find("Canvas/Loader/#2/#0")?.GetComponent<Button>();
        if (!headless.StepUntil(() => download()?.IsActiveAndEnabled == true, int.MaxValue))
            throw new InvalidOperationException("No download was offered.");
        var manager = SceneObject.Find("DLC Manager")!.GetComponent<DLCManager>()!;
        var count = manager.downloadList.Count;

        var clock = Stopwatch.StartNew();
        download()!.Press();
        while (!manager.fadeOutStarted)
        {
            if (SceneObject.Find("Canvas/Loader/#2/#2")?.ActiveInHierarchy == true) throw new InvalidOperationException("A download failed.");
            headless.Step();
        }
        clock.Stop();
        var bytes = manager.downloadList.Sum(d => new FileInfo(Path.Combine(DLCManager.DLCFolderPath, d.filePath)).Length);
        return (clock.Elapsed.TotalSeconds, manager.downloadList.Select(d => d.downloadLink!).ToList(), bytes);
    }

    // The web requests alone, one after the other, without frames: what the transfer layer costs by itself.
    private static double TimeRequests(List<string> links, string folder)
    {
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < links.Count; i++)
        {
            using var request = WebRequest.GetToFile(links[i], Path.Combine(folder, i + ".bin")).Send();
            while (!request.IsDone) Thread.SpinWait(20);
            if (!request.Succeeded) throw new InvalidOperationException(request.Error);
        }
        return clock.Elapsed.TotalSeconds;
    }

    // One curl process for the whole list, so that it keeps its connection alive from file to file as the app does.
    private static (double Seconds, double FlushSeconds) TimeCurl(List<string> links, string folder)
    {
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("curl") { RedirectStandardError = true };
        foreach (var a in new[] { "--silent", "--show-error", "--fail" }) start.ArgumentList.Add(a);
        for (var i = 0; i < links.Count; i++)
        {
            start.ArgumentList.Add("-o");
            start.ArgumentList.Add(Path.Combine(folder, i + ".bin"));
            start.ArgumentList.Add(links[i]);
        }
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        clock.Stop();
        if (process.ExitCode != 0) throw new InvalidOperationException("curl failed: " + errors);
        var seconds = clock.Elapsed.TotalSeconds;
        var flush = Stopwatch.StartNew();
        FileSystem.FlushToDisk(Enumerable.Range(0, links.Count).Select(i => Path.Combine(folder, i + ".bin")));
        return (seconds, flush.Elapsed.TotalSeconds);
    }
}
