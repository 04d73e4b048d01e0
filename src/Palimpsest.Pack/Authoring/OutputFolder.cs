namespace Palimpsest.Pack.Authoring;

/// <summary>The pack folder a build writes: which folders may be one, writing a file whole or not at all, and removing what
/// no manifest names any more.</summary>
internal static class OutputFolder
{
    /// <summary>Why the folder cannot take a pack: it holds the author's folder, or other things than a pack.</summary>
    public static IEnumerable<BuildProblem> Problems(string sourceDir, string outDir)
    {
        var source = SourcePath.RealPath(sourceDir) ?? sourceDir;
        var output = SourcePath.RealPath(outDir) ?? outDir;
        if (Within(source, output))
            yield return new BuildProblem("", "--out", $"{outDir} holds the tour's folder; the build removes what is not part of the pack, so choose a folder outside it");
        else if (File.Exists(outDir))
            yield return new BuildProblem("", "--out", $"{outDir} is a file, not a folder");
        else if (Directory.Exists(outDir) && !File.Exists(Path.Combine(outDir, PackLayout.ManifestFile)) && Directory.EnumerateFileSystemEntries(outDir).Any())
            yield return new BuildProblem("", "--out", $"{outDir} holds other things and no {PackLayout.ManifestFile}; choose an empty folder or an earlier pack, since the build removes what is not part of the pack");
    }

    /// <summary>Copies the file to its pack path unless it is there already; returns whether it wrote.</summary>
    public static bool Place(string outDir, string relative, SourceFile file)
    {
        var path = Path.Combine(outDir, relative.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(path)) return false;
        var bytes = File.ReadAllBytes(file.FullPath);
        if (ContentHash.Of(bytes) != file.Hash)
            throw new IOException($"{file.FullPath} changed while the pack was being built; build again");
        Replace(path, bytes);
        return true;
    }

    /// <summary>Writes the file through a temporary file in the same folder and a rename, so readers see the old bytes or the new.</summary>
    public static void Replace(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + TemporarySuffix + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    private const string TemporarySuffix = ".partial-";

    /// <summary>Removes every file but the manifest and the kept ones ("/" separated, relative), then the folders left empty.</summary>
    public static int RemoveAllBut(string outDir, IReadOnlySet<string> keep)
    {
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(outDir, "*", SearchOption.AllDirectories).ToList())
        {
            var relative = Path.GetRelativePath(outDir, file).Replace(Path.DirectorySeparatorChar, '/');
            if (relative == PackLayout.ManifestFile || keep.Contains(relative)) continue;
            File.Delete(file);
            removed++;
        }
        foreach (var dir in Directory.EnumerateDirectories(outDir, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length).ToList())
            if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
        return removed;
    }

    /// <summary>Removes the given files ("/" separated, relative) and the folders that they alone filled; what cannot be
    /// removed stays, for the next build to remove.</summary>
    public static void Remove(string outDir, IEnumerable<string> relatives)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outDir));
        foreach (var relative in relatives)
        {
            var path = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
            try
            {
                File.Delete(path);
                for (var dir = Path.GetDirectoryName(path); dir is not null && dir.Length > root.Length; dir = Path.GetDirectoryName(dir))
                {
                    if (Directory.EnumerateFileSystemEntries(dir).Any()) break;
                    Directory.Delete(dir);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static bool Within(string inner, string outer) =>
        inner == outer || inner.StartsWith(Path.TrimEndingDirectorySeparator(outer) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
