using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;

namespace Palimpsest.ContentServer;

/// <summary>A content server started in this process; dispose it to stop listening.</summary>
public sealed class RunningContentServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly PackReloader reloader;
    private readonly AccessLog? accessLog;

    internal RunningContentServer(WebApplication app, PackReloader reloader, AccessLog? accessLog, string origin, string packDirectory, string? publicOrigin)
    {
        this.app = app;
        this.reloader = reloader;
        this.accessLog = accessLog;
        Origin = origin;
        PackDirectory = packDirectory;
        PublicOrigin = publicOrigin;
    }

    /// <summary>The bound address with a trailing "/", e.g. "http://127.0.0.1:41234/".</summary>
    public string Origin { get; }

    /// <summary>The base URL the app uses as its host setting: Origin + "api/".</summary>
    public string BaseUrl => Origin + "api/";

    public string PackDirectory { get; }

    /// <summary>The public URL ending in "/" that the manifest's links start with, when one was given; null when they follow the Host header.</summary>
    public string? PublicOrigin { get; }

    /// <summary>Reads the pack anew and serves it from the next request on, as SIGHUP does for a standalone server.</summary>
    public Task ReloadAsync() => reloader.ReloadAsync();

    /// <summary>Completes when the host is asked to stop (Ctrl+C, SIGTERM) or the token is cancelled.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) => app.WaitForShutdownAsync(cancel);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        reloader.Dispose();
        if (accessLog is not null) await accessLog.DisposeAsync();
    }
}
