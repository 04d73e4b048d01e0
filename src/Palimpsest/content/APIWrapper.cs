using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Palimpsest.App;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.Storage;
using Palimpsest.Platform.Web;

namespace Palimpsest.Content;

/// <summary>The client of the content server's JSON interface, which keeps the last good answer of each URL and falls back to it offline.</summary>
public sealed class APIWrapper : Component
{
    private static readonly PerEngine<APIWrapper?> Current = new(() => null);
    private static readonly PerEngine<TimeSpan> FreshDelay = new(() => TimeSpan.Zero);
    private static readonly PerEngine<bool> DebugFlag = new(() => false);
    private static readonly PerEngine<string> HostSetting = new(() => ContentServerSetting.DefaultHost);
    private static readonly PerEngine<string> ApiVersion = new(() => "v1");
    private static readonly PerEngine<long> ManifestLimit = new(() => DefaultManifestLimit);

    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    private static APIWrapper? instance { get => Current.Value; set => Current.Value = value; }

    /// <summary>How long a cached answer counts as fresh; at zero every call asks the server.</summary>
    [SuppressMessage("Naming", "CA1707", Justification = "The tour's scenes and scripts know it by this name.")]
    public static TimeSpan FRESH_DELAY { get => FreshDelay.Value; set => FreshDelay.Value = value; }
    public static bool DEBUG { get => DebugFlag.Value; set => DebugFlag.Value = value; }

    /// <summary>The content server's base URL, ending in "/api/".</summary>
    public static string HOST { get => HostSetting.Value; set => HostSetting.Value = value; }
    [SuppressMessage("Naming", "CA1707", Justification = "The tour's scenes and scripts know it by this name.")]
    public static string API_VERSION { get => ApiVersion.Value; set => ApiVersion.Value = value; }
    public static readonly IReadOnlyDictionary<string, string> ENDPOINTS = new Dictionary<string, string> { ["DLCs"] = "/dlcs/" };

    /// <summary>The most bytes an answer may have (16 MB unless set): a larger one is a failed request, held in memory no further.</summary>
    [SuppressMessage("Naming", "CA1707", Justification = "The tour's scenes and scripts know it by this name.")]
    public static long MANIFEST_LIMIT { get => ManifestLimit.Value; set => ManifestLimit.Value = value; }

    public const long DefaultManifestLimit = 16L * 1024 * 1024;

    public SerializableStore? store;

    public static APIWrapper Instance
    {
        get
        {
            if (instance.Exists()) return instance;
            var holder = new SceneObject("API Wrapper");
            instance = holder.AddComponentAndCreate<APIWrapper>();
            return instance;
        }
    }

