using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Start;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.Web;

namespace Palimpsest.Tests.Content;

public class APIWrapperTests : IAsyncLifetime
{
    private TestPack pack = null!;
    private ContentRun run = null!;
    private readonly TimeSpan stallBefore = WebRequest.DefaultStallTimeout;

    public async Task InitializeAsync()
    {
        pack = await TestPack.StartAsync(ManifestFixture.Manifest());
        run = new ContentRun(pack.BaseUrl);
        run.App.Engine.Scenes.Register("Bare", _ => new SceneObject("Holder").AddComponent<Holder>());
        run.App.Load("Bare");
        WebRequest.DefaultStallTimeout = TimeSpan.FromMilliseconds(500);
    }

    public async Task DisposeAsync()
    {
        WebRequest.DefaultStallTimeout = stallBefore;
        APIWrapper.FRESH_DELAY = TimeSpan.Zero;
        run.Dispose();
        await pack.DisposeAsync();
    }

    private sealed class Holder : Component { }

    private object? Get()
    {
        var holder = SceneObject.Find("Holder")!.GetComponent<Holder>()!;
        var call = new CoroutineWithData(APIWrapper.Instance.get("DLCs", DLCManager.getPlatformName()), holder);
        Assert.True(run.StepUntil(() => call.coroutine.IsDone), "get did not end");
        return call.result;
    }

    private static string Key => CacheKey.Of(APIWrapper.ConstructURL("DLCs", DLCManager.getPlatformName()));
    private static SerializableStore Record => DataStore.GetStore();

    [Fact]
    public void A_good_answer_is_cached_with_its_fetch_time_and_the_next_call_asks_the_server_again()
    {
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
        var good = Assert.IsType<JsonNode>(Get());
        var cached = Record.APICache[Key];
        var fetched = Record.APITimestamps[Key];
        pack.Fault(TestPack.ManifestPath, fault);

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
        pack.Fault(TestPack.ManifestPath, fault);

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
        var good = Assert.IsType<JsonNode>(Get());
        await pack.StopServerAsync();

        var answer = Assert.IsType<JsonNode>(Get());

        Assert.True(answer.DeepEquals(good));
        Assert.Contains("Network request failed, returning stale cached data", run.Log);
    }

    [Fact]
    public void A_cached_answer_younger_than_the_fresh_delay_is_used_without_asking()
    {
        Get();
        APIWrapper.FRESH_DELAY = TimeSpan.FromHours(1);
        var asked = pack.Requests.Count(p => p == TestPack.ManifestPath);

        Assert.IsType<JsonNode>(Get());

        Assert.Equal(asked, pack.Requests.Count(p => p == TestPack.ManifestPath));
        Assert.Contains("Cached result for " + Key + " is fresh", run.Log);
    }
}
