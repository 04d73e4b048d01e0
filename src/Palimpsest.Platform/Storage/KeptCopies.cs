namespace Palimpsest.Platform.Storage;

/// <summary>
/// Copies of an unreadable file kept beside it before it is replaced, so nothing the user had is lost: "NAME.1.bad",
/// "NAME.2.bad"... Each copy takes the first free number and is created only under a name nothing holds yet, so no earlier
/// copy is ever overwritten.
/// </summary>
public static class KeptCopies
{
    // Far more than any run makes; a folder that holds them all refuses one more rather than looping for ever.
    private const int MaxCopies = 10_000;

    public static string NameFor(string file, int number) => $"{file}.{number}.bad";

    /// <summary>Moves the file to the first free copy name and returns that name.</summary>
    /// <exception cref="IOException">The file could not be moved, or every copy name is taken.</exception>
    public static string Move(string file) => First(file, path =>
    {
        File.Move(file, path, overwrite: false);
    });

    /// <summary>Writes the bytes, forced to disk, as a new file under the first free copy name and returns that name.</summary>
    /// <exception cref="IOException">The copy could not be written, or every copy name is taken.</exception>
    public static string Write(string file, ReadOnlySpan<byte> bytes)
    {
        var data = bytes.ToArray();
        return First(file, path =>
        {
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            try
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            catch
            {
                stream.Dispose();
                File.Delete(path);
                throw;
            }
        });
    }

    // Tries each number in turn; a name that is taken (by a file or a folder) moves on to the next one.
    private static string First(string file, Action<string> createAt)
    {
        for (var n = 1; n <= MaxCopies; n++)
        {
            var path = NameFor(file, n);
            if (Taken(path)) continue;
            try
            {
                createAt(path);
                return path;
            }
            catch (IOException) when (Taken(path))
            {
                // another writer took the name between the look and the creation
            }
        }
        throw new IOException($"Every name from {NameFor(file, 1)} to {NameFor(file, MaxCopies)} is taken.");
    }

    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path);
}
