namespace Palimpsest.ContentServer;

/// <summary>
/// What a stat of the pack's manifest tells without reading it: which links lead to it, its length and its times. A
/// publish (a rename, a rewrite, a switched link) changes at least one of them, so that comparing stamps is a cheap test.
/// </summary>
internal readonly record struct ManifestStamp(string? PackLink, string? ManifestLink, bool Exists, long Length, long WriteTicks, long CreationTicks)
{
    public static ManifestStamp Of(string packPath, string manifestPath)
    {
        try
        {
            var pack = new DirectoryInfo(packPath);
            var manifest = new FileInfo(manifestPath);
            // Length and times are those of the link's target, as an open of the path reads it.
            return manifest.Exists
                ? new ManifestStamp(pack.LinkTarget, manifest.LinkTarget, true, manifest.Length, manifest.LastWriteTimeUtc.Ticks, manifest.CreationTimeUtc.Ticks)
                : new ManifestStamp(pack.LinkTarget, manifest.LinkTarget, false, 0, 0, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ManifestStamp(null, null, false, -1, 0, 0);
        }
    }

    public DateTime WrittenUtc => new(WriteTicks, DateTimeKind.Utc);
}
