using System.Text;

namespace Palimpsest.Platform.Web;

/// <summary>Makes URLs safe to log: user info and token-like query or fragment values are replaced by "***".</summary>
public static class UrlRedaction
{
    public const string Mask = "***";

    // Query keys whose values are secrets as they stand, compared without case.
    private static readonly HashSet<string> SecretKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        "key", "apikey", "api_key", "api-key", "sig", "signature", "password", "passwd", "pwd", "pass",
        "auth", "authorization", "code", "session", "sessionid", "session_id", "sid", "jwt", "bearer", "hash",
    };

    // Parts that mark a key as secret wherever they occur in it ("access_token", "X-Amz-Signature", "client_secret").
    private static readonly string[] SecretKeyParts = ["token", "secret", "password", "signature", "credential", "apikey", "api_key"];

    /// <summary>The URL with its user info and the values of token-like query or fragment parameters hidden; other text is kept as it was.</summary>
    public static string Redact(string? url)
    {
        if (string.IsNullOrEmpty(url)) return url ?? "";
        var text = HideUserInfo(url);
        return HideQueryValues(text);
    }

    public static bool IsSecretKey(string key)
    {
        if (SecretKeys.Contains(key)) return true;
        foreach (var part in SecretKeyParts)
            if (key.Contains(part, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    // Works on the text rather than on a parsed Uri, so that a malformed URL is still redacted and nothing else changes.
    private static string HideUserInfo(string url)
    {
        var schemeEnd = url.IndexOf("://", StringComparison.Ordinal);
        var authorityStart = schemeEnd < 0 ? (url.StartsWith("//", StringComparison.Ordinal) ? 2 : -1) : schemeEnd + 3;
        if (authorityStart < 0) return url;
        var authorityEnd = url.IndexOfAny(['/', '?', '#'], authorityStart);
        if (authorityEnd < 0) authorityEnd = url.Length;
        var at = url.LastIndexOf('@', authorityEnd - 1, authorityEnd - authorityStart);
        if (at < 0) return url;
        return string.Concat(url.AsSpan(0, authorityStart), Mask, url.AsSpan(at));
    }

    // The fragment is read the same way, since some sign-in flows hand their tokens over there ("#access_token=...").
    private static string HideQueryValues(string url)
    {
        var fragmentStart = url.IndexOf('#');
        var queryStart = url.IndexOf('?');
        if (fragmentStart >= 0 && queryStart > fragmentStart) queryStart = -1;
        if (queryStart < 0 && fragmentStart < 0) return url;

        var result = new StringBuilder(url.Length);
        var head = queryStart >= 0 ? queryStart + 1 : fragmentStart + 1;
        result.Append(url, 0, head);
        if (queryStart >= 0)
        {
            var queryEnd = fragmentStart < 0 ? url.Length : fragmentStart;
            HidePairs(result, url[(queryStart + 1)..queryEnd]);
            if (fragmentStart < 0) return result.ToString();
            result.Append('#');
        }
        HidePairs(result, url[(fragmentStart + 1)..]);
        return result.ToString();
    }

    private static void HidePairs(StringBuilder result, string pairsText)
    {
        var pairs = pairsText.Split('&');
        for (var i = 0; i < pairs.Length; i++)
        {
            if (i > 0) result.Append('&');
            var pair = pairs[i];
            var equals = pair.IndexOf('=');
            var key = equals < 0 ? pair : pair[..equals];
            if (equals >= 0 && IsSecretKey(Uri.UnescapeDataString(key)))
                result.Append(key).Append('=').Append(Mask);
            else
                result.Append(pair);
        }
    }
}
