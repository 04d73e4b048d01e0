using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace Palimpsest.ServeBench;

/// <summary>The figures of one round: every client fetched the manifest, then each file it links, one after the other.</summary>
internal sealed record RoundResult(string Server, int Clients, int Requests, int Failures, long Bytes, TimeSpan Wall,
    double P50Ms, double P99Ms, long PeakRss, long PeakPss)
{
    public double RequestsPerSecond => Requests / Wall.TotalSeconds;
}

/// <summary>
/// A crowd of app-like clients started at once: each asks for the answer document as the app does (no compression), reads
/// its links and downloads the files one at a time on its own connection; the latency of every request is kept.
/// </summary>
internal static class LoadRound
{
    public static async Task<RoundResult> RunAsync(string server, string manifestUrl, int clients, int pid)
    {
        using var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            MaxConnectionsPerServer = clients,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(120) };
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var runs = Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            await go.Task;
            return await OneClient(http, manifestUrl);
        })).ToList();

        using var memory = ProcessMemory.Watch(pid);
        var clock = Stopwatch.StartNew();
        go.SetResult();
        var results = await Task.WhenAll(runs);
        clock.Stop();
        memory.Dispose();

        var latencies = results.SelectMany(r => r.Latencies).Order().ToArray();
        return new RoundResult(server, clients, latencies.Length, results.Sum(r => r.Failures), results.Sum(r => r.Bytes), clock.Elapsed,
            Percentile(latencies, 0.50), Percentile(latencies, 0.99), memory.Peak, memory.PeakProportional);
    }

    private sealed record ClientResult(List<double> Latencies, int Failures, long Bytes);

    private static async Task<ClientResult> OneClient(HttpClient http, string manifestUrl)
    {
        var latencies = new List<double>(200);
        var failures = 0;
        long bytes = 0;
        var buffer = new byte[64 * 1024];
        var (manifest, ok) = await Fetch(http, manifestUrl, buffer, latencies, keep: true);
        if (!ok || manifest is null) return new ClientResult(latencies, 1, 0);
        bytes += manifest.Length;
        foreach (var link in Links(manifest))
        {
            var (_, fetched) = await Fetch(http, link, buffer, latencies, keep: false, count: n => bytes += n);
            if (!fetched) failures++;
        }
        return new ClientResult(latencies, failures, bytes);
    }

    private static async Task<(byte[]? Body, bool Ok)> Fetch(HttpClient http, string url, byte[] buffer, List<double> latencies, bool keep,
        Action<long>? count = null)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
            await using var body = await response.Content.ReadAsStreamAsync();
            using var kept = keep ? new MemoryStream() : null;
            long total = 0;
            int n;
            while ((n = await body.ReadAsync(buffer)) > 0)
            {
                total += n;
                kept?.Write(buffer, 0, n);
            }
            latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            count?.Invoke(total);
            return (kept?.ToArray(), response.StatusCode == HttpStatusCode.OK);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
        {
            latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            return (null, false);
        }
    }

    /// <summary>Every download link of the answer document: the strings that are web addresses.</summary>
    private static List<string> Links(byte[] answer)
    {
        var links = new List<string>();
        Walk(JsonDocument.Parse(answer).RootElement, links);
        return links;
    }

    private static void Walk(JsonElement e, List<string> links)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Walk(p.Value, links);
                break;
            case JsonValueKind.Array:
                foreach (var i in e.EnumerateArray()) Walk(i, links);
                break;
            case JsonValueKind.String when e.GetString() is { } s && s.StartsWith("http", StringComparison.Ordinal):
                links.Add(s);
                break;
        }
    }

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
}
