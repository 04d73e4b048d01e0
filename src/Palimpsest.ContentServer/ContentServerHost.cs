using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Net.Http.Headers;
using Microsoft.Extensions.Logging;

namespace Palimpsest.ContentServer;

/// <summary>
/// Serves a content pack: the manifest at GET /api/v1/dlcs/{platform} with links made absolute for the
/// public URL or, without one, for the requesting host when it is one the server answers to, and the pack's
/// files under /files/ (ETag, byte ranges, content types). Runs standalone or embedded in the app and in tests.
/// </summary>
public static class ContentServerHost
{
    public const string ManifestFile = "manifest.json";

    private static readonly JsonSerializerOptions Output = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Starts a server over packDir on url (port 0 picks a free port) and returns once it listens.</summary>
    /// <param name="fault">Called first for every request; returning true means it has answered (or broken) the request itself.</param>
    /// <param name="publicUrl">The address clients reach the server at; links are built from it and the Host header is not consulted.</param>
    /// <param name="allowedHosts">Host names to answer to (others get 400); when null or empty, the hosts of <paramref name="url"/>, or any when <paramref name="publicUrl"/> is set.</param>
    public static async Task<RunningContentServer> StartAsync(string packDir, string url = "http://127.0.0.1:0", Func<HttpContext, Task<bool>>? fault = null,
        bool logRequests = false, string? publicUrl = null, IReadOnlyList<string>? allowedHosts = null)
    {
        var publicOrigin = publicUrl is null ? null : ServerAddresses.PublicOrigin(publicUrl);
        var app = Build(packDir, url, fault, logRequests, publicOrigin, allowedHosts is { Count: > 0 } ? allowedHosts : null);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningContentServer(app, address.TrimEnd('/') + "/", Path.GetFullPath(packDir), publicOrigin);
    }

    internal static WebApplication Build(string packDir, string url, Func<HttpContext, Task<bool>>? fault, bool logRequests,
        string? publicOrigin, IReadOnlyList<string>? allowedHosts)
    {
        var root = Path.GetFullPath(packDir);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"Content pack folder not found: {root}");
        var hosts = allowedHosts ?? (publicOrigin is null ? ServerAddresses.ListeningHosts(url) : null);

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
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(logRequests ? LogLevel.Information : LogLevel.Warning);
        var app = builder.Build();
        if (hosts is not null) app.UseHostFiltering();

        if (fault != null)
        {
            app.Use(async (context, next) =>
            {
                if (!await fault(context)) await next(context);
            });
        }

        var files = new PackFileProvider(root);
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".glb"] = "model/gltf-binary";
        types.Mappings[".dlc"] = "application/octet-stream";
        types.Mappings[".json"] = "application/json";
        app.Use((context, next) =>
        {
            IgnoreRangesInOtherUnits(context.Request);
            return next(context);
        });
        app.UseStaticFiles(new StaticFileOptions { FileProvider = files, RequestPath = "/files", ContentTypeProvider = types });
        app.UseRouting();
        app.MapMethods("/api/v1/dlcs/{platform}", [HttpMethods.Get, HttpMethods.Head], (RequestDelegate)(context => ServeManifest(context, files, publicOrigin)));
        return app;
    }

    /// <summary>Drops a Range header in a unit other than bytes, which the file server would otherwise read as bytes.</summary>
    private static void IgnoreRangesInOtherUnits(HttpRequest request)
    {
        var range = request.GetTypedHeaders().Range;
        if (range is not null && !string.Equals(range.Unit.Value, "bytes", StringComparison.OrdinalIgnoreCase))
            request.Headers.Remove(HeaderNames.Range);
    }

    private static async Task ServeManifest(HttpContext context, PackFileProvider files, string? publicOrigin)
    {
        var response = context.Response;
        var body = await ManifestBody(context, files, publicOrigin);
        response.ContentLength = body.Length;
        // HEAD answers with the headers of GET: the same status, type and length, without the body.
        if (!HttpMethods.IsHead(context.Request.Method)) await response.Body.WriteAsync(body, context.RequestAborted);
    }

    private static async Task<byte[]> ManifestBody(HttpContext context, PackFileProvider files, string? publicOrigin)
    {
        var file = files.GetFileInfo(ManifestFile);
        if (!file.Exists)
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            context.Response.ContentType = "text/plain; charset=utf-8";
            return Encoding.UTF8.GetBytes("The content pack has no manifest.json");
        }
        // Read at every request so that a pack rebuilt or edited while the server runs is served as it is now.
        var bytes = await File.ReadAllBytesAsync(file.PhysicalPath!, context.RequestAborted);
        // Editors on some systems start UTF-8 files with a byte-order mark, which the JSON reader refuses.
        var json = bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0);
        var manifest = JsonNode.Parse(json.Span)!;
        var request = context.Request;
        ManifestLinks.MakeAbsolute(manifest, publicOrigin ?? $"{request.Scheme}://{request.Host}{request.PathBase}/");
        var body = new JsonObject { ["data"] = new JsonArray(manifest) };
        context.Response.ContentType = "application/json; charset=utf-8";
        return Encoding.UTF8.GetBytes(body.ToJsonString(Output));
    }
}
