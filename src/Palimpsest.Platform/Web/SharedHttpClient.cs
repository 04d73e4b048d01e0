using System.Net;
using System.Net.Http;

namespace Palimpsest.Platform.Web;

/// <summary>The one HTTP client of the run, so that every request reuses pooled HTTP/1.1 keep-alive connections.</summary>
internal static class SharedHttpClient
{
    public static HttpClient Instance { get; } = Create();

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            // Sizes and progress are those of the file itself, as the server stores it.
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(90),
        };
        var client = new HttpClient(handler)
        {
            // Each request watches for stalls itself; a long transfer that keeps receiving is never cut.
            Timeout = Timeout.InfiniteTimeSpan,
            DefaultRequestVersion = HttpVersion.Version11,
            DefaultVersionPolicy = HttpVersionPolicy.RequestVersionOrLower,
        };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Palimpsest/1.0");
        return client;
    }
}
