using System.Text.Json.Nodes;

namespace Palimpsest.Pack.Publish;

/// <summary>One link field of a manifest: its place in the tree for error messages, its text, and how to put a new link there.</summary>
internal sealed class LinkSlot(string place, string link, Action<string> replace)
{
    public string Place { get; } = place;
    public string Link { get; } = link;

    public void Replace(string absolute) => replace(absolute);

    /// <summary>Every link field: a sphere's "texture" and its "tiles" "file" and "preview", a visit's "image" and
    /// "assetBundle", each of a marker's "images".</summary>
    public static List<LinkSlot> Collect(JsonObject manifest)
    {
        var slots = new List<LinkSlot>();
        foreach (var (group, g) in Items(manifest["sphereGroups"]))
        {
            foreach (var (sphere, s) in Items(group?["spheres"]))
            {
                var at = $"sphereGroups[{g}].spheres[{s}]";
                Field(slots, sphere, "texture", at);
                if (sphere is JsonObject o && o["tiles"] is JsonObject tiles)
                {
                    Field(slots, tiles, "file", at + ".tiles");
                    Field(slots, tiles, "preview", at + ".tiles");
                }
                foreach (var (marker, m) in Items(sphere?["markers"])) Images(slots, marker, $"{at}.markers[{m}]");
            }
        }
        foreach (var (visit, v) in Items(manifest["visits"]))
        {
            var at = $"visits[{v}]";
            Field(slots, visit, "image", at);
            Field(slots, visit, "assetBundle", at);
            foreach (var (marker, m) in Items(visit?["markers"])) Images(slots, marker, $"{at}.markers[{m}]");
        }
        return slots;
    }

    private static IEnumerable<(JsonNode? Node, int Index)> Items(JsonNode? node) =>
        node is JsonArray array ? array.Select((item, i) => (item, i)) : [];

    private static void Field(List<LinkSlot> slots, JsonNode? entry, string key, string at)
    {
        if (entry is JsonObject o && o[key] is JsonValue v && v.TryGetValue<string>(out var link))
            slots.Add(new LinkSlot($"{at}.{key}", link, absolute => o[key] = absolute));
    }

    private static void Images(List<LinkSlot> slots, JsonNode? marker, string at)
    {
        if (marker?["images"] is not JsonArray images) return;
        for (var i = 0; i < images.Count; i++)
        {
            var index = i;
            if (images[i] is JsonValue v && v.TryGetValue<string>(out var link))
                slots.Add(new LinkSlot($"{at}.images[{i}]", link, absolute => images[index] = absolute));
        }
    }
}
