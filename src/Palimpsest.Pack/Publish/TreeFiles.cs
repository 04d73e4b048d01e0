namespace Palimpsest.Pack.Publish;

/// <summary>
/// Replaces files of a tree that a web server may be serving: the new bytes go to a temporary file in the same folder,
/// which a rename then puts in place, so a reader gets the old file or the new one whole, never a part.
/// </summary>
internal static class TreeFiles
{
    private const int Chunk = 81920;

    /// <summary>Whether the file at <paramref name="path"/> exists and holds exactly the bytes of <paramref name="source"/>.</summary>
    public static bool SameContents(string source, string path)
    {
        if (!File.Exists(path)) return false;
        using var a = File.OpenRead(source);
        using var b = File.OpenRead(path);
        if (a.Length != b.Length) return false;
        var left = new byte[Chunk];
        var right = new byte[Chunk];
        while (true)
        {
            var n = a.ReadAtLeast(left, Chunk, throwOnEndOfStream: false);
            var m = b.ReadAtLeast(right, Chunk, throwOnEndOfStream: false);
            if (n != m || !left.AsSpan(0, n).SequenceEqual(right.AsSpan(0, m))) return false;
            if (n < Chunk) return true;
        }
    }

    /// <summary>Whether the file at <paramref name="path"/> exists and holds exactly <paramref name="bytes"/>.</summary>
    public static bool SameContents(byte[] bytes, string path)
    {
        if (!File.Exists(path)) return false;
        if (new FileInfo(path).Length != bytes.Length) return false;
        return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }

    /// <remarks>The copy takes the usual permissions of a new file, not the source's, which a web server's user may not read.</remarks>
    public static void CopyReplacing(string source, string path) => Replace(path, temp =>
    {
        using var from = File.OpenRead(source);
        using var to = new FileStream(temp, FileMode.CreateNew, FileAccess.Write);
        from.CopyTo(to);
    });

    public static void WriteReplacing(string path, byte[] bytes) => Replace(path, temp => File.WriteAllBytes(temp, bytes));

    /// <summary>Removes the temporary files that a publish stopped between its write and its rename left in the tree, which a
    /// sync would otherwise upload; returns how many.</summary>
    public static int RemoveLeftovers(string tree)
    {
        if (!Directory.Exists(tree)) return 0;
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(tree, ".*.tmp", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            if (!LeftoverName.IsMatch(Path.GetFileName(file))) continue;
            File.Delete(file);
            removed++;
        }
        return removed;
    }

    private static readonly System.Text.RegularExpressions.Regex LeftoverName = new(@"^\..+\.[0-9a-f]{32}\.tmp$");

    private static void Replace(string path, Action<string> write)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            write(temp);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // only when the rename did not happen
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
