using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;

namespace Palimpsest.ContentServer;

/// <summary>A content server started in this process; dispose it to stop listening.</summary>
public sealed class RunningContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly PackReloader _reloader;
    private readonly AccessLog? _accessLog;

    internal RunningContentServer(WebApplication app, PackReloader reloader, AccessLog? accessLog, string origin, string packDirectory, string? publicOrigin)
    {
        _app = app;
        _reloader = reloader;
        _accessLog = accessLog;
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
    public Task ReloadAsync() => _reloader.ReloadAsync();

    /// <summary>Completes when the host is asked to stop (Ctrl+C, SIGTERM) or the token is cancelled.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) => _app.WaitForShutdownAsync(cancel);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _reloader.Dispose();
        if (_accessLog is not null) await _accessLog.DisposeAsync();
    }
}
