namespace Palimpsest.Tour.Paths;

/// <summary>Where a path really leads once its symbolic links are followed, as the system does when it opens the path.</summary>
public static class RealPaths
{
    /// <summary>The same bound the system puts on the links of one lookup; beyond it the path is taken as a loop.</summary>
    public const int MaxLinks = 40;

    private static readonly StringComparison NameComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The absolute path with every link along it resolved, one component at a time; null for a loop or an unreadable link.</summary>
    /// <remarks>Components that do not exist are kept as they stand, so a missing file still has a real path to compare.</remarks>
    public static string? Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        Push(pending, full[current.Length..]);
        var links = 0;
        while (pending.TryPop(out var part))
        {
            if (part is "" or ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            string? target;
            try
            {
                FileSystemInfo entry = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                target = entry.LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) return null;
            // A relative target is read from the link's own folder, which is where the walk stands.
            if (Path.IsPathRooted(target)) current = Path.GetPathRoot(Path.GetFullPath(target))!;
            Push(pending, target[(Path.GetPathRoot(target)?.Length ?? 0)..]);
        }
        return current;
    }

    /// <summary>Whether the real path is the folder itself or lies below it.</summary>
    public static bool IsInside(string realPath, string realFolder)
    {
        var folder = Path.TrimEndingDirectorySeparator(realFolder);
        if (realPath.Equals(folder, NameComparison)) return true;
        var prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return realPath.StartsWith(prefix, NameComparison);
    }

    private static void Push(Stack<string> pending, string relative)
    {
        var parts = relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]);
        for (var i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }
}
