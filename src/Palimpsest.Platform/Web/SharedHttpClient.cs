using System.Net;
using System.Net.Http;
using System.Net.Sockets;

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
            ConnectCallback = ConnectBlocking,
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

    // Every transfer runs on a thread of its own with the client's blocking calls; a socket connected here, and never used
    // asynchronously, stays a blocking one, so that each read waits in the kernel rather than for an event thread's wake-up.
    private static ValueTask<Stream> ConnectBlocking(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            using (cancel.UnsafeRegister(static s => ((Socket)s!).Dispose(), socket))
                socket.Connect(context.DnsEndPoint);
            cancel.ThrowIfCancellationRequested();
            return ValueTask.FromResult<Stream>(new NetworkStream(socket, ownsSocket: true));
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
