using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Palimpsest.ContentServer;

namespace Palimpsest.Tests.ContentServer;

/// <summary>Every way a pack gets republished is served from the next request on; a manifest that does not parse leaves the last good one served.</summary>
public sealed class ReloadTests : IDisposable
{
    private readonly RevisionPack pack = new();
    private readonly HttpClient http = new();
    private readonly ConcurrentQueue<string> events = new();

    public void Dispose()
    {
        http.Dispose();
        pack.Dispose();
    }

    private Task<RunningContentServer> Start(string folder) => ContentServerHost.StartAsync(folder, events: events.Enqueue);

    private async Task<int> Version(RunningContentServer server) =>
        (int)JsonNode.Parse(await http.GetStringAsync(server.BaseUrl + "v1/dlcs/android"))!["data"]![0]!["version"]!;

    private async Task<JsonNode> Health(RunningContentServer server) => JsonNode.Parse(await http.GetStringAsync(server.Origin + "healthz"))!;

    [Theory]
    [InlineData("a rename over manifest.json")]
    [InlineData("a rewrite in place")]
    [InlineData("a switched link to the pack")]
    [InlineData("a switched link to manifest.json")]
    public async Task A_republished_pack_is_served_at_the_next_request(string publish)
    {
        var served = pack.Publish("pack", 1);
        var manifest = Path.Combine(served, "manifest.json");
        if (publish == "a switched link to the pack")
        {
            File.CreateSymbolicLink(Path.Combine(pack.Root, "current"), served);
            served = Path.Combine(pack.Root, "current");
        }
        if (publish == "a switched link to manifest.json")
        {
            File.Move(manifest, Path.Combine(pack.Root, "pack", "manifest-1.json"));
            File.CreateSymbolicLink(manifest, "manifest-1.json");
        }
        await using var server = await Start(served);
        Assert.Equal(1, await Version(server));

        switch (publish)
        {
            case "a rename over manifest.json":
                pack.Publish("pack", 2);
                break;
            case "a rewrite in place":
                File.WriteAllText(manifest, pack.Manifest(2));
                break;
            case "a switched link to the pack":
                RevisionPack.SwitchLink(served, pack.Publish("v2", 2));
                break;
            case "a switched link to manifest.json":
                File.WriteAllText(Path.Combine(pack.Root, "pack", "manifest-2.json"), pack.Manifest(2));
                RevisionPack.SwitchLink(manifest, "manifest-2.json");
                break;
        }
        Assert.Equal(2, await Version(server));
        Assert.Equal(Sha256(pack.Manifest(2)), (string)(await Health(server))["manifest"]!);
    }