    private SerializableStore Store => store ?? DataStore.GetStore();

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossLoads();
        _ = DataStore.Instance;
        store = DataStore.GetStore();
    }

    public static string ConstructURL(string endpoint, string argument) => HOST + API_VERSION + ENDPOINTS[endpoint] + argument;

    /// <summary>A frame task whose last value is the answer: a JSON object (fresh, new or stale) or false.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public IEnumerator get(string endpoint, string argument)
    {
        var url = ConstructURL(endpoint, argument);
        var hash = CacheKey.Of(url);
        Engine.Log.Write("Getting data from API : " + UrlRedaction.Redact(url));

        if (IsFresh(hash) && ReadCached(hash) is { } fresh)
        {
            Engine.Log.Write("Cached result for " + hash + " is fresh");
            yield return fresh;
            yield break;
        }

        Engine.Log.Write("Missing or stale cache for " + hash);
        var request = new CoroutineWithData(FireRequest(hash, url), this);
        yield return request.coroutine;

        if (request.result is JsonNode { IsObject: true } answer)
        {
            Engine.Log.Write("Request succesful for " + hash);
            yield return answer;
        }
        else if (IsCached(hash) && ReadCached(hash) is { } stale)
        {
            Engine.Log.Write("Network request failed, returning stale cached data");
            yield return stale;
        }
        else
        {
            Engine.Log.Write("Request failed for " + hash + ", no cache either");
            yield return false;
        }
    }

    /// <summary>One GET; produces the parsed answer, or false when the transfer failed, the status was not a success, or the body was empty or no JSON.</summary>
    public IEnumerator FireRequest(string hash, string fullURL)
    {
        Log("Firing request for " + hash);
        using var request = WebRequest.Get(fullURL);
        request.MaxBodyBytes = MANIFEST_LIMIT;
        yield return request.Send();

        if (request.IsTooLarge)
            Engine.Log.Write("The answer of " + UrlRedaction.Redact(fullURL) + " (" + hash + ") is refused: " + request.Error);

        // An error status is a failure even when its body is JSON, so that an error answer never replaces the last good one.
        if (!request.Succeeded || string.IsNullOrEmpty(request.Text))
        {
            Log("Failed to get data from URL " + UrlRedaction.Redact(fullURL) + " (" + hash + ")");
            yield return false;
            yield break;
        }
        if (!JsonNode.TryParse(request.Text, out var node))
        {
            Log("The answer of " + UrlRedaction.Redact(fullURL) + " (" + hash + ") is not JSON");
            yield return false;
            yield break;
        }
        if (node.IsObject) CacheResult(hash, node);
        yield return node;
    }

    /// <summary>The largest answer kept in the saved record: escaped twice on its way into the preferences file, it then still
    /// fits under the file's limit, so that keeping it never stops the record (and the unlocks) from being saved.</summary>
    public const long MaxCachedAnswerBytes = PreferencesStore.MaxFileBytes / 4;

    public void CacheResult(string hash, JsonNode result)
    {
        var json = result.ToJson();
        var bytes = Encoding.UTF8.GetByteCount(json);
        if (bytes > MaxCachedAnswerBytes)
        {
            Engine.Log.Write($"The answer for {hash} is {bytes} bytes, more than the {MaxCachedAnswerBytes} the saved record keeps; it is used for this run and is not cached");
            return;
        }
        Log("Caching " + hash);
        var record = Store;
        record.APITimestamps[hash] = WriteFetchTime(Engine.Clock.UtcNow);
        record.APICache[hash] = json;
        record.SetValue(ref record.APITimestamps, record.APITimestamps);
        record.SetValue(ref record.APICache, record.APICache);
    }

    public bool IsFresh(string hash)
    {
        var record = Store;
        if (!record.APICache.ContainsKey(hash))
        {
            Log(hash + " has never been cached before");
            return false;
        }
        record.APITimestamps.TryGetValue(hash, out var ts);
        Log("Last fetch date for " + hash + " : " + ts);
        if (!TryReadFetchTime(ts, out var fetched))
        {
            Log("Last fetch date for " + hash + " does not read back in the current culture, the entry is stale");
            return false;
        }
        var diff = Engine.Clock.UtcNow - fetched;
        Log("Time diff " + diff);
        // A fetch time ahead of now comes from a clock set back or from a misreading; neither says the answer is recent.
        return diff >= TimeSpan.Zero && diff < FRESH_DELAY;
    }

    // Stored records hold the time in the culture's general date-and-time form, so it is still written that way.
    private static string WriteFetchTime(DateTime utc) => utc.ToString("G", CultureInfo.CurrentCulture);

    // A fetch time counts only when writing what was read gives the same text back: after a change of the system's language,
    // "5/12/2026 10:00:00 AM" would otherwise read as 5 December instead of 12 May.
    private static bool TryReadFetchTime(string? text, out DateTime utc)
    {
        var culture = CultureInfo.CurrentCulture;
        if (DateTime.TryParse(text, culture, DateTimeStyles.None, out utc) && utc.ToString("G", culture) == text) return true;
        utc = default;
        return false;
    }

    public bool IsCached(string hash) => Store.APICache.ContainsKey(hash);

    public void ClearCache()
    {
        Log("Clearing cache...");
        var record = Store;
        record.SetValue(ref record.APITimestamps, new StringAndStringDictionary());
        record.SetValue(ref record.APICache, new StringAndStringDictionary());
    }

    public void Log(string message)
    {
        if (DEBUG) Engine.Log.Write(message);
    }

    // The cached text is ours, but a record edited by hand may hold anything: only an object counts.
    private JsonNode? ReadCached(string hash) =>
        Store.APICache.TryGetValue(hash, out var text) && JsonNode.TryParse(text, out var node) && node.IsObject ? node : null;
}
