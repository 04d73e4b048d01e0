using Microsoft.AspNetCore.Http;
using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.ContentServer;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.Web;
using Palimpsest.Start;

namespace Palimpsest.Tests.Content;

public class APIWrapperTests : IAsyncLifetime
{
    // For the stalled answer of the fault tables only: a good first answer on a loaded machine (the suite runs its
    // collections side by side) can take longer than this.
    private static readonly TimeSpan ShortStall = TimeSpan.FromSeconds(2);
    private TestPack pack = null!;
    private ContentRun run = null!;

    public async Task InitializeAsync()
    {
        pack = await TestPack.StartAsync(ManifestFixture.Manifest());
        run = new ContentRun(pack.BaseUrl);
        run.App.Engine.Scenes.Register("Bare", _ => new SceneObject("Holder").AddComponent<Holder>());
        run.App.Load("Bare");
    }

    public async Task DisposeAsync()
    {
        run.Dispose();
        if (bodyServer is not null) await bodyServer.DisposeAsync();
        await pack.DisposeAsync();
    }

    private RunningContentServer? bodyServer;
    // While set, the manifest is answered with status 200 and this body instead of the pack's manifest.
    private volatile string? manifestBody;
    // Whether the replaced body's length is announced; otherwise it is sent in chunks.
    private volatile bool announceBody;

    /// <summary>Points the client at a content server over the same pack whose manifest answer the test can replace.</summary>
    private async Task ServeReplaceableBodies(string hostPrefix = "")
    {
        bodyServer = await ContentServerHost.StartAsync(pack.Folder, fault: async context =>
        {
            if (manifestBody is not { } body || !context.Request.Path.StartsWithSegments("/api")) return false;
            context.Response.StatusCode = 200;
            context.Response.ContentType = "application/json";
            if (announceBody) context.Response.ContentLength = System.Text.Encoding.UTF8.GetByteCount(body);
            await context.Response.WriteAsync(body);
            return true;
        });
        run.Resume();
        APIWrapper.HOST = bodyServer.BaseUrl.Replace("http://", "http://" + hostPrefix, StringComparison.Ordinal);
    }

    private sealed class Holder : Component { }

    private object? Get(string argumentTail = "")
    {
        run.Resume();
        var holder = SceneObject.Find("Holder")!.GetComponent<Holder>()!;
        var call = new CoroutineWithData(APIWrapper.Instance.get("DLCs", DLCManager.getPlatformName() + argumentTail), holder);
        Assert.True(run.StepUntil(() => call.coroutine.IsDone), "get did not end");
        return call.result;
    }

    private static string Key => CacheKey.Of(APIWrapper.ConstructURL("DLCs", DLCManager.getPlatformName()));
    private static SerializableStore Record => DataStore.GetStore();

