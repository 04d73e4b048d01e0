using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Palimpsest.ContentServer;

/// <summary>GET /healthz for load balancers and publishers: 200 with the served manifest's SHA-256, load time and file count, 503 while no manifest is served.</summary>
internal sealed class HealthEndpoint(PackReloader reloader)
{
    public const string Path = "/healthz";

    public async Task InvokeAsync(HttpContext context)
    {
        var snapshot = (await reloader.CurrentAsync()).Current;
        var response = context.Response;
        response.Headers.CacheControl = "no-store";
        response.ContentType = "application/json; charset=utf-8";
        Dictionary<string, object?> health = snapshot.HasManifest
            ? new()
            {
                ["status"] = "ok",
                ["manifest"] = snapshot.ManifestHash,
                ["loaded"] = snapshot.LoadedAt.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture),
                ["files"] = snapshot.Links.Count,
            }
            : new() { ["status"] = "no manifest", ["problem"] = snapshot.Problem };
        if (reloader.Rejected is { } rejected) health["rejected"] = rejected;
        if (!snapshot.HasManifest) response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        var body = JsonSerializer.SerializeToUtf8Bytes(health);
        response.ContentLength = body.Length;
        if (!HttpMethods.IsHead(context.Request.Method)) await response.Body.WriteAsync(body, context.RequestAborted);
    }
}
