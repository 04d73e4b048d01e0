using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Net.Http.Headers;

namespace Palimpsest.ContentServer;

/// <summary>
/// Strong ETags made from the SHA-256 of a file's bytes, computed once per version of the file (its real path, length and
/// write time) and shared by the requests that ask at once, so that every server holding the same bytes gives the same tag.
/// </summary>
public sealed class ContentHashes
{
    private readonly record struct Version(string Path, long Length, long WriteTicks);

    private readonly ConcurrentDictionary<Version, Lazy<Task<EntityTagHeaderValue?>>> tags = new();

    /// <summary>The ETag of the file's bytes; null when the file changed while it was read (the next request tries again).</summary>
    public Task<EntityTagHeaderValue?> TagAsync(string path, long length, DateTimeOffset written)
    {
        var version = new Version(path, length, written.UtcTicks);
        var tag = tags.GetOrAdd(version, v => new Lazy<Task<EntityTagHeaderValue?>>(() => Task.Run(() => Compute(v))));
        return tag.Value;
    }

    /// <summary>Hashes files ahead of their first request, one after the other, off the request path.</summary>
    public Task WarmAsync(IEnumerable<FileInfo> files, CancellationToken cancel) => Task.Run(async () =>
    {
        foreach (var file in files)
        {
            if (cancel.IsCancellationRequested) return;
            file.Refresh();
            if (file.Exists) await TagAsync(file.FullName, file.Length, file.LastWriteTimeUtc);
        }
    }, cancel);

    /// <summary>Forgets the versions that are no longer the files on disk.</summary>
    public void Prune()
    {
        foreach (var version in tags.Keys)
        {
            var file = new FileInfo(version.Path);
            if (!file.Exists || file.Length != version.Length || file.LastWriteTimeUtc.Ticks != version.WriteTicks) tags.TryRemove(version, out _);
        }
    }

    /// <summary>The tag text for a SHA-256: its lowercase hex digits in quotes, the value sha256sum prints.</summary>
    public static EntityTagHeaderValue Tag(ReadOnlySpan<byte> sha256, string? suffix = null) =>
        new('"' + Convert.ToHexStringLower(sha256) + suffix + '"');

    private async Task<EntityTagHeaderValue?> Compute(Version version)
    {
        try
        {
            byte[] hash;
            await using (var stream = new FileStream(version.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.Asynchronous | FileOptions.SequentialScan))
                hash = await SHA256.HashDataAsync(stream);
            var after = new FileInfo(version.Path);
            if (after.Exists && after.Length == version.Length && after.LastWriteTimeUtc.Ticks == version.WriteTicks) return Tag(hash);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // gone or unreadable: the request answers without a tag
        }
        tags.TryRemove(version, out _);
        return null;
    }
}
