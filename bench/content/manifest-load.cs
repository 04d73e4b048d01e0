// Load on one URL or more, side by side: CLIENTS concurrent loops of GET for SECONDS, the URLs taking turns for ROUNDS
// rounds. Prints requests per second and the 50th and 99th percentile latency of each URL per round. Figures only.
//   dotnet run manifest-load.cs -- [--clients 50] [--seconds 5] [--rounds 3] NAME=URL [NAME=URL ...]
using System.Diagnostics;
using System.Globalization;

string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
var clients = int.Parse(Option("--clients") ?? "50", CultureInfo.InvariantCulture);
var seconds = double.Parse(Option("--seconds") ?? "5", CultureInfo.InvariantCulture);
var rounds = int.Parse(Option("--rounds") ?? "3", CultureInfo.InvariantCulture);
var targets = args.Where(a => a.Contains('=') && !a.StartsWith("--")).Select(a => (Name: a[..a.IndexOf('=')], Url: a[(a.IndexOf('=') + 1)..])).ToList();
if (targets.Count == 0)
{
    Console.Error.WriteLine("usage: dotnet run manifest-load.cs -- [--clients N] [--seconds S] [--rounds R] NAME=URL ...");
    return 2;
}

using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
foreach (var (_, url) in targets) await (await http.GetAsync(url)).Content.ReadAsByteArrayAsync();
Console.WriteLine($"{clients} clients, {seconds} s per URL and round, {rounds} rounds");
Console.WriteLine("round  name             req/s      p50 ms   p99 ms   bytes/answer");
for (var round = 1; round <= rounds; round++)
{
    foreach (var (name, url) in targets)
    {
        var latencies = new List<double>[clients];
        long bytes = 0;
        var stop = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<double>(4096);
            while (stop.Elapsed < end)
            {
                var start = Stopwatch.GetTimestamp();
                using var response = await http.GetAsync(url);
                var body = await response.Content.ReadAsByteArrayAsync();
                response.EnsureSuccessStatusCode();
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                Interlocked.Exchange(ref bytes, body.Length);
            }
        })));
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double Percentile(double p) => all[Math.Min(all.Length - 1, (int)(p * all.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{round,5}  {name,-14} {all.Length / stop.Elapsed.TotalSeconds,8:0}   {Percentile(0.5),7:0.00}  {Percentile(0.99),7:0.00}   {bytes}"));
    }
}
return 0;