    [Theory]
    [InlineData("{\"sphereGroups\": [")]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"visits\": [] } trailing")]
    [InlineData("\uFEFF{\"visits\": [}")]
    // saved in Latin-1, a link the JSON reader takes unchecked until it is read (found by fuzzing)
    [InlineData("{\"visits\": [{\"title\": \"Place\", \"image\": \"Caf\u00E9.png\"}]}", true)]
    // a key twice, which the JSON reader also takes until the object is first looked into (found by fuzzing)
    [InlineData("{\"visits\": [{\"title\": \"Place\", \"image\": \"a.png\", \"image\": \"b.png\"}]}")]
    public async Task A_manifest_that_does_not_parse_keeps_the_last_good_one_served_and_is_logged_once(string broken, bool latin1 = false)
    {
        var folder = pack.Publish("pack", 1);
        await using var server = await Start(folder);
        Assert.Equal(1, await Version(server));

        RevisionPack.WriteByRename(Path.Combine(folder, "manifest.json"), (latin1 ? Encoding.Latin1 : new UTF8Encoding()).GetBytes(broken));
        for (var i = 0; i < 3; i++) Assert.Equal(1, await Version(server));
        var health = await Health(server);
        Assert.Equal(Sha256(pack.Manifest(1)), (string)health["manifest"]!);
        Assert.StartsWith("manifest.json does not parse", (string)health["rejected"]!);
        Assert.Single(events, e => e.Contains("does not parse") && e.Contains(folder));

        pack.Publish("pack", 2);
        Assert.Equal(2, await Version(server));
        Assert.Null((await Health(server))["rejected"]);
    }

    // Entries that are arrays or numbers where objects belong (found by fuzzing) have no links; the others keep theirs.
    [Fact]
    public async Task A_manifest_with_entries_that_are_no_objects_is_served_with_the_links_of_the_others()
    {
        var folder = pack.Publish("pack", 1);
        await using var server = await Start(folder);
        Assert.Equal(1, await Version(server));

        RevisionPack.WriteByRename(Path.Combine(folder, "manifest.json"), """
            {"version": 2, "sphereGroups": [[1], {"spheres": ["x", {"texture": "a.jpg", "markers": [3, ["y"]]}]}],
             "visits": [7, {"image": "v.png", "markers": ["m"]}]}
            """);

        Assert.Equal(2, await Version(server));
        var manifest = JsonNode.Parse(await http.GetStringAsync(server.BaseUrl + "v1/dlcs/android"))!["data"]![0]!;
        Assert.Equal(server.Origin + "files/a.jpg", (string)manifest["sphereGroups"]![1]!["spheres"]![1]!["texture"]!);
        Assert.Equal(server.Origin + "files/v.png", (string)manifest["visits"]![1]!["image"]!);
    }

    [Fact]
    public async Task A_pack_whose_first_manifest_does_not_parse_answers_500_until_a_good_one_comes()
    {
        var folder = Path.Combine(pack.Root, "pack");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "manifest.json"), "{ not json");
        await using var server = await Start(folder);
        using var refused = await http.GetAsync(server.BaseUrl + "v1/dlcs/android");
        Assert.Equal(HttpStatusCode.InternalServerError, refused.StatusCode);
        Assert.Equal("The content pack's manifest.json does not parse", await refused.Content.ReadAsStringAsync());
        Assert.Single(events, e => e.Contains("does not parse") && e.Contains("answers 500"));

        pack.Publish("pack", 1);
        Assert.Equal(1, await Version(server));
    }

    [Fact]
    public async Task A_transfer_in_flight_keeps_the_bytes_it_started_with_when_the_file_is_replaced()
    {
        var folder = Path.Combine(pack.Root, "pack");
        var path = Path.Combine(folder, "visits", "big.glb");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var before = RandomNumberGenerator.GetBytes(8 << 20);
        var after = RandomNumberGenerator.GetBytes(8 << 20);
        File.WriteAllBytes(path, before);
        await using var server = await Start(folder);

        using var response = await http.GetAsync(server.Origin + "files/visits/big.glb", HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        var received = new MemoryStream();
        var buffer = new byte[64 * 1024];
        received.Write(buffer, 0, await body.ReadAsync(buffer));
        File.WriteAllBytes(path + ".new", after);
        File.Move(path + ".new", path, overwrite: true);
        await body.CopyToAsync(received);

        Assert.Equal(before, received.ToArray());
        Assert.Equal(after, await http.GetByteArrayAsync(server.Origin + "files/visits/big.glb"));
    }

    [Fact]
    public async Task After_a_link_switch_the_previous_folder_serves_what_the_new_one_lacks_until_the_next_switch()
    {
        var current = Path.Combine(pack.Root, "current");
        File.CreateSymbolicLink(current, pack.Publish("v1", 1));
        File.WriteAllText(Path.Combine(pack.Root, "v1", "shared.json"), "from v1");
        await using var server = await Start(current);
        Assert.Equal(1, await Version(server));

        RevisionPack.SwitchLink(current, pack.Publish("v2", 2));
        File.WriteAllText(Path.Combine(pack.Root, "v2", "shared.json"), "from v2");
        Assert.Equal(2, await Version(server));
        Assert.Equal(pack.Hashes[RevisionPack.Card(1)], Sha256(await http.GetByteArrayAsync(server.Origin + "files/" + RevisionPack.Card(1))));
        Assert.Equal("from v2", await http.GetStringAsync(server.Origin + "files/shared.json"));

        RevisionPack.SwitchLink(current, pack.Publish("v3", 3));
        Assert.Equal(3, await Version(server));
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.Origin + "files/" + RevisionPack.Card(2))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.Origin + "files/" + RevisionPack.Card(1))).StatusCode);
    }

    [Fact]
    public async Task A_pack_link_missing_for_a_moment_keeps_the_last_pack_served()
    {
        var current = Path.Combine(pack.Root, "current");
        File.CreateSymbolicLink(current, pack.Publish("v1", 1));
        await using var server = await Start(current);
        Assert.Equal(1, await Version(server));

        // A publisher that removes the link and makes it again, rather than switching it in one rename.
        File.Delete(current);
        Assert.Equal(1, await Version(server));
        Assert.Equal("ok", (string)(await Health(server))["status"]!);
        File.CreateSymbolicLink(current, pack.Publish("v2", 2));
        Assert.Equal(2, await Version(server));
    }

    [Fact]
    public async Task A_reload_swaps_in_a_new_snapshot_even_when_nothing_changed()
    {
        await using var server = await Start(pack.Publish("pack", 1));
        var loaded = (string)(await Health(server))["loaded"]!;
        await Task.Delay(5);
        await server.ReloadAsync();
        Assert.NotEqual(loaded, (string)(await Health(server))["loaded"]!);
    }

    [Fact]
    public async Task A_rewrite_that_keeps_length_and_write_time_is_still_seen_while_that_time_is_recent()
    {
        // A clock a little ahead (another machine's, or a coarse one) gives the rewrite the very stamp of the first write.
        var folder = Path.Combine(pack.Root, "pack");
        Directory.CreateDirectory(folder);
        var manifest = Path.Combine(folder, "manifest.json");
        var stamp = DateTime.UtcNow.AddSeconds(5);
        File.WriteAllText(manifest, "{\"version\": 1}");
        File.SetLastWriteTimeUtc(manifest, stamp);
        using var reloader = new PackReloader(folder, (_, _) => { }, new ContentHashes(), watch: false);

        File.WriteAllText(manifest, "{\"version\": 2}");
        File.SetLastWriteTimeUtc(manifest, stamp);
        var snapshot = (await reloader.CurrentAsync()).Current;
        Assert.Equal(Sha256("{\"version\": 2}"), snapshot.ManifestHash);
    }

    [Fact]
    public async Task A_watched_pack_is_reloaded_without_any_request()
    {
        var folder = pack.Publish("pack", 1);
        var events = new ConcurrentQueue<string>();
        using var reloader = new PackReloader(folder, (_, line) => events.Enqueue(line), new ContentHashes());
        pack.Publish("pack", 2);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (reloader.State.Current.ManifestHash != Sha256(pack.Manifest(2)) && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.Equal(Sha256(pack.Manifest(2)), reloader.State.Current.ManifestHash);
        Assert.Equal(folder, reloader.State.Previous!.RealRoot);
    }

    [Theory]
    [InlineData("a rename over manifest.json")]
    [InlineData("a rewrite in place")]
    public async Task The_file_watcher_alone_reloads_a_changed_manifest(string publish)
    {
        var folder = pack.Publish("pack", 1);
        using var reloader = new PackReloader(folder, (_, _) => { }, new ContentHashes(), pollInterval: Timeout.InfiniteTimeSpan);
        if (publish == "a rename over manifest.json") pack.Publish("pack", 2);
        else File.WriteAllText(Path.Combine(folder, "manifest.json"), pack.Manifest(2));
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (reloader.State.Current.ManifestHash != Sha256(pack.Manifest(2)) && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.Equal(Sha256(pack.Manifest(2)), reloader.State.Current.ManifestHash);
    }

    private static string Sha256(string text) => Sha256(System.Text.Encoding.UTF8.GetBytes(text));
    private static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
