using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Tests.Content;

/// <summary>An answer too large for the saved record is used but not kept, so that the record can still be saved.</summary>
public sealed class ResponseCacheSizeTests : IDisposable
{
    private readonly ContentRun run = new("http://127.0.0.1:1/api/");

    public ResponseCacheSizeTests()
    {
        run.App.Engine.Scenes.Register("Bare", _ => { });
        run.App.Load("Bare");
    }

    public void Dispose() => run.Dispose();

    private static JsonNode AnswerOf(long characters)
    {
        var answer = JsonNode.Object();
        answer["visits"] = JsonNode.FromString(new string('x', (int)characters));
        return answer;
    }

    [Fact]
    public void An_answer_over_a_quarter_of_the_record_s_limit_is_not_cached_and_the_record_stays_saveable()
    {
        APIWrapper.Instance.CacheResult("small", AnswerOf(1000));
        var record = DataStore.GetStore();

        APIWrapper.Instance.CacheResult("big", AnswerOf(PreferencesStore.MaxFileBytes / 4 + 1));
        record.SetValue(ref record.sphereGroupID, "B");

        Assert.False(record.APICache.ContainsKey("big"));
        Assert.True(record.APICache.ContainsKey("small"));
        Assert.Contains(run.Log, line => line.Contains("is not cached", StringComparison.Ordinal));
        Assert.Equal("B", JsonNode.Parse(run.App.SavedRecord())["sphereGroupID"].Text);
    }

    [Fact]
    public void An_answer_of_a_quarter_of_the_record_s_limit_is_cached()
    {
        APIWrapper.Instance.CacheResult("edge", AnswerOf(PreferencesStore.MaxFileBytes / 4 - 20));

        Assert.True(DataStore.GetStore().APICache.ContainsKey("edge"));
    }
}