    [Fact]
    public void A_good_answer_is_cached_with_its_fetch_time_and_the_next_call_asks_the_server_again()
    {
        run.Resume();
        var first = Assert.IsType<JsonNode>(Get());
        Assert.Equal("A", first["data"][0]["sphereGroups"][0]["title"].Text);
        Assert.Equal(first.ToJson(), Record.APICache[Key]);
        Assert.True(DateTime.TryParse(Record.APITimestamps[Key], out var fetched));
        Assert.InRange(fetched, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.Contains(Key, run.App.SavedRecord());

        pack.WriteManifest(ManifestFixture.Manifest(changed: 2));
        var second = Assert.IsType<JsonNode>(Get());

        Assert.Equal(2, second["data"][0]["visits"][0]["changed"].AsInt);
        Assert.Equal(second.ToJson(), Record.APICache[Key]);
        Assert.Equal(2, pack.Requests.Count(p => p == TestPack.ManifestPath));
        Assert.Equal(2, run.Log.Count(l => l == "Request succesful for " + Key));
    }

    public static TheoryData<ServerFault> ManifestFaults =>
    [
        ServerFault.Status500Html, ServerFault.Status500Json, ServerFault.Empty200,
        ServerFault.TruncatedBody, ServerFault.ConnectionReset, ServerFault.Stall,
    ];

    [Theory]
    [MemberData(nameof(ManifestFaults))]
    public void A_failed_answer_falls_back_to_the_last_good_one_and_leaves_the_cache_as_it_was(ServerFault fault)
    {
        run.Resume();
        var good = Assert.IsType<JsonNode>(Get());
        var cached = Record.APICache[Key];
        var fetched = Record.APITimestamps[Key];
        pack.Fault(TestPack.ManifestPath, fault);
        if (fault == ServerFault.Stall) run.Web = run.Web with { StallTimeout = ShortStall };

        var answer = Assert.IsType<JsonNode>(Get());

        Assert.True(answer.DeepEquals(good));
        Assert.Equal(cached, Record.APICache[Key]);
        Assert.Equal(fetched, Record.APITimestamps[Key]);
        Assert.Contains("Network request failed, returning stale cached data", run.Log);
    }

    [Theory]
    [MemberData(nameof(ManifestFaults))]
    public void A_failed_answer_without_a_cache_is_false(ServerFault fault)
    {
        run.Resume();
        pack.Fault(TestPack.ManifestPath, fault);
        if (fault == ServerFault.Stall) run.Web = run.Web with { StallTimeout = ShortStall };

        Assert.Equal(false, Get());

        Assert.Empty(Record.APICache);
        var url = APIWrapper.ConstructURL("DLCs", DLCManager.getPlatformName());
        Assert.Contains("Getting data from API : " + url, run.Log);
        Assert.Contains("Missing or stale cache for " + Key, run.Log);
        Assert.Contains("Request failed for " + Key + ", no cache either", run.Log);
    }

    [Fact]
    public async Task Without_network_after_one_good_fetch_the_cached_answer_is_returned()
    {
        run.Resume();
        var good = Assert.IsType<JsonNode>(Get());
        await pack.StopServerAsync();
        run.Resume();

        var answer = Assert.IsType<JsonNode>(Get());

        Assert.True(answer.DeepEquals(good));
        Assert.Contains("Network request failed, returning stale cached data", run.Log);
    }

    [Fact]
    public void A_cached_answer_younger_than_the_fresh_delay_is_used_without_asking()
    {
        run.Resume();
        Get();
        APIWrapper.FRESH_DELAY = TimeSpan.FromHours(1);
        var asked = pack.Requests.Count(p => p == TestPack.ManifestPath);

        Assert.IsType<JsonNode>(Get());

        Assert.Equal(asked, pack.Requests.Count(p => p == TestPack.ManifestPath));
        Assert.Contains("Cached result for " + Key + " is fresh", run.Log);
    }

    public static TheoryData<string> NoObjectBodies =>
        ["<html><body>Bienvenue</body></html>", "[{\"sphereGroups\":[]}]", "[]", "\"data\"", "42", "null", "{\"data\":["];

    [Theory]
    [MemberData(nameof(NoObjectBodies))]
    public async Task A_200_answer_whose_body_is_no_JSON_object_falls_back_to_the_last_good_one_and_is_not_cached(string body)
    {
        run.Resume();
        await ServeReplaceableBodies();
        run.Resume();
        var good = Assert.IsType<JsonNode>(Get());
        var cached = Record.APICache[Key];
        var fetched = Record.APITimestamps[Key];
        manifestBody = body;

        var answer = Assert.IsType<JsonNode>(Get());

        Assert.True(answer.DeepEquals(good));
        Assert.Equal(cached, Record.APICache[Key]);
        Assert.Equal(fetched, Record.APITimestamps[Key]);
        Assert.Contains("Network request failed, returning stale cached data", run.Log);
    }

    [Theory]
    [MemberData(nameof(NoObjectBodies))]
    public async Task A_200_answer_whose_body_is_no_JSON_object_without_a_cache_is_false(string body)
    {
        run.Resume();
        await ServeReplaceableBodies();
        run.Resume();
        manifestBody = body;

        Assert.Equal(false, Get());

        Assert.Empty(Record.APICache);
        Assert.Empty(Record.APITimestamps);
        Assert.DoesNotContain(Key, run.App.SavedRecord());
        Assert.Contains("Request failed for " + Key + ", no cache either", run.Log);
    }

    [Fact]
    public async Task Credentials_in_the_address_never_reach_the_log_lines_debug_ones_included()
    {
        run.Resume();
        APIWrapper.DEBUG = true;
        await ServeReplaceableBodies(hostPrefix: "visiteur:m0t-de-passe@");
        run.Resume();
        const string tail = "?access_token=jeton123&lang=fr&api_key=cle456#id_token=fragment789";

        Assert.IsType<JsonNode>(Get(tail));
        manifestBody = "<html>pas du JSON</html>";
        Assert.IsType<JsonNode>(Get(tail));
        manifestBody = null;
        await bodyServer!.DisposeAsync();
        run.Resume();
        bodyServer = null;
        Assert.IsType<JsonNode>(Get(tail));

        var key = CacheKey.Of(APIWrapper.ConstructURL("DLCs", DLCManager.getPlatformName() + tail));
        var shown = "http://***@" + APIWrapper.HOST[(APIWrapper.HOST.IndexOf('@') + 1)..] + "v1/dlcs/" + DLCManager.getPlatformName()
            + "?access_token=***&lang=fr&api_key=***#id_token=***";
        Assert.Equal(3, run.Log.Count(l => l == "Getting data from API : " + shown));
        Assert.Contains("Caching " + key, run.Log);
        Assert.Contains("The answer of " + shown + " (" + key + ") is not JSON", run.Log);
        Assert.Contains("Failed to get data from URL " + shown + " (" + key + ")", run.Log);
        foreach (var secret in new[] { "visiteur", "m0t-de-passe", "jeton123", "cle456", "fragment789" })
            Assert.DoesNotContain(run.Log, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void The_debug_lines_follow_the_cache_decisions_and_are_written_only_when_asked_for()
    {
        run.Resume();
        APIWrapper.DEBUG = true;
        var client = APIWrapper.Instance;
        Assert.False(client.IsFresh(Key));
        Assert.Equal(Key + " has never been cached before", run.Log[^1]);

        Get();
        Assert.Contains("Firing request for " + Key, run.Log);
        Assert.Contains("Caching " + Key, run.Log);

        APIWrapper.FRESH_DELAY = TimeSpan.FromHours(1);
        Get();
        Assert.Contains("Last fetch date for " + Key + " : " + Record.APITimestamps[Key], run.Log);
        Assert.Contains(run.Log, l => l.StartsWith("Time diff ", StringComparison.Ordinal));

        Record.APITimestamps[Key] = "hier";
        Assert.False(client.IsFresh(Key));
        Assert.Equal("Last fetch date for " + Key + " does not read back in the current culture, the entry is stale", run.Log[^1]);

        APIWrapper.DEBUG = false;
        var lines = run.Log.Count;
        Assert.False(client.IsFresh("0123456789abcdef0123456789abcdef"));
        client.Log("not written");
        Assert.Equal(lines, run.Log.Count);
    }

    public static TheoryData<string, string?> FiredBodies => new()
    {
        // answered body, what the request task produces: false, or the compact JSON of the node
        { "", null },
        { "<html>200 mais pas du JSON</html>", null },
        { "{\"data\":[", null },
        { "[1,{\"a\":2}]", "[1,{\"a\":2}]" },
        { "{\"data\":[{}]}", "{\"data\":[{}]}" },
    };

    [Theory]
    [MemberData(nameof(FiredBodies))]
    public async Task One_request_produces_the_parsed_body_or_false_and_caches_only_an_object(string body, string? produced)
    {
        run.Resume();
        await ServeReplaceableBodies();
        run.Resume();
        manifestBody = body;
        run.Resume();
        var holder = SceneObject.Find("Holder")!.GetComponent<Holder>()!;
        var url = APIWrapper.ConstructURL("DLCs", DLCManager.getPlatformName());
        var call = new CoroutineWithData(APIWrapper.Instance.FireRequest("k", url), holder);
        Assert.True(run.StepUntil(() => call.coroutine.IsDone), "the request did not end");

        if (produced is null) Assert.Equal(false, call.result);
        else Assert.Equal(produced, Assert.IsType<JsonNode>(call.result).ToJson());
        var cached = produced is not null && produced.StartsWith('{');
        Assert.Equal(cached, Record.APICache.ContainsKey("k"));
        Assert.Equal(cached, Record.APITimestamps.ContainsKey("k"));
        if (cached) Assert.Equal(produced, Record.APICache["k"]);
    }

    [Fact]
    public void A_good_answer_saves_the_record_twice_through_the_client_s_own_store()
    {
        run.Resume();
        var saved = new List<string>();
        APIWrapper.Instance.store = new SerializableStore(saved.Add);

        Get();

        Assert.Equal(2, saved.Count);
        Assert.All(saved, text => Assert.Contains(Key, text));
        Assert.Empty(Record.APICache);
    }

    [Fact]
    public void Clearing_the_cache_empties_both_dictionaries_and_saves_them()
    {
        run.Resume();
        Get();
        APIWrapper.DEBUG = true;

        APIWrapper.Instance.ClearCache();

        Assert.Empty(Record.APICache);
        Assert.Empty(Record.APITimestamps);
        Assert.DoesNotContain(Key, run.App.SavedRecord());
        Assert.Equal("Clearing cache...", run.Log[^1]);
    }

    // A manifest answer of exactly this many bytes: the pack's manifest with an unread key to fill it up.
    private static string AnswerOf(long bytes)
    {
        var head = "{\"data\":[" + ManifestFixture.Manifest(changed: 2).ToJson() + "],\"pad\":\"";
        return head + new string('x', (int)bytes - head.Length - 2) + "\"}";
    }

    [Theory]
    [InlineData(null, 16 * 1024 * 1024 + 1, false, false)]
    [InlineData(null, 16 * 1024 * 1024 + 1, true, false)]
    [InlineData(null, 16 * 1024 * 1024, true, true)]
    [InlineData(1.0, 1024 * 1024 + 1, false, false)]
    [InlineData(1.0, 1024 * 1024 + 1, true, false)]
    [InlineData(1.0, 1024 * 1024, false, true)]
    public async Task A_manifest_answer_over_the_limit_is_a_failed_request_and_is_not_cached(double? limitMB, long bytes, bool announced, bool accepted)
    {
        run.Resume();
        if (limitMB is { } mb) APIWrapper.MANIFEST_LIMIT = (long)(mb * 1024 * 1024);
        await ServeReplaceableBodies();
        run.Resume();
        var good = Assert.IsType<JsonNode>(Get());
        var cached = Record.APICache[Key];
        manifestBody = AnswerOf(bytes);
        announceBody = announced;

        var answer = Assert.IsType<JsonNode>(Get());

        Assert.Equal(accepted ? 2 : 1, answer["data"][0]["visits"][0]["changed"].AsInt);
        Assert.Equal(accepted, Record.APICache[Key] != cached);
        var refusal = run.Log.Where(l => l.Contains(") is refused: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(accepted ? 0 : 1, refusal.Count);
        if (!accepted)
        {
            Assert.Contains("Network request failed, returning stale cached data", run.Log);
            var reason = announced
                ? $"The server announced {bytes} bytes, over the limit of {APIWrapper.MANIFEST_LIMIT} bytes"
                : $"The response passed its limit of {APIWrapper.MANIFEST_LIMIT} bytes";
            Assert.Equal($"The answer of {APIWrapper.ConstructURL("DLCs", DLCManager.getPlatformName())} ({Key}) is refused: {reason}", refusal[0]);
        }
        Assert.True(good["data"][0].IsObject);
    }
}
