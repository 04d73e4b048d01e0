using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Palimpsest.ContentServer;

namespace Palimpsest.Tests.ContentServer;

/// <summary>A pack republished while 200 clients download it: each client gets the whole of one version, never a mix and never an error.</summary>
public sealed class PackSwapTests : IDisposable
{
    private const int Clients = 200;
    private const int Held = 100;

    private readonly RevisionPack pack = new(spheres: 10, fileBytes: 256 * 1024);

    public void Dispose() => pack.Dispose();

    private sealed record Outcome(int Version, List<string> Faults);

    [Theory]
    [InlineData("a switched link")]
    [InlineData("a rebuild in place")]
    public async Task Clients_downloading_across_a_swap_each_get_the_files_of_the_manifest_they_got(string publish)
    {
        string served;
        Action swap;
        if (publish == "a switched link")
        {
            var v1 = pack.Publish("v1", 1);
            served = Path.Combine(pack.Root, "current");
            File.CreateSymbolicLink(served, v1);
            swap = () =>
            {
                var v2 = pack.Publish("v2", 2);
                RevisionPack.SwitchLink(served, v2);
            };
        }
        else
        {
            served = pack.Publish("pack", 1);
            swap = () => pack.Publish("pack", 2);
        }

        await using var server = await ContentServerHost.StartAsync(served);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 }) { Timeout = TimeSpan.FromMinutes(2) };
        var inFlight = 0;
        var allHeld = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var swapped = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        async Task Hold()
        {
            if (Interlocked.Increment(ref inFlight) == Held) allHeld.SetResult();
            await swapped.Task;
        }

        // The first half fetch their manifest and start a transfer, then wait, mid-body, until the pack is swapped.
        var held = Enumerable.Range(0, Held).Select(_ => Task.Run(() => Client(http, server, Hold))).ToList();
        await allHeld.Task.WaitAsync(TimeSpan.FromMinutes(1));
        // The other half start while the new version is being written and published.
        var racing = Enumerable.Range(0, Clients - Held).Select(_ => Task.Run(() => Client(http, server, () => Task.CompletedTask))).ToList();
        await Task.Run(swap);
        swapped.SetResult();
        var outcomes = await Task.WhenAll(held.Concat(racing));

        Assert.Empty(outcomes.SelectMany(o => o.Faults));
        Assert.All(outcomes.Take(Held), o => Assert.Equal(1, o.Version));
        Assert.Equal(2, (await Client(http, server, () => Task.CompletedTask)).Version);
    }

    /// <summary>Fetches the manifest, then every file it links, checking each against the version the manifest names.</summary>
    private async Task<Outcome> Client(HttpClient http, RunningContentServer server, Func<Task> midTransfer)
    {
        var faults = new List<string>();
        var manifest = JsonNode.Parse(await http.GetStringAsync(server.BaseUrl + "v1/dlcs/android"))!["data"]![0]!;
        var version = (int)manifest["version"]!;
        var links = manifest["sphereGroups"]![0]!["spheres"]!.AsArray().Select(s => (string)s!["texture"]!)
            .Append((string)manifest["visits"]![0]!["image"]!).Append((string)manifest["visits"]![0]!["assetBundle"]!).ToList();
        for (var i = 0; i < links.Count; i++)
        {
            var path = Uri.UnescapeDataString(links[i][(server.Origin + "files/").Length..]);
            using var response = await http.GetAsync(links[i], HttpCompletionOption.ResponseHeadersRead);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                faults.Add($"{path}: {(int)response.StatusCode} for a client of version {version}");
                continue;
            }
            await using var body = await response.Content.ReadAsStreamAsync();
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var buffer = new byte[64 * 1024];
            long length = 0;
            for (int read, chunk = 0; (read = await body.ReadAsync(buffer)) > 0; chunk++)
            {
                hash.AppendData(buffer, 0, read);
                length += read;
                if (i == 0 && chunk == 0) await midTransfer();
            }
            if (!path.Contains($"/r{version}/") || Convert.ToHexStringLower(hash.GetHashAndReset()) != pack.Hashes[path])
                faults.Add($"{path}: bytes of another version for a client of version {version}");
            if (length != response.Content.Headers.ContentLength) faults.Add($"{path}: {length} bytes of {response.Content.Headers.ContentLength}");
        }
        return new Outcome(version, faults);
    }
}
