using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;

namespace Palimpsest.ContentServer;

/// <summary>
/// GET and HEAD under /files/: the pack's file from the snapshot being served (or the one before it), with a content-hash
/// ETag, the cache lifetime its path allows, byte ranges and conditional requests. Anything else goes on to a 404.
/// </summary>
internal sealed class PackFilesEndpoint(PackReloader reloader, ContentHashes hashes, IContentTypeProvider types)
{
    public const string Prefix = "/files";

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var request = context.Request;
        if (!(HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method))
            || !request.Path.StartsWithSegments(Prefix, out var rest) || !rest.HasValue
            || !types.TryGetContentType(rest.Value, out var type))
        {
            await next(context);
            return;
        }
        var file = reloader.State.File(rest.Value);
        if (!file.Exists || file.IsDirectory || file.PhysicalPath is null)
        {
            await next(context);
            return;
        }
        var tag = await hashes.TagAsync(file.PhysicalPath, file.Length, file.LastModified);
        context.Response.Headers.CacheControl = CachePolicy.For(rest.Value);
        var result = TypedResults.PhysicalFile(file.PhysicalPath, type, lastModified: file.LastModified, entityTag: tag, enableRangeProcessing: true);
        await result.ExecuteAsync(context);
    }

    /// <summary>The content types of a pack's files; a file of any other type is not served.</summary>
    public static FileExtensionContentTypeProvider Types()
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".glb"] = "model/gltf-binary";
        types.Mappings[".dlc"] = "application/octet-stream";
        types.Mappings[".json"] = "application/json";
        return types;
    }

    internal static bool Matches(IList<EntityTagHeaderValue> ifNoneMatch, EntityTagHeaderValue tag) =>
        ifNoneMatch.Any(t => t.Equals(EntityTagHeaderValue.Any) || t.Compare(tag, useStrongComparison: false));
}
