using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;

namespace Palimpsest.Platform.Devices;

/// <summary>Screen visits and custom events, one JSON object a line in analytics.jsonl: time, kind, name, data.</summary>
public sealed class AnalyticsService
{
    private readonly Engine engine;
    private bool failing;

    internal AnalyticsService(Engine engine)
    {
        this.engine = engine;
        FilePath = Path.Combine(engine.Paths.PersistentDataPath, "analytics.jsonl");
    }

    public string FilePath { get; }

    public void ScreenVisit(string name, IReadOnlyDictionary<string, string>? data = null) => Write("screen", name, data);

    public void Event(string name, IReadOnlyDictionary<string, string> data) => Write("event", name, data);

    private void Write(string kind, string name, IReadOnlyDictionary<string, string>? data)
    {
        var record = JsonNode.Object();
        record["time"] = engine.Clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        record["kind"] = kind;
        record["name"] = name;
        var values = JsonNode.Object();
        if (data is not null)
            foreach (var (key, value) in data) values[key] = value;
        record["data"] = values;
        try
        {
            Directory.CreateDirectory(engine.Paths.PersistentDataPath);
            File.AppendAllText(FilePath, record.ToJson() + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A record lost is a record lost; the screen that reported it goes on. Said once, while the failure lasts.
            if (failing) return;
            failing = true;
            engine.Log.Write($"Analytics could not be written to {FilePath}: {e.Message}");
            return;
        }
        failing = false;
    }
}
