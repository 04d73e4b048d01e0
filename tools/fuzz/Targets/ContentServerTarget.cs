using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Palimpsest.ContentServer;

namespace Palimpsest.Fuzz.Targets;

/// <summary>
/// The input as the raw bytes a client sends on one connection to the real content server (Kestrel on 127.0.0.1, started once
/// per process over a small pack, with its access log on). The server must answer every request it reads, and never with a
/// server error (a handler that throws before answering gives 500; after, the connection is cut).
/// </summary>
/// <remarks>Only the server's own code is instrumented; Kestrel's parser is not, so the seeds are whole requests that reach
/// the handlers, for afl to vary their paths and headers.</remarks>
internal static partial class ContentServerTarget
{
    private static readonly Lazy<RunningContentServer> Server = new(Start);

    public static void Run(byte[] bytes)
    {
        var origin = new Uri(Server.Value.Origin);
        using var client = new TcpClient();
        client.Connect(origin.Host, origin.Port);
        client.ReceiveTimeout = 3000;
        var stream = client.GetStream();
        stream.Write(bytes);
        client.Client.Shutdown(SocketShutdown.Send);

        using var answer = new MemoryStream();
        try { stream.CopyTo(answer); }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
        {
            throw Scratch.Finding("the server did not end the connection within 3 s");
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
        {
            throw Scratch.Finding("the server cut the connection: " + Head(answer));
        }
        // Kestrel answers what it cannot parse itself (400, 413, 431, 505); a 500 is an exception of the server's own code
        foreach (Match status in StatusLine().Matches(Encoding.Latin1.GetString(answer.ToArray())))
            if (status.Groups[1].Value == "500") throw Scratch.Finding("a server error: " + status.Value);
    }

    private static string Head(MemoryStream answer) => Encoding.Latin1.GetString(answer.ToArray()[..(int)Math.Min(answer.Length, 200)]);

    [GeneratedRegex(@"HTTP/1\.[01] (\d{3})[^\r\n]*")]
    private static partial Regex StatusLine();

    private static RunningContentServer Start()
    {
        var pack = Scratch.Fresh("pack");
        Directory.CreateDirectory(Path.Combine(pack, "A"));
        Directory.CreateDirectory(Path.Combine(pack, "Place"));
        System.IO.File.WriteAllText(Path.Combine(pack, ContentServerHost.ManifestFile), """
            {"sphereGroups":[{"title":"A","spheres":[{"title":"1780","period":"1780","changed":1,"size":0.01,"texture":"A/0.jpg",
             "markers":[{"title":"Fontaine","changed":1,"images":["A/m 0.jpg"]}]}]}],
             "visits":[{"title":"Place","changed":1,"size":0.01,"image":"Place/0.png","assetBundle":"Place/model.glb","markers":[]}]}
            """);
        foreach (var file in new[] { "A/0.jpg", "A/m 0.jpg", "Place/0.png", "Place/model.glb" })
            System.IO.File.WriteAllBytes(Path.Combine(pack, file), Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray());
        var log = new AccessLog(TextWriter.Null);
        return ContentServerHost.StartAsync(pack, accessLog: log).GetAwaiter().GetResult();
    }
}
