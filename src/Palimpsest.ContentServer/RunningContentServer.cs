using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;

namespace Palimpsest.ContentServer;

/// <summary>A content server started in this process; dispose it to stop listening.</summary>
public sealed class RunningContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    internal RunningContentServer(WebApplication app, string origin, string packDirectory, string? publicOrigin)
    {
        _app = app;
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

    /// <summary>Completes when the host is asked to stop (Ctrl+C, SIGTERM) or the token is cancelled.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) => _app.WaitForShutdownAsync(cancel);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
