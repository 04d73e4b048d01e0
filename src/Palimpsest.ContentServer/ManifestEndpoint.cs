using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Palimpsest.ContentServer;

/// <summary>
/// GET and HEAD of /api/v1/dlcs/{platform}: the snapshot's answer for the link origin, compressed as the client accepts,
/// with its ETag (304 when the client holds it) and revalidated at every use by clients and caches alike.
/// </summary>
internal sealed class ManifestEndpoint(PackReloader reloader, string? publicOrigin)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var snapshot = (await reloader.CurrentAsync()).Current;
        response.Headers.CacheControl = CachePolicy.Revalidate;
        if (!snapshot.HasManifest)
        {
            response.StatusCode = StatusCodes.Status500InternalServerError;
            response.ContentType = "text/plain; charset=utf-8";
            await Send(context, System.Text.Encoding.UTF8.GetBytes(snapshot.Problem!));
            return;
        }
        var answer = snapshot.Answer(publicOrigin ?? $"{request.Scheme}://{request.Host}{request.PathBase}/")
            .For(request.GetTypedHeaders().AcceptEncoding);
        response.Headers.Vary = HeaderNames.AcceptEncoding;
        response.Headers.ETag = answer.ETag.ToString();
        if (PackFilesEndpoint.Matches(request.GetTypedHeaders().IfNoneMatch, answer.ETag))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        response.ContentType = "application/json; charset=utf-8";
        if (answer.Encoding is not null) response.Headers.ContentEncoding = answer.Encoding;
        await Send(context, answer.Body);
    }

    private static async Task Send(HttpContext context, byte[] body)
    {
        context.Response.ContentLength = body.Length;
        // HEAD answers with the headers of GET: the same status, type and length, without the body.
        if (!HttpMethods.IsHead(context.Request.Method)) await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }
}
