using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Palimpsest.Tour.Authoring;

namespace Palimpsest.Pack.Authoring;

/// <summary>Reads tour.json: checks it against its schema and turns it into a <see cref="Tour"/>. Parts of the wrong shape are
/// left out of the tour (the schema's problems name them), so that the other checks still run on the rest.</summary>
public static class TourFile
{
    public const string Name = "tour.json";

    public static (Tour? Tour, IReadOnlyList<BuildProblem> Problems) Read(string sourceDir)
    {
        var path = Path.Combine(sourceDir, Name);
        if (!File.Exists(path)) return (null, [new BuildProblem("", Name, $"there is no {Name} in {sourceDir}")]);
        JsonDocument document;
        try
        {
            // Editors on some systems start UTF-8 files with a byte-order mark, which the JSON reader refuses.
            var bytes = File.ReadAllBytes(path);
            var json = bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0);
            // the JSON reader checks a string's UTF-8 only when the string is read, which the schema check does unguarded
            if (NotUtf8(json.Span) is { } place) return (null, [new BuildProblem("", Name, $"not UTF-8 text ({place}): save it as UTF-8")]);
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            return (null, [new BuildProblem("", Name, $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {FirstSentence(e.Message)}")]);
        }
        using (document)
        {
            var root = document.RootElement;
            var problems = TourSchema.Check(root);
            return (Parse(root), problems);
        }
    }

    // "line L, byte B" of the first byte that is not UTF-8, counted as the JSON reader counts; null when all of it is
    private static string? NotUtf8(ReadOnlySpan<byte> text)
    {
        if (Utf8.IsValid(text)) return null;
        var bad = 0;
        while (Rune.DecodeFromUtf8(text[bad..], out _, out var length) == OperationStatus.Done) bad += length;
        var lineStart = text[..bad].LastIndexOf((byte)'\n') + 1;
        return $"line {text[..bad].Count((byte)'\n') + 1}, byte {bad - lineStart + 1}";
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }

    private static Tour Parse(JsonElement root) => new(
        Each(root, "sphereGroups", "", (g, p) => new TourGroup(p, Text(g, "id"), Each(g, "spheres", p, Sphere))),
        Each(root, "visits", "", Visit));

    private static TourSphere Sphere(JsonElement s, string p) =>
        new(p, Text(s, "title"), Text(s, "period"), Text(s, "panorama"), Each(s, "markers", p, (m, mp) => Marker(m, mp) with
        {
            Yaw = Number(m, "yaw"),
            Pitch = Number(m, "pitch"),
            Distance = m.TryGetProperty("distance", out var d) && d.ValueKind == JsonValueKind.Number ? d.GetSingle() : MarkerDirection.DefaultDistance,
        }));

    private static TourVisit Visit(JsonElement v, string p) =>
        new(p, Text(v, "title"), Text(v, "heading"), Text(v, "period"), Text(v, "description"), Text(v, "card"), Text(v, "model"),
            Each(v, "markers", p, Marker));

    private static TourMarker Marker(JsonElement m, string p) =>
        new(p, Text(m, "title"), Text(m, "heading"), Text(m, "description"),
            m.TryGetProperty("pictures", out var pictures) && pictures.ValueKind == JsonValueKind.Array
                ? pictures.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : "").ToList()
                : []);

    // The objects of an array, each with its pointer; an absent array or a non-object element gives nothing.
    private static List<T> Each<T>(JsonElement parent, string key, string pointer, Func<JsonElement, string, T> make)
    {
        if (parent.ValueKind != JsonValueKind.Object || !parent.TryGetProperty(key, out var array) || array.ValueKind != JsonValueKind.Array) return [];
        var list = new List<T>();
        var i = 0;
        foreach (var element in array.EnumerateArray())
        {
            if (element.ValueKind == JsonValueKind.Object) list.Add(make(element, $"{pointer}/{key}/{i}"));
            i++;
        }
        return list;
    }

    private static string Text(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private static double Number(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : 0;
}
