using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Palimpsest.ContentServer;

/// <summary>
/// Serves a content pack: the manifest at GET /api/v1/dlcs/{platform} with links made absolute for the public URL or,
/// without one, for the requesting host when it is one the server answers to, the pack's files under /files/ (content
/// ETags, byte ranges, cache lifetimes, content types) and /healthz. A pack republished while the server runs is served
/// from its next request on. Runs standalone or embedded in the app and in tests.
/// </summary>
public static partial class ContentServerHost
{
    public const string ManifestFile = Palimpsest.Tour.Paths.PackFolder.ManifestFile;
    public const string LogCategory = "Palimpsest.ContentServer";

    /// <summary>Starts a server over packDir on url (port 0 picks a free port) and returns once it listens.</summary>
    /// <param name="fault">Called first for every request; returning true means it has answered (or broken) the request itself.</param>
    /// <param name="logRequests">Write the server's own events (reloads) at the information level, not only warnings.</param>
    /// <param name="publicUrl">The address clients reach the server at; links are built from it and the Host header is not consulted.</param>
    /// <param name="allowedHosts">Host names to answer to (others get 400); when null or empty, the hosts of <paramref name="url"/>, or any when <paramref name="publicUrl"/> is set.</param>
    /// <param name="accessLog">Where one line per request goes; none when null. The server disposes it when it stops.</param>
    /// <param name="reloadOnHangup">Reload the pack on SIGHUP: for the one server of a process, never for embedded ones.</param>
    /// <param name="events">Also hears the server's own log lines (reloads, refused manifests).</param>
    public static async Task<RunningContentServer> StartAsync(string packDir, string url = "http://127.0.0.1:0", Func<HttpContext, Task<bool>>? fault = null,
        bool logRequests = false, string? publicUrl = null, IReadOnlyList<string>? allowedHosts = null, AccessLog? accessLog = null,
        bool reloadOnHangup = false, Action<string>? events = null)
    {
        var publicOrigin = publicUrl is null ? null : ServerAddresses.PublicOrigin(publicUrl);
        var root = Path.GetFullPath(packDir);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"Content pack folder not found: {root}");
        var hosts = allowedHosts is { Count: > 0 } ? allowedHosts : publicOrigin is null ? ServerAddresses.ListeningHosts(url) : null;

        // The empty builder reads no configuration files and watches nothing, so many servers can run in one process.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.WebHost.UseKestrelCore().UseUrls(url);
        builder.Services.AddRoutingCore();
        if (hosts is not null)
        {
            builder.Services.AddHostFiltering(o =>
            {
                o.AllowedHosts = hosts.ToList();
                // Links are made from the Host header, so a request without one has nothing to make them from.
                o.AllowEmptyHosts = false;
            });
        }
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning)
            .AddFilter(LogCategory, logRequests ? LogLevel.Information : LogLevel.Warning);
        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
        var hashes = new ContentHashes();
        var reloader = new PackReloader(root, (level, line) =>
        {
            LogLine(logger, level, line);
            events?.Invoke(line);
        }, hashes, reloadOnHangup: reloadOnHangup);

        if (accessLog is not null) app.Use(accessLog.InvokeAsync);
        if (hosts is not null) app.UseHostFiltering();
        if (fault != null)
        {
            app.Use(async (context, next) =>
            {
                if (!await fault(context)) await next(context);
            });
        }
        app.Use((context, next) =>
        {
            if (IsGetOrHeadInOtherCase(context.Request.Method))
            {
                context.Response.StatusCode = StatusCodes.Status501NotImplemented;
                return Task.CompletedTask;
            }
            IgnoreRangesInOtherUnits(context.Request);
            return next(context);
        });
        app.Use(new PackFilesEndpoint(reloader, hashes, PackFilesEndpoint.Types()).InvokeAsync);
        app.UseRouting();
        string[] getOrHead = [HttpMethods.Get, HttpMethods.Head];
        app.MapMethods("/api/v1/dlcs/{platform}", getOrHead, new ManifestEndpoint(reloader, publicOrigin).InvokeAsync);
        app.MapMethods(HealthEndpoint.Path, getOrHead, new HealthEndpoint(reloader).InvokeAsync);

        try
        {
            await app.StartAsync();
        }
        catch
        {
            reloader.Dispose();
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningContentServer(app, reloader, accessLog, address.TrimEnd('/') + "/", root, publicOrigin);
    }

    /// <summary>"HEaD" or "get": methods are case-sensitive, and Kestrel sends a body for any method but exactly HEAD, while
    /// the endpoints (which compare without case) would answer it as HEAD, with a length and no body.</summary>
    private static bool IsGetOrHeadInOtherCase(string method) =>
        (HttpMethods.IsGet(method) || HttpMethods.IsHead(method)) && method is not ("GET" or "HEAD");

    /// <summary>Drops a Range header in a unit other than bytes, which the file server would otherwise read as bytes.</summary>
    private static void IgnoreRangesInOtherUnits(HttpRequest request)
    {
        var range = request.GetTypedHeaders().Range;
        if (range is not null && !string.Equals(range.Unit.Value, "bytes", StringComparison.OrdinalIgnoreCase))
            request.Headers.Remove(HeaderNames.Range);
    }

    [LoggerMessage(Message = "{Line}")]
    private static partial void LogLine(ILogger logger, LogLevel level, string line);
}
