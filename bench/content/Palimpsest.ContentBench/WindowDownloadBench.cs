using System.Collections.Concurrent;
using System.Diagnostics;
using Palimpsest.ContentServer;
using Palimpsest.Platform.Storage;
using Palimpsest.Tour;

namespace Palimpsest.ContentBench;

/// <summary>
/// Times the download phase of the app running in its window (under Xvfb, paced as a person runs it) against curl fetching the
/// same files in the same order from the same in-process server, rounds alternating in one run. Several builds of the app can
/// be given, so that a before and an after are measured side by side.
/// </summary>
internal static class WindowDownloadBench
{
    private const string DownloadButton = "Canvas/Loader/#2/#0";

    // When the server finished sending the last file it was asked for, and each file's answer in turn.
    private static TimeSpan lastServed;
    private static readonly ConcurrentQueue<TimeSpan> Served = new();

    // The client's turn-around per file: from the server's end of one answer to the next request, median and longest.
    private static string TurnAround(ConcurrentQueue<(TimeSpan At, string Path)> requests)
    {
        var asked = requests.Select(r => r.At.TotalMilliseconds).ToArray();
        var ended = Served.Select(t => t.TotalMilliseconds).ToArray();
        Served.Clear();
        var gaps = Enumerable.Range(1, Math.Max(0, Math.Min(asked.Length, ended.Length) - 1)).Select(i => asked[i] - ended[i - 1]).Order().ToList();
        return gaps.Count == 0 ? "" : $"per file {gaps[gaps.Count / 2]:F2} ms between an answer and the next request (longest {gaps[^1]:F1})";
    }

