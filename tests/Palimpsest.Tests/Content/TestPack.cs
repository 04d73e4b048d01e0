using System.Collections.Concurrent;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;
using Palimpsest.ContentServer;
using Palimpsest.Platform.Json;

namespace Palimpsest.Tests.Content;

/// <summary>
/// A content pack in a temporary folder served by the real content server on 127.0.0.1, with faults injected on the server side
/// per path ("/api/v1/dlcs/ios", "/files/A0.jpg").
/// </summary>
internal sealed class TestPack : IAsyncDisposable
{
    private readonly ConcurrentDictionary<string, ServerFault> faults = new();
    private readonly ConcurrentDictionary<string, SemaphoreSlim> holds = new();
    private RunningContentServer? server;
    private string? lastOrigin;

    private TestPack(string folder) => Folder = folder;

    public string Folder { get; }
    /// <summary>The host setting for the app; it stays valid while the server is stopped, which then refuses connections.</summary>
    public string BaseUrl => (server?.Origin ?? lastOrigin ?? throw new InvalidOperationException("The server never started.")) + "api/";
    /// <summary>The manifest path this machine asks for.</summary>
    public static string ManifestPath => "/api/v1/dlcs/" + Palimpsest.Start.DLCManager.getPlatformName();

    /// <summary>The paths of every request the server received, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Writes the manifest with relative links and one file per link, <paramref name="fileBytes"/> long each.</summary>
    public static async Task<TestPack> StartAsync(JsonNode manifest, int fileBytes = 2048)
    {
        var pack = new TestPack(Path.Combine(Path.GetTempPath(), "palimpsest-packs", Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(pack.Folder);
        pack.WriteManifest(manifest, fileBytes);
        await pack.StartServerAsync();
        return pack;
    }

    /// <summary>Replaces the manifest; links that are full URLs of <see cref="ManifestFixture.Base"/> become files of the pack.</summary>
    public void WriteManifest(JsonNode manifest, int fileBytes = 2048)
    {
        var copy = manifest.DeepClone();
        string? Localise(string? link)
        {
            if (link is null || !link.StartsWith(ManifestFixture.Base, StringComparison.Ordinal)) return link;
            var relative = link[ManifestFixture.Base.Length..];
            var path = Path.Combine(Folder, relative);
            if (!File.Exists(path)) File.WriteAllBytes(path, Bytes(relative, fileBytes));
            return relative;
        }
        void Field(JsonNode entry, string key)
        {
            if (entry[key].IsString) entry[key] = Localise(entry[key].Text);
        }
        void Images(JsonNode marker)
        {
            var images = marker["images"];
            for (var i = 0; i < images.Count; i++) images[i] = Localise(images[i].Text);
        }
        foreach (var group in copy["sphereGroups"].Children)
            foreach (var sphere in group["spheres"].Children)
            {
                Field(sphere, "texture");
                foreach (var marker in sphere["markers"].Children) Images(marker);
            }
        foreach (var visit in copy["visits"].Children)
        {
            Field(visit, "image");
            Field(visit, "assetBundle");
            foreach (var marker in visit["markers"].Children) Images(marker);
        }
        File.WriteAllText(Path.Combine(Folder, ContentServerHost.ManifestFile), copy.ToJson());
    }

    public static byte[] Bytes(string name, int length)
    {
        var bytes = new byte[length];
        new Random(name.GetHashCode(StringComparison.Ordinal)).NextBytes(bytes);
        return bytes;
    }

    public void Fault(string path, ServerFault fault) => faults[path] = fault;

    public void ClearFaults() => faults.Clear();

    /// <summary>Lets one held answer of the path go on.</summary>
    public void Release(string path) => Gate(path).Release();

    /// <summary>Starts the server, on the address it had before when it is restarted, so that the app's host setting stays right.</summary>
    public async Task StartServerAsync() =>
        server = await ContentServerHost.StartAsync(Folder, lastOrigin?.TrimEnd('/') ?? "http://127.0.0.1:0", fault: Inject);

    public async Task StopServerAsync()
    {
        if (server is null) return;
        lastOrigin = server.Origin;
        foreach (var gate in holds.Values) gate.Release(100);
        await server.DisposeAsync();
        server = null;
    }

    private SemaphoreSlim Gate(string path) => holds.GetOrAdd(path, _ => new SemaphoreSlim(0));

    private async Task<bool> Inject(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        Requests.Enqueue(path);
        if (!faults.TryGetValue(path, out var fault) || fault == ServerFault.None) return false;
        var response = context.Response;
        var aborted = context.RequestAborted;
        switch (fault)
        {
            case ServerFault.Status500Html:
                response.StatusCode = 500;
                response.ContentType = "text/html";
                await response.WriteAsync("<html><body><h1>Internal Server Error</h1></body></html>", aborted);
                return true;
            case ServerFault.Status500Json:
                response.StatusCode = 500;
                response.ContentType = "application/json";
                await response.WriteAsync("{\"error\":\"database unavailable\",\"data\":[]}", aborted);
                return true;
            case ServerFault.Empty200:
                response.StatusCode = 200;
                response.ContentLength = 0;
                return true;
            case ServerFault.ConnectionReset:
                context.Abort();
                return true;
            case ServerFault.HoldBeforeBody:
                await Gate(path).WaitAsync(aborted);
                return false;
            case ServerFault.Endless:
                await StreamUnannounced(response, new byte[64 * 1024], EndlessCap, context.Features.Get<IConnectionSocketFeature>()?.Socket, aborted);
                return true;
            case ServerFault.Unannounced:
                var file = Body(path);
                await StreamUnannounced(response, file, file.Length, null, aborted);
                return true;
        }

        var body = Body(path);
        response.StatusCode = 200;
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body.AsMemory(0, body.Length / 2), aborted);
        await response.Body.FlushAsync(aborted);
        switch (fault)
        {
            case ServerFault.TruncatedBody:
                context.Abort();
                break;
            case ServerFault.Stall:
                await Task.Delay(Timeout.Infinite, aborted).ContinueWith(_ => { });
                break;
            case ServerFault.HoldHalfway:
                await Gate(path).WaitAsync(aborted);
                await response.Body.WriteAsync(body.AsMemory(body.Length / 2), aborted);
                break;
        }
        return true;
    }

    /// <summary>Where an endless stream stops by itself, so that a client with no bound still ends.</summary>
    public const long EndlessCap = 256L * 1024 * 1024;

    /// <summary>Bytes the server has sent in unannounced streams, all paths together.</summary>
    public long StreamedBytes => Interlocked.Read(ref streamed);

    private long streamed;

    private readonly TaskCompletionSource streamEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes once an unannounced stream has stopped: all of it sent, or its client gone.</summary>
    public Task StreamEnded => streamEnded.Task;

    // Chunked, so the client learns no length; repeats the chunk until the total is sent or the client goes away.
    private async Task StreamUnannounced(HttpResponse response, byte[] chunk, long total, Socket? socket, CancellationToken aborted)
    {
        response.StatusCode = 200;
        response.ContentType = "application/octet-stream";
        try
        {
            // Once the client has gone, Kestrel takes writes without sending them until it notices, which on a busy machine
            // can be hundreds of megabytes later; the socket itself tells at once that the peer has closed.
            for (long sent = 0; sent < total && !aborted.IsCancellationRequested && !PeerClosed(socket);)
            {
                var count = (int)Math.Min(chunk.Length, total - sent);
                await response.Body.WriteAsync(chunk.AsMemory(0, count), aborted);
                sent += count;
                Interlocked.Add(ref streamed, count);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client hung up: the end a bounded client gives.
        }
        finally
        {
            streamEnded.TrySetResult();
        }
    }

    private static bool PeerClosed(Socket? socket)
    {
        try
        {
            return socket is not null && socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return true;
        }
    }

    private byte[] Body(string path)
    {
        if (path.StartsWith("/api/", StringComparison.Ordinal)) return "{\"data\":[{}]}"u8.ToArray();
        var file = Path.Combine(Folder, Uri.UnescapeDataString(path["/files/".Length..]));
        return File.ReadAllBytes(file);
    }

    public async ValueTask DisposeAsync()
    {
        await StopServerAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
