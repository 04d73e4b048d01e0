namespace Palimpsest.ContentServer;

/// <summary>
/// How long a client or a CDN may keep an answer: the bytes under a folder named r followed by digits are never
/// rewritten (a new revision gets a new folder), so those are kept for a year; anything else is revalidated by its ETag.
/// </summary>
public static class CachePolicy
{
    public const string Immutable = "public, max-age=31536000, immutable";
    public const string Revalidate = "no-cache";

    /// <summary>The Cache-Control value for a file at a pack-relative path ("/" separated, leading "/" allowed).</summary>
    public static string For(string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // The last segment is the file's own name: only folders carry the revision.
        for (var i = 0; i < segments.Length - 1; i++)
        {
            if (IsRevision(segments[i])) return Immutable;
        }
        return Revalidate;
    }

    /// <summary>Whether a path segment names a revision folder: "r" then one or more ASCII digits.</summary>
    public static bool IsRevision(string segment) => segment.Length > 1 && segment[0] == 'r' && segment.AsSpan(1).ContainsAnyExceptInRange('0', '9') is false;
}
