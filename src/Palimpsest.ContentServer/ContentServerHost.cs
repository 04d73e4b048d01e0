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
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Palimpsest.ContentServer;

/// <summary>
/// Serves a content pack: the manifest at GET /api/v1/dlcs/{platform} with links made absolute for the
/// requesting host, and the pack's files under /files/ (ETag, ranges, content types). Runs standalone or
/// embedded in the app and in tests.
/// </summary>
public static class ContentServerHost
{
    public const string ManifestFile = "manifest.json";

    private static readonly JsonSerializerOptions Output = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Starts a server over packDir on url (port 0 picks a free port) and returns once it listens.</summary>
    /// <param name="fault">Called first for every request; returning true means it has answered (or broken) the request itself.</param>
    public static async Task<RunningContentServer> StartAsync(string packDir, string url = "http://127.0.0.1:0", Func<HttpContext, Task<bool>>? fault = null, bool logRequests = false)
    {
        var app = Build(packDir, url, fault, logRequests);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningContentServer(app, address.TrimEnd('/') + "/", Path.GetFullPath(packDir));
    }

    internal static WebApplication Build(string packDir, string url, Func<HttpContext, Task<bool>>? fault, bool logRequests)
    {
        var root = Path.GetFullPath(packDir);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"Content pack folder not found: {root}");

        // The empty builder reads no configuration files and watches nothing, so many servers can run in one process.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.WebHost.UseKestrelCore().UseUrls(url);
        builder.Services.AddRoutingCore();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(logRequests ? LogLevel.Information : LogLevel.Warning);
        var app = builder.Build();

        if (fault != null)
        {
            app.Use(async (context, next) =>
            {
                if (!await fault(context)) await next(context);
            });
        }

        var files = new PhysicalFileProvider(root);
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".glb"] = "model/gltf-binary";
        types.Mappings[".dlc"] = "application/octet-stream";
        types.Mappings[".json"] = "application/json";
        app.UseStaticFiles(new StaticFileOptions { FileProvider = files, RequestPath = "/files", ContentTypeProvider = types });
        app.UseRouting();
        app.MapGet("/api/v1/dlcs/{platform}", (RequestDelegate)(context => ServeManifest(context, root)));
        return app;
    }

    private static async Task ServeManifest(HttpContext context, string root)
    {
        var path = Path.Combine(root, ManifestFile);
        if (!File.Exists(path))
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsync("The content pack has no manifest.json");
            return;
        }
        // Read at every request so that a pack rebuilt or edited while the server runs is served as it is now.
        var bytes = await File.ReadAllBytesAsync(path, context.RequestAborted);
        // Editors on some systems start UTF-8 files with a byte-order mark, which the JSON reader refuses.
        var json = bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0);
        var manifest = JsonNode.Parse(json.Span)!;
        var request = context.Request;
        ManifestLinks.MakeAbsolute(manifest, $"{request.Scheme}://{request.Host}{request.PathBase}/");
        var body = new JsonObject { ["data"] = new JsonArray(manifest) };
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(body.ToJsonString(Output), context.RequestAborted);
    }
}
