using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Palimpsest.ContentServer;

namespace Palimpsest.Fuzz.Targets;

/// <summary>
/// The input as the raw bytes a client sends on one connection to the real content server (Kestrel on 127.0.0.1, started once
/// per process over a small pack, with its access log on), followed by a request of ours that closes the connection. The
/// server must never answer 500, which is what a request gets when the server's own code throws while handling it.
/// </summary>
/// <remarks>Only the server's own code is instrumented; Kestrel's parser is not, so the seeds are whole requests that reach
/// the handlers, for afl to vary their paths and headers. The connection is not half-closed after the input: Kestrel takes
/// the end of the client's stream as the client leaving and drops the answers still being made.</remarks>
internal static class ContentServerTarget
{
    private static readonly byte[] Closing = "\r\n\r\nGET /healthz HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"u8.ToArray();
    private static readonly Lazy<RunningContentServer> Server = new(Start);
    private static readonly List<string> ServerErrors = [];
    private static int requestsOpen;

    public static void Run(byte[] bytes)
    {
        var origin = new Uri(Server.Value.Origin);
        lock (ServerErrors) ServerErrors.Clear();
        using (var client = new TcpClient())
        {
            client.Connect(origin.Host, origin.Port);
            client.ReceiveTimeout = 2000;
            var stream = client.GetStream();
            stream.Write(bytes);
            stream.Write(Closing);
            try { stream.CopyTo(Stream.Null); }
            // a request whose declared body swallows ours keeps the connection waiting for the rest: Kestrel's to time out
            catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut }) { }
            catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset }) { }
        }
        // the requests of this connection are all answered before the next input's begin
        SpinWait.SpinUntil(() => Volatile.Read(ref requestsOpen) == 0, 2000);
        lock (ServerErrors)
            if (ServerErrors.Count > 0) throw Scratch.Finding("a server error: " + string.Join("; ", ServerErrors));
    }

    // Called first for each request; it only watches how the request ends.
    private static Task<bool> Watch(HttpContext context)
    {
        Interlocked.Increment(ref requestsOpen);
        var request = $"{context.Request.Method} {context.Request.Path}{context.Request.QueryString}";
        context.Response.OnCompleted(() =>
        {
            if (context.Response.StatusCode == StatusCodes.Status500InternalServerError && !context.RequestAborted.IsCancellationRequested)
                lock (ServerErrors) ServerErrors.Add(request);
            Interlocked.Decrement(ref requestsOpen);
            return Task.CompletedTask;
        });
        return Task.FromResult(false);
    }

    private static RunningContentServer Start()
    {
        var pack = Scratch.Fresh("pack");
        Directory.CreateDirectory(Path.Combine(pack, "A"));
        Directory.CreateDirectory(Path.Combine(pack, "Place"));
        File.WriteAllText(Path.Combine(pack, ContentServerHost.ManifestFile), """
            {"sphereGroups":[{"title":"A","spheres":[{"title":"1780","period":"1780","changed":1,"size":0.01,"texture":"A/0.jpg",
             "markers":[{"title":"Fontaine","changed":1,"images":["A/m 0.jpg"]}]}]}],
             "visits":[{"title":"Place","changed":1,"size":0.01,"image":"Place/0.png","assetBundle":"Place/model.glb","markers":[]}]}
            """);
        foreach (var file in new[] { "A/0.jpg", "A/m 0.jpg", "Place/0.png", "Place/model.glb" })
            File.WriteAllBytes(Path.Combine(pack, file), Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray());
        return ContentServerHost.StartAsync(pack, fault: Watch, accessLog: new AccessLog(TextWriter.Null)).GetAwaiter().GetResult();
    }
}
