using System.Text.Json.Nodes;

namespace Palimpsest.Tour.Paths;

/// <summary>Turns the relative links of a pack's manifest into absolute download links under a server's "files/" path.</summary>
public static class ManifestLinks
{
    /// <summary>Rewrites, in place, every link field (sphere "texture" and its "tiles" "file" and "preview", marker "images",
    /// visit "image" and "assetBundle").</summary>
    /// <param name="origin">Scheme, host, port and base path, ending in "/".</param>
    public static void MakeAbsolute(JsonNode manifest, string origin) => Walk(manifest, link => Absolute(link, origin));

    /// <summary>The link fields that name a file of the pack (not an absolute http or https address), in manifest order.</summary>
    public static IReadOnlyList<string> Relative(JsonNode manifest)
    {
        var links = new List<string>();
        Walk(manifest, link =>
        {
            if (!IsAbsolute(link)) links.Add(link.Replace('\\', '/').TrimStart('/'));
            return null;
        });
        return links;
    }

    /// <summary>The absolute link of a pack-relative path: each segment is percent-encoded; absolute links pass unchanged.</summary>
    public static string Absolute(string link, string origin)
    {
        if (IsAbsolute(link)) return link;
        var segments = link.Replace('\\', '/').TrimStart('/').Split('/');
        return origin + "files/" + string.Join('/', segments.Select(Uri.EscapeDataString));
    }

    private static bool IsAbsolute(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Calls <paramref name="map"/> on every link field; a non-null result replaces the link.</summary>
    private static void Walk(JsonNode manifest, Func<string, string?> map)
    {
        foreach (var group in Items(Field(manifest, "sphereGroups")))
        {
            foreach (var sphere in Items(Field(group, "spheres")))
            {
                Rewrite(sphere, "texture", map);
                Rewrite(Field(sphere, "tiles"), "file", map);
                Rewrite(Field(sphere, "tiles"), "preview", map);
                foreach (var marker in Items(Field(sphere, "markers"))) RewriteImages(marker, map);
            }
        }
        foreach (var visit in Items(Field(manifest, "visits")))
        {
            Rewrite(visit, "image", map);
            Rewrite(visit, "assetBundle", map);
            foreach (var marker in Items(Field(visit, "markers"))) RewriteImages(marker, map);
        }
    }

    private static IEnumerable<JsonNode?> Items(JsonNode? node) => node is JsonArray array ? array : [];

    // An entry of the wrong kind has no fields: the indexer of an array or a value throws.
    private static JsonNode? Field(JsonNode? node, string key) => node is JsonObject o ? o[key] : null;

    private static void Rewrite(JsonNode? entry, string key, Func<string, string?> map)
    {
        if (entry is JsonObject o && o[key] is JsonValue v && v.TryGetValue<string>(out var link) && map(link) is { } mapped)
            o[key] = mapped;
    }

    private static void RewriteImages(JsonNode? marker, Func<string, string?> map)
    {
        if (Field(marker, "images") is not JsonArray images) return;
        for (int i = 0; i < images.Count; i++)
        {
            if (images[i] is JsonValue v && v.TryGetValue<string>(out var link) && map(link) is { } mapped)
                images[i] = mapped;
        }
    }
}