    public static async Task RunAsync(IReadOnlyList<string> apps, string? packDir, int width, int rounds, string? frameLogs = null)
    {
        if (apps.Count == 0) throw new ArgumentException("Give the app to run with --app PATH/Palimpsest.dll (repeatable).");
        var scratch = Path.Combine(Path.GetTempPath(), "palimpsest-window-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            if (packDir is null)
            {
                packDir = Path.Combine(scratch, "pack");
                var made = SamplePack.Generate(packDir, width);
                Console.WriteLine($"sample pack: {made.Files} files, {made.Bytes / 1e6:F1} MB, generated in {made.Elapsed.TotalSeconds:F1} s");
            }
            var clock = Stopwatch.StartNew();
            var requests = new ConcurrentQueue<(TimeSpan At, string Path)>();
            await using var server = await ContentServerHost.StartAsync(packDir, fault: context =>
            {
                if (context.Request.Path.StartsWithSegments("/files"))
                {
                    requests.Enqueue((clock.Elapsed, context.Request.Path.Value!));
                    context.Response.OnCompleted(() =>
                    {
                        lastServed = clock.Elapsed;
                        Served.Enqueue(lastServed);
                        return Task.CompletedTask;
                    });
                }
                return Task.FromResult(false);
            });
            // Home's first frame is what the person waits for: the script marks it with a small file the moment it has run
            var homeMark = Path.Combine(scratch, "home.json");
            var script = Path.Combine(scratch, "download.txt");
            File.WriteAllLines(script,
            [
                $"wait-active {DownloadButton} 120",
                "wait 1", // the scene's fade-in, which would take the click
                $"click {DownloadButton}",
                "wait-scene Home 120",
                $"dump \"{homeMark}\"",
                "quit",
            ]);

            var times = apps.Select(_ => new List<double>()).ToArray();
            var toHome = apps.Select(_ => new List<double>()).ToArray();
            var curl = new List<double>();
            var curlSynced = new List<double>();
            List<string>? links = null;
            for (var round = 0; round < rounds; round++)
            {
                var line = $"round {round + 1}:";
                for (var a = 0; a < apps.Count; a++)
                {
                    requests.Clear();
                    Served.Clear();
                    var frameLog = frameLogs is null ? null : Path.Combine(frameLogs, $"app{(char)('A' + a)}-{round + 1}.tsv");
                    File.Delete(homeMark);
                    var (seconds, home) = TimeApp(apps[a], server.BaseUrl, script, Path.Combine(scratch, $"app{a}-{round}"), clock, requests, frameLog, homeMark);
                    times[a].Add(seconds);
                    toHome[a].Add(home);
                    links ??= requests.Select(r => server.Origin.TrimEnd('/') + r.Path).ToList();
                    line += $" {Label(apps, a)} {seconds * 1000:F0} ms ({home * 1000:F0} ms to Home),";
                }
                requests.Clear();
                Served.Clear();
                var (curlSeconds, flushSeconds) = TimeCurl(links!, Path.Combine(scratch, $"curl{round}"), clock, requests);
                curl.Add(curlSeconds);
                curlSynced.Add(curlSeconds + flushSeconds);
                Console.WriteLine($"{line} curl {curlSeconds * 1000:F0} ms, curl + flush {curlSynced[^1] * 1000:F0} ms ({links!.Count} files)");
            }
            var c = Median.Of(curl);
            var cs = Median.Of(curlSynced);
            Console.WriteLine($"medians of {rounds}: curl {c * 1000:F0} ms, curl + flush {cs * 1000:F0} ms");
            for (var a = 0; a < apps.Count; a++)
            {
                var m = Median.Of(times[a]);
                // Each round's own ratio, so that the spread is that of the two sides measured in the same minute.
                var ratios = times[a].Zip(curlSynced, (app, synced) => app / synced).ToList();
                Console.WriteLine($"  {Label(apps, a)}: {m * 1000:F0} ms, / curl {m / c:F2}, / (curl + flush) {m / cs:F2}, "
                    + $"per round {ratios.Min():F2} – {ratios.Max():F2}  ({apps[a]})");
                var h = Median.Of(toHome[a]);
                var homeRatios = toHome[a].Zip(curlSynced, (app, synced) => app / synced).ToList();
                Console.WriteLine($"  {Label(apps, a)} to Home's first frame: {h * 1000:F0} ms, / (curl + flush) {h / cs:F2}, "
                    + $"per round {homeRatios.Min():F2} – {homeRatios.Max():F2}");
            }
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }

    private static string Label(IReadOnlyList<string> apps, int index) => apps.Count == 1 ? "app" : $"app {(char)('A' + index)}";

    // From the first file request reaching the server until the new local copy appears: the app forces the files to disk
    // just before it writes that copy, so the span ends where a person sees the update done.
    // Also until Home has run its first frame (the script's mark), the end of what a person waits for.
    private static (double Seconds, double ToHome) TimeApp(string app, string host, string script, string folder, Stopwatch clock,
        ConcurrentQueue<(TimeSpan At, string Path)> requests, string? frameLog, string homeMark)
    {
        var data = Path.Combine(folder, "data");
        var localCopy = Path.Combine(data, "DLCs", "DLCData.json");
        var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet", app, "--host", host, "--data-dir", data,
                     "--cache-dir", Path.Combine(folder, "cache"), "--script", script })
            start.ArgumentList.Add(a);
        if (frameLog is not null)
        {
            start.ArgumentList.Add("--frame-log");
            start.ArgumentList.Add(frameLog);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        TimeSpan? written = null, home = null;
        while (!process.HasExited)
        {
            if (written is null && File.Exists(localCopy)) written = clock.Elapsed;
            if (home is null && File.Exists(homeMark)) home = clock.Elapsed;
            if (written is not null && home is not null) break;
            // A millisecond apart: spinning here would take a core from the transfers being timed.
            Thread.Sleep(requests.IsEmpty ? 5 : 1);
        }
        process.WaitForExit();
        home ??= File.Exists(homeMark) ? clock.Elapsed : null;
        if (process.ExitCode != 0 || written is null || home is null || requests.IsEmpty)
            throw new InvalidOperationException($"The app's run failed (exit {process.ExitCode}):\n{output.Result}\n{errors.Result}");
        var first = requests.First().At;
        Console.WriteLine($"    transfers {(lastServed - first).TotalMilliseconds:F0} ms, then {(written.Value - lastServed).TotalMilliseconds:F0} ms to the local copy, "
            + $"{(home.Value - written.Value).TotalMilliseconds:F0} ms more to Home's first frame; {TurnAround(requests)}");
        return ((written.Value - first).TotalSeconds, (home.Value - first).TotalSeconds);
    }

    // One curl process for the whole list, so that it keeps its connection alive from file to file as the app does; timed from
    // its first file request reaching the server, as the app is.
    private static (double Seconds, double FlushSeconds) TimeCurl(List<string> links, string folder, Stopwatch clock,
        ConcurrentQueue<(TimeSpan At, string Path)> requests)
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
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var end = clock.Elapsed;
        if (process.ExitCode != 0) throw new InvalidOperationException("curl failed: " + errors);
        var seconds = (end - requests.First().At).TotalSeconds;
        Console.WriteLine($"    curl: {TurnAround(requests)}");
        var flush = Stopwatch.StartNew();
        FileSystem.FlushToDisk(Enumerable.Range(0, links.Count).Select(i => Path.Combine(folder, i + ".bin")));
        return (seconds, flush.Elapsed.TotalSeconds);
    }
}
