using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;

namespace Palimpsest.ContentServer;

/// <summary>A content server started in this process; dispose it to stop listening.</summary>
public sealed class RunningContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    internal RunningContentServer(WebApplication app, string origin, string packDirectory)
    {
        _app = app;
        Origin = origin;
        PackDirectory = packDirectory;
    }

    /// <summary>The bound address with a trailing "/", e.g. "http://127.0.0.1:41234/".</summary>
    public string Origin { get; }

    /// <summary>The base URL the app uses as its host setting: Origin + "api/".</summary>
    public string BaseUrl => Origin + "api/";

    public string PackDirectory { get; }

    /// <summary>Completes when the host is asked to stop (Ctrl+C, SIGTERM) or the token is cancelled.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) => _app.WaitForShutdownAsync(cancel);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
