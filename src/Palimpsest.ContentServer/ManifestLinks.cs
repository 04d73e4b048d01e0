using System.Text.Json.Nodes;

namespace Palimpsest.ContentServer;

/// <summary>Turns the relative links of a pack's manifest into absolute download links under a server's "files/" path.</summary>
public static class ManifestLinks
{
    /// <summary>Rewrites, in place, every link field (sphere "texture", marker "images", visit "image" and "assetBundle").</summary>
    /// <param name="origin">Scheme, host, port and base path, ending in "/".</param>
    public static void MakeAbsolute(JsonNode manifest, string origin)
    {
        foreach (var group in Items(manifest["sphereGroups"]))
        {
            foreach (var sphere in Items(group?["spheres"]))
            {
                Rewrite(sphere, "texture", origin);
                foreach (var marker in Items(sphere?["markers"])) RewriteImages(marker, origin);
            }
        }
        foreach (var visit in Items(manifest["visits"]))
        {
            Rewrite(visit, "image", origin);
            Rewrite(visit, "assetBundle", origin);
            foreach (var marker in Items(visit?["markers"])) RewriteImages(marker, origin);
        }
    }

    /// <summary>The absolute link of a pack-relative path: each segment is percent-encoded; absolute links pass unchanged.</summary>
    public static string Absolute(string link, string origin)
    {
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return link;
        var segments = link.Replace('\\', '/').TrimStart('/').Split('/');
        return origin + "files/" + string.Join('/', segments.Select(Uri.EscapeDataString));
    }

    private static IEnumerable<JsonNode?> Items(JsonNode? node) => node is JsonArray array ? array : [];

    private static void Rewrite(JsonNode? entry, string key, string origin)
    {
        if (entry is JsonObject o && o[key] is JsonValue v && v.TryGetValue<string>(out var link))
            o[key] = Absolute(link, origin);
    }

    private static void RewriteImages(JsonNode? marker, string origin)
    {
        if (marker?["images"] is not JsonArray images) return;
        for (int i = 0; i < images.Count; i++)
        {
            if (images[i] is JsonValue v && v.TryGetValue<string>(out var link))
                images[i] = Absolute(link, origin);
        }
    }
}
