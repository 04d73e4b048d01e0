using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Palimpsest.Pack.Authoring;

/// <summary>The pack a rebuild starts from: its manifest and folder, read at the positions the app pairs entries by.</summary>
public sealed class PreviousPack
{
    private readonly string folder;
    private readonly JsonNode? manifest;

    private PreviousPack(string folder, JsonNode? manifest, byte[]? bytes)
    {
        this.folder = folder;
        this.manifest = manifest;
        Bytes = bytes;
    }

    /// <summary>No previous pack: every entry is new.</summary>
    public static PreviousPack None { get; } = new("", null, null);

    /// <summary>The manifest's bytes as they are on disk, or null.</summary>
    public byte[]? Bytes { get; }

    public bool Exists => manifest is not null;

    /// <summary>Reads DIR/manifest.json; a folder without one is no previous pack, a manifest that does not parse is a problem.</summary>
    public static (PreviousPack Pack, string? Problem) Read(string dir)
    {
        var path = Path.Combine(dir, PackLayout.ManifestFile);
        if (!File.Exists(path)) return (None, null);
        try
        {
            var bytes = File.ReadAllBytes(path);
            // the JSON reader checks a string's UTF-8 (and a key given twice) only when it is read, which the build does unguarded
            if (!Utf8.IsValid(bytes)) return (None, $"{path} cannot be read as a manifest: it is not UTF-8 text");
            return (new PreviousPack(Path.GetFullPath(dir), JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }), bytes), null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return (None, $"{path} cannot be read as a manifest: {e.Message}");
        }
    }

    public JsonNode? Group(int g) => At(manifest?["sphereGroups"], g);
    public JsonNode? Sphere(int g, int s) => At(Group(g)?["spheres"], s);
    public JsonNode? SphereMarker(int g, int s, int k) => At(Sphere(g, s)?["markers"], k);
    public JsonNode? Visit(int v) => At(manifest?["visits"], v);
    public JsonNode? VisitMarker(int v, int k) => At(Visit(v)?["markers"], k);

    /// <summary>Every link of the manifest that names a file inside its folder, relative and "/" separated.</summary>
    public IEnumerable<string> Files()
    {
        if (manifest is null) yield break;
        foreach (var node in Links(manifest))
            if (Inside(node) is { } relative) yield return relative;
    }

    /// <summary>The content hash of the file a link names, or null when it is no file of this pack.</summary>
    public string? HashOf(JsonNode? link) => Inside(link) is { } relative ? ContentHash.OfFile(Path.Combine(folder, relative)) : null;

    /// <summary>"changed" read the way the app reads it: a number truncated to a whole one, a numeric text, else 0.</summary>
    public static int Revision(JsonNode? entry)
    {
        var value = entry?["changed"];
        double number;
        if (value is JsonValue v && v.TryGetValue(out double d)) number = d;
        else if (value is JsonValue t && t.TryGetValue(out string? s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)) number = parsed;
        else return 0;
        if (double.IsNaN(number)) return 0;
        return (int)Math.Clamp(Math.Truncate(number), int.MinValue, int.MaxValue);
    }

    public static string? Text(JsonNode? entry, string key) =>
        entry?[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static string? Inside(JsonNode? link)
    {
        if (link is not JsonValue v || !v.TryGetValue(out string? text) || text.Length == 0) return null;
        if (text.Contains(':') || text.StartsWith('/') || text.Contains('\\') || text.Split('/').Any(p => p is ".." or "")) return null;
        return text;
    }

    private static JsonNode? At(JsonNode? array, int i) => array is JsonArray a && i < a.Count ? a[i] : null;

    private static IEnumerable<JsonNode?> Links(JsonNode manifest)
    {
        foreach (var group in Items(manifest["sphereGroups"]))
            foreach (var sphere in Items(group?["spheres"]))
            {
                yield return sphere?["texture"];
                yield return Field(Field(sphere, "tiles"), "file");
                yield return Field(Field(sphere, "tiles"), "preview");
                foreach (var marker in Items(sphere?["markers"]))
                    foreach (var image in Items(marker?["images"])) yield return image;
            }
        foreach (var visit in Items(manifest["visits"]))
        {
            yield return visit?["image"];
            yield return visit?["assetBundle"];
            foreach (var marker in Items(visit?["markers"]))
                foreach (var image in Items(marker?["images"])) yield return image;
        }
    }

    private static IEnumerable<JsonNode?> Items(JsonNode? array) => array is JsonArray a ? a : [];

    /// <summary>An entry's field, or null when the entry is no object (the indexer of an array or a value throws).</summary>
    public static JsonNode? Field(JsonNode? entry, string key) => entry is JsonObject o ? o[key] : null;

    /// <summary>The full path of the file a link names in this pack, or null when it names none.</summary>
    public string? PathOf(JsonNode? link) => Inside(link) is { } relative && File.Exists(Path.Combine(folder, relative)) ? Path.Combine(folder, relative) : null;
}
