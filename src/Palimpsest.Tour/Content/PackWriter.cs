namespace Palimpsest.Tour.Content;

/// <summary>Writes the pack's files under its folder, by relative path with "/" separators, and counts them; safe to call from
/// several threads at once.</summary>
internal sealed class PackWriter(string root)
{
    private int files;
    private long bytes;

    public int Files => Volatile.Read(ref files);
    public long Bytes => Interlocked.Read(ref bytes);

    public long Write(string relativePath, byte[] data)
    {
        var path = Path.Combine(root, relativePath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        Interlocked.Increment(ref files);
        Interlocked.Add(ref bytes, data.Length);
        return data.Length;
    }
}
