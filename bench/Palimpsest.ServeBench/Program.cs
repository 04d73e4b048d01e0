using System.Globalization;
using Palimpsest.Pack.Publish;
using Palimpsest.ServeBench;
using Palimpsest.Testing;
using Palimpsest.Tour;

// The content server against nginx serving the published tree of the same sample pack, rounds alternating in one run.
// Usage: Palimpsest.ServeBench [--width 256] [--clients 200,1000] [--rounds 3] [--warmup 2] [--nginx-workers auto] [--unlogged yes]
// --unlogged yes adds a third server: the content server started by this program without its request log.
if (args is ["serve", var servedPack, var servedPort])
{
    await using var served = await Palimpsest.ContentServer.ContentServerHost.StartAsync(servedPack, $"http://127.0.0.1:{servedPort}");
    await served.WaitForShutdownAsync(CancellationToken.None);
    return 0;
}
var options = Options(args);
var width = int.Parse(options.GetValueOrDefault("width", "256"), CultureInfo.InvariantCulture);
var clientCounts = options.GetValueOrDefault("clients", "200,1000").Split(',').Select(int.Parse).ToArray();
var rounds = int.Parse(options.GetValueOrDefault("rounds", "3"), CultureInfo.InvariantCulture);
var warmups = int.Parse(options.GetValueOrDefault("warmup", "2"), CultureInfo.InvariantCulture);
var workers = options.GetValueOrDefault("nginx-workers", "auto");
var unlogged = options.GetValueOrDefault("unlogged", "no") == "yes";
if (NginxServer.Unavailable is { } missing)
{
    Console.Error.WriteLine(missing);
    return 2;
}

var root = Path.Combine(Path.GetTempPath(), "palimpsest-servebench-" + Guid.NewGuid().ToString("N"));
try
{
    var pack = SamplePack.Generate(Path.Combine(root, "pack"), width).Directory;
    var nginxPort = NginxServer.FreePort();
    var tree = Path.Combine(root, "tree");
    var published = StaticTreePublisher.Publish(pack, tree, $"http://127.0.0.1:{nginxPort}/");
    var packBytes = Directory.EnumerateFiles(tree, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
    Console.WriteLine($"Sample pack at width {width}: {published.Files} files, {packBytes / 1e6:F2} MB published; " +
        $"{Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]} at the start");

    using var nginx = NginxServer.Start(tree, nginxPort, workers);
    using var content = ContentServerProcess.Start(pack, NginxServer.FreePort());
    using var quiet = unlogged ? ContentServerProcess.Start(pack, NginxServer.FreePort(), unlogged: true) : null;
    var servers = new List<(string Name, string Manifest, int Pid)>
    {
        ("content server", content.Origin + "api/v1/dlcs/android", content.Pid),
        ("nginx", nginx.Origin + "api/v1/dlcs/android", nginx.Pid),
    };
    if (quiet is not null) servers.Add(("content server, no request log", quiet.Origin + "api/v1/dlcs/android", quiet.Pid));

    // unmeasured rounds first: the content server's code is compiled, then recompiled optimised, over its first requests
    for (var i = 0; i < warmups; i++)
        foreach (var s in servers)
            await LoadRound.RunAsync(s.Name, s.Manifest, clientCounts.Min(), s.Pid);

    var results = new List<RoundResult>();
    Console.WriteLine();
    Console.WriteLine("| round | server | clients | requests | failed | MB | wall s | req/s | p50 ms | p99 ms | peak RSS MiB | peak PSS MiB |");
    Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
    for (var round = 1; round <= rounds; round++)
    {
        foreach (var clients in clientCounts)
        {
            // the order flips every round, so neither server always runs on a machine the other has just warmed
            var order = round % 2 == 1 ? servers : Enumerable.Reverse(servers).ToList();
            foreach (var s in order)
            {
                GC.Collect();
                var r = await LoadRound.RunAsync(s.Name, s.Manifest, clients, s.Pid);
                results.Add(r);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {round} | {r.Server} | {r.Clients} | {r.Requests} | {r.Failures} | {r.Bytes / 1e6:F0} | {r.Wall.TotalSeconds:F2} | {r.RequestsPerSecond:F0} | {r.P50Ms:F1} | {r.P99Ms:F1} | {r.PeakRss / 1048576.0:F0} | {r.PeakPss / 1048576.0:F0} |"));
            }
        }
    }

    Console.WriteLine();
    Console.WriteLine("| clients | server | its req/s | nginx req/s | nginx / it, range over rounds | its p99 ms | nginx p99 ms | its peak RSS (PSS) MiB | nginx peak RSS (PSS) MiB |");
    Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
    foreach (var clients in clientCounts)
        foreach (var name in servers.Select(s => s.Name).Where(n => n != "nginx"))
        {
            var ours = results.Where(r => r.Clients == clients && r.Server == name).ToList();
            var theirs = results.Where(r => r.Clients == clients && r.Server == "nginx").ToList();
            var ratios = ours.Zip(theirs, (a, b) => b.RequestsPerSecond / a.RequestsPerSecond).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {clients} | {name} | {Median(ours.Select(r => r.RequestsPerSecond)):F0} | {Median(theirs.Select(r => r.RequestsPerSecond)):F0} | {ratios.Min():F2}–{ratios.Max():F2} | {Median(ours.Select(r => r.P99Ms)):F0} | {Median(theirs.Select(r => r.P99Ms)):F0} | {ours.Max(r => r.PeakRss) / 1048576.0:F0} ({ours.Max(r => r.PeakPss) / 1048576.0:F0}) | {theirs.Max(r => r.PeakRss) / 1048576.0:F0} ({theirs.Max(r => r.PeakPss) / 1048576.0:F0}) |"));
        }
    return 0;
}
finally
{
    try { Directory.Delete(root, recursive: true); } catch (IOException) { }
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

static Dictionary<string, string> Options(string[] args)
{
    var options = new Dictionary<string, string>();
    for (var i = 0; i + 1 < args.Length; i += 2)
    {
        if (!args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument {args[i]}");
        options[args[i][2..]] = args[i + 1];
    }
    return options;
}
