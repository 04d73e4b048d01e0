using System.Diagnostics;
using System.Globalization;
using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Start;

namespace Palimpsest.Tests.Content;

/// <summary>The fetch time of the response cache, written in one culture and read in another, on a clock the test sets.</summary>
public class ResponseCacheTimeTests : IAsyncLifetime
{
    private static readonly DateTime May12 = new(2026, 5, 12, 10, 0, 0, DateTimeKind.Utc);
    private readonly CultureInfo cultureBefore = CultureInfo.CurrentCulture;
    private readonly string folder = AppHarness.NewFolder();
    private readonly ManualClock clock = new(May12);
    private TestPack pack = null!;
    private Engine engine = null!;
    private HeadlessHost host = null!;

    public async Task InitializeAsync()
    {
        pack = await TestPack.StartAsync(ManifestFixture.Manifest());
        engine = AppRunner.CreateEngine(new AppOptions
        {
            DataDir = Path.Combine(folder, "data"),
            CacheDir = Path.Combine(folder, "cache"),
            Host = pack.BaseUrl,
        }, clock, logToConsole: false);
        host = new HeadlessHost(engine);
        engine.Scenes.Register("Bare", _ => new SceneObject("Holder").AddComponent<Holder>());
        engine.Scenes.LoadNow("Bare");
    }

    public async Task DisposeAsync()
    {
        CultureInfo.CurrentCulture = cultureBefore;
        engine.Dispose();
        await pack.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private sealed class Holder : Component { }

    private static string Key => CacheKey.Of(APIWrapper.ConstructURL("DLCs", DLCManager.getPlatformName()));

    private int ManifestRequests => pack.Requests.Count(p => p == TestPack.ManifestPath);

    private JsonNode Get()
    {
        var holder = SceneObject.Find("Holder")!.GetComponent<Holder>()!;
        var call = new CoroutineWithData(APIWrapper.Instance.get("DLCs", DLCManager.getPlatformName()), holder);
        var patience = Stopwatch.StartNew();
        while (!call.coroutine.IsDone && patience.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(call.coroutine.IsDone, "get did not end");
        return Assert.IsType<JsonNode>(call.result);
    }

    public static TheoryData<string, DateTime, string, double, double, bool> Cases => new()
    {
        // written in, at, read in, minutes later, fresh delay in minutes, fresh
        { "en-US", May12, "en-US", 10, 60, true },
        { "fr-FR", May12, "fr-FR", 10, 60, true },
        { "en-US", May12, "en-US", 0, 60, true },
        { "en-US", May12, "en-US", 60, 60, false },
        { "en-US", May12, "en-US", 61, 60, false },
        // "5/12/2026 10:00:00 AM" reads in French as 5 December, ahead of now
        { "en-US", May12, "fr-FR", 10, 60, false },
        // "12/05/2026 10:00:00" reads in English as December 5, ahead of now
        { "fr-FR", May12, "en-US", 10, 60, false },
        // "12/5/2026 10:00:00 AM" of December 5 reads in French as 12 May, months back but within a long delay
        { "en-US", new DateTime(2026, 12, 5, 10, 0, 0, DateTimeKind.Utc), "fr-FR", 10, 365 * 24 * 60, false },
        // "5/25/2026 ..." does not read in French at all
        { "en-US", new DateTime(2026, 5, 25, 10, 0, 0, DateTimeKind.Utc), "fr-FR", 10, 60, false },
        // the clock was set back a day after the fetch
        { "en-US", May12, "en-US", -24 * 60, 60, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_cached_answer_is_fresh_only_when_its_fetch_time_reads_back_as_a_recent_past(
        string writtenIn, DateTime fetchedAt, string readIn, double minutesLater, double delayMinutes, bool fresh)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(writtenIn);
        clock.UtcNow = fetchedAt;
        Get();
        Assert.Equal(1, ManifestRequests);

        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(readIn);
        clock.Advance(TimeSpan.FromMinutes(minutesLater));
        APIWrapper.FRESH_DELAY = TimeSpan.FromMinutes(delayMinutes);
        var answer = Get();

        Assert.Equal("A", answer["data"][0]["sphereGroups"][0]["title"].Text);
        Assert.Equal(fresh ? 1 : 2, ManifestRequests);
        Assert.Equal(fresh, engine.Log.Lines.Contains("Cached result for " + Key + " is fresh"));
    }

    [Fact]
    public void The_fetch_time_is_still_written_as_the_general_date_and_time_of_the_current_culture()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        clock.UtcNow = May12.AddSeconds(7.6);
        Get();

        Assert.Equal("12/05/2026 10:00:07", DataStore.GetStore().APITimestamps[Key]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("hier")]
    [InlineData("12/05/2026")]
    [InlineData("2026-05-12T10:00:00Z")]
    public void A_stored_fetch_time_that_does_not_read_back_is_stale(string stored)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        Get();
        var record = DataStore.GetStore();
        record.APITimestamps[Key] = stored;
        APIWrapper.FRESH_DELAY = TimeSpan.MaxValue;

        Get();

        Assert.Equal(2, ManifestRequests);
    }
}
