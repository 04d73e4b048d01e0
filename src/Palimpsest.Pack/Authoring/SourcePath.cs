namespace Palimpsest.Pack.Authoring;

/// <summary>Turns a path written in tour.json into a file inside the author's folder, refusing any path that leads out of it:
/// absolute, through "..", or through a link whose target lies outside.</summary>
public static class SourcePath
{
    private const string Leaves = "the path leads out of the tour's folder; give it relative to tour.json, without \"..\"";

    /// <summary>The file's full path with every link followed, or why the path is refused.</summary>
    public static (string? Path, string? Problem) Resolve(string sourceDir, string relative)
    {
        if (relative.Length == 0) return (null, "the path is empty");
        if (relative.Contains('\\')) return (null, "use \"/\" between folders, not \"\\\"");
        if (relative.Contains('\0')) return (null, "the path holds a NUL character");
        if (relative.StartsWith('/') || Path.IsPathRooted(relative) || (relative.Length >= 2 && relative[1] == ':')) return (null, Leaves);
        if (relative.Split('/').Any(s => s == "..")) return (null, Leaves);

        var root = RealPath(Path.GetFullPath(sourceDir));
        var full = root is null ? null : RealPath(Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar)));
        if (full is null || root is null) return (null, "the path goes through a link that leads nowhere or in a circle");
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return (null, Leaves + " (a link points elsewhere)");
        if (Directory.Exists(full)) return (null, "the path names a folder, not a file");
        if (!File.Exists(full)) return (null, "the file does not exist");
        // a pipe or a device reports no size; it is never opened, since opening a pipe waits for a writer
        if (new FileInfo(full).Length == 0) return (null, "the file is empty, or is not a regular file (a pipe or a device)");
        return (full, null);
    }

    /// <summary>The path with every link along it followed, part by part from the root; null past 40 links.</summary>
    public static string? RealPath(string? path, int links = 0)
    {
        if (path is null) return null;
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                if (++links > 40) return null;
                next = RealPath(Path.Combine(current, target), links);
                if (next is null) return null;
            }
            current = next;
        }
        return current;
    }
}
