namespace Palimpsest.Tour.Paths;

/// <summary>The start of every absolute link made for clients that reach a pack at a public address.</summary>
public static class LinkOrigin
{
    /// <summary>The public URL as a link origin: absolute http or https, no query or fragment, ending in "/".</summary>
    /// <exception cref="ArgumentException">The URL is not such an address.</exception>
    public static string Of(string publicUrl)
    {
        if (!Uri.TryCreate(publicUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw new ArgumentException($"The public URL must be an absolute http or https address without query, fragment or user, not \"{publicUrl}\".");
        var origin = uri.GetLeftPart(UriPartial.Path);
        return origin.EndsWith('/') ? origin : origin + "/";
    }
}
