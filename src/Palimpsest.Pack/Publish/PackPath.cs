using Palimpsest.Tour.Paths;

namespace Palimpsest.Pack.Publish;

/// <summary>
/// The file of a pack that a manifest link names, held to the content server's rule: the link is a plain relative path,
/// and its real path, every symbolic link on the way followed, is a file inside the pack.
/// </summary>
internal static class PackPath
{
    /// <summary>The link's path inside the pack ("/"-separated) and the real path of its file.</summary>
    /// <param name="realPack">The pack folder's real path.</param>
    /// <exception cref="PublishException">The link leaves the pack, is not a plain path, or names no file.</exception>
    public static (string Relative, string Source) Resolve(string realPack, string link, string place)
    {
        // The server reads a backslash as a separator; so does a published tree.
        var path = link.Replace('\\', '/');
        if (path.StartsWith('/') || Path.IsPathRooted(path))
            throw Refused(place, link, "an absolute path; links are relative to the pack folder");
        var segments = path.Split('/');
        if (segments.Contains(".."))
            throw Refused(place, link, "which climbs out of its folder with \"..\"");
        if (segments.Any(s => s is "" or "."))
            throw Refused(place, link, "which is not a plain path (it has an empty or \".\" part)");
        var relative = string.Join('/', segments);
        var real = RealPaths.Resolve(Path.Join(realPack, relative));
        if (real is null)
            throw Refused(place, link, "which runs into a loop of symbolic links");
        if (!RealPaths.IsInside(real, realPack))
            throw Refused(place, link, "which leads out of the pack folder through a symbolic link");
        if (!File.Exists(real))
            throw Refused(place, link, "which is not a file of the pack");
        return (relative, real);
    }

    private static PublishException Refused(string place, string link, string why) =>
        new($"manifest.json: {place} links \"{link}\", {why}.");
}
