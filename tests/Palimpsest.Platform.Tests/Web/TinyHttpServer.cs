using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Palimpsest.Platform.Tests.Web;

/// <summary>What the test server does for one path.</summary>
internal enum Reply { Ok, Status, Truncate, Reset, Stall, Silent, Unannounced, Endless, Overlong, Trickle }

/// <summary>A real HTTP/1.1 server on 127.0.0.1 over a raw socket, so that tests can break transfers in ways a well-behaved server never would.</summary>
internal sealed class TinyHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, (Reply Reply, int Status, string ContentType, byte[] Body)> routes = new();
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentBag<TcpClient> clients = new();
    private int connections;

    public TinyHttpServer()
    {
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    public int Connections => Volatile.Read(ref connections);

    /// <summary>Where an endless answer stops by itself, so that a client with no bound still ends.</summary>
    public const long EndlessCap = 256L * 1024 * 1024;

    /// <summary>Body bytes sent by unannounced, endless and overlong answers, all together.</summary>
    public long StreamedBytes => Interlocked.Read(ref streamed);

    private long streamed;

    /// <summary>The header lines of every request received, in arrival order.</summary>
    public ConcurrentQueue<string[]> Requests { get; } = new();

    public void Serve(string path, byte[] body, string contentType = "application/octet-stream") => routes[path] = (Reply.Ok, 200, contentType, body);
    public void Serve(string path, string body, string contentType = "application/json") => Serve(path, Encoding.UTF8.GetBytes(body), contentType);
    public void Fail(string path, int status, string body, string contentType) => routes[path] = (Reply.Status, status, contentType, Encoding.UTF8.GetBytes(body));

    /// <summary>Reads the request on that path and never answers.</summary>
    public void Ignore(string path) => routes[path] = (Reply.Silent, 0, "", []);

    /// <summary>Sends the body without announcing its length, then closes the connection.</summary>
    public void ServeUnannounced(string path, byte[] body) => routes[path] = (Reply.Unannounced, 200, "application/octet-stream", body);

    /// <summary>Announces no length and sends bytes until the client goes away or <see cref="EndlessCap"/> is reached.</summary>
    public void ServeEndless(string path) => routes[path] = (Reply.Endless, 200, "application/octet-stream", new byte[64 * 1024]);

    /// <summary>Announces the length of <paramref name="announced"/> bytes and sends the body, which is longer.</summary>
    public void ServeOverlong(string path, int announced, byte[] body) =>
        routes[path] = (Reply.Overlong, announced, "application/octet-stream", body);

    /// <summary>Announces the whole body and sends it in ten pieces, <see cref="TricklePause"/> apart.</summary>
    public void ServeTrickle(string path, byte[] body) => routes[path] = (Reply.Trickle, 200, "application/octet-stream", body);

    public TimeSpan TricklePause { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Announces the whole body, sends part of it (or none for <see cref="Reply.Reset"/>) and then breaks off as <paramref name="reply"/> says.</summary>
    public void Break(string path, Reply reply, byte[] body) => routes[path] = (reply, 200, "application/octet-stream", body);

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref connections);
            clients.Add(client);
            _ = Handle(client);
        }
    }

    private async Task Handle(TcpClient client)
    {
        try
        {
            using var _ = client;
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            while (!stop.IsCancellationRequested)
            {
                var requestLine = await reader.ReadLineAsync(stop.Token);
                if (string.IsNullOrEmpty(requestLine)) return;
                var headers = new List<string> { requestLine };
                string? line;
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync(stop.Token))) headers.Add(line);
                Requests.Enqueue(headers.ToArray());
                var path = requestLine.Split(' ')[1];
                if (!routes.TryGetValue(path, out var route)) route = (Reply.Status, 404, "text/plain", "not here"u8.ToArray());
                if (!await Respond(client, stream, route)) return;
            }
        }
        catch (Exception)
        {
            // A client that went away is the normal end of a connection here.
        }
    }

    // False when the connection must end after this answer.
    private async Task<bool> Respond(TcpClient client, NetworkStream stream, (Reply Reply, int Status, string ContentType, byte[] Body) route)
    {
        if (route.Reply == Reply.Silent)
        {
            await Task.Delay(Timeout.Infinite, stop.Token); // the request was read; no byte of an answer ever comes
            return false;
        }
        if (route.Reply is Reply.Unannounced or Reply.Endless or Reply.Overlong)
        {
            await Stream(client, stream, route);
            return false;
        }
        var head = $"HTTP/1.1 {route.Status} {Reason(route.Status)}\r\nContent-Type: {route.ContentType}\r\nContent-Length: {route.Body.Length}\r\n\r\n";
        if (route.Reply == Reply.Reset)
        {
            client.LingerState = new LingerOption(true, 0); // closing now sends a reset instead of an orderly end
            client.Client.Close();
            return false;
        }
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
        switch (route.Reply)
        {
            case Reply.Truncate:
                await stream.WriteAsync(route.Body.AsMemory(0, route.Body.Length / 2), stop.Token);
                await stream.FlushAsync(stop.Token);
                client.Client.Shutdown(SocketShutdown.Both);
                return false;
            case Reply.Trickle:
                for (var piece = 0; piece < 10; piece++)
                {
                    var from = route.Body.Length * piece / 10;
                    await stream.WriteAsync(route.Body.AsMemory(from, route.Body.Length * (piece + 1) / 10 - from), stop.Token);
                    await stream.FlushAsync(stop.Token);
                    await Task.Delay(TricklePause, stop.Token);
                }
                return true;
            case Reply.Stall:
                await stream.WriteAsync(route.Body.AsMemory(0, route.Body.Length / 2), stop.Token);
                await stream.FlushAsync(stop.Token);
                await Task.Delay(Timeout.Infinite, stop.Token);
                return false;
            default:
                await stream.WriteAsync(route.Body, stop.Token);
                return true;
        }
    }

    // The answers that end by closing the connection: with no length, the close is what ends the body.
    private async Task Stream(TcpClient client, NetworkStream stream, (Reply Reply, int Status, string ContentType, byte[] Body) route)
    {
        var length = route.Reply == Reply.Overlong ? $"Content-Length: {route.Status}\r\n" : "";
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: {route.ContentType}\r\n{length}Connection: close\r\n\r\n"), stop.Token);
        var total = route.Reply == Reply.Endless ? EndlessCap : route.Body.Length;
        for (long sent = 0; sent < total;)
        {
            var count = (int)Math.Min(route.Body.Length, total - sent);
            await stream.WriteAsync(route.Body.AsMemory(0, count), stop.Token);
            sent += count;
            Interlocked.Add(ref streamed, count);
        }
        await stream.FlushAsync(stop.Token);
        client.Client.Shutdown(SocketShutdown.Send);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var client in clients) client.Dispose();
    }
}
