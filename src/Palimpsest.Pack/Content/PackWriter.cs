namespace Palimpsest.Pack.Content;

/// <summary>Writes the pack's files under its folder, by relative path with "/" separators, and counts them.</summary>
internal sealed class PackWriter(string root)
{
    public int Files { get; private set; }
    public long Bytes { get; private set; }

    public long Write(string relativePath, byte[] data)
    {
        var path = Path.Combine(root, relativePath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        Files++;
        Bytes += data.Length;
        return data.Length;
    }
}
