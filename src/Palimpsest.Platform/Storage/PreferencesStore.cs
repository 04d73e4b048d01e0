using Palimpsest.Platform.Json;

namespace Palimpsest.Platform.Storage;

/// <summary>
/// The key → text preferences kept in one JSON object file. Every change is written through at once and the
/// file is replaced atomically, so a crash leaves either the previous or the new preferences. The file has a size limit,
/// kept both ways: a larger file is set aside unread, and a change that would make the file larger is refused, so that
/// a file the store wrote is always read back.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    /// <summary>The largest file read or written: room for the saved record with two or three manifest answers at their
    /// default limit. A start reads the record and saves it twice, about twenty times the file's size in memory at its
    /// peak, so this keeps a start near a gigabyte.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly Action<string> log;
    private readonly long maxFileBytes;
    private readonly JsonNode values = JsonNode.Object();

    /// <summary>Opens "prefs.json" in the persistent data folder.</summary>
    public PreferencesStore(StoragePaths paths, Action<string>? log = null)
        : this(Path.Combine(paths.PersistentDataPath, FileName), log)
    {
    }

    /// <summary>Opens the given file; a missing file starts an empty store.</summary>
    /// <param name="maxFileBytes">The size limit of the file, <see cref="MaxFileBytes"/> unless told.</param>
    public PreferencesStore(string filePath, Action<string>? log = null, long maxFileBytes = MaxFileBytes)
    {
        FilePath = Path.GetFullPath(filePath);
        this.maxFileBytes = maxFileBytes;
        this.log = log ?? Console.Error.WriteLine;
        Load();
    }

    public string FilePath { get; }

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>The text under the key, or <paramref name="defaultValue"/> when the key is not set.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        var node = values[key];
        return node.IsString ? node.Text! : defaultValue;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <exception cref="IOException">The file could not be written, or would pass the size limit; in that case the key
    /// keeps its previous value.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        var previous = values.ContainsKey(key) ? values[key] : null;
        values[key] = value;
        byte[] bytes;
        try
        {
            bytes = Serialized();
        }
        catch (IOException)
        {
            if (previous is null) values.Remove(key);
            else values[key] = previous;
            throw;
        }
        Write(bytes);
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            Save();
    }

    /// <summary>Writes every value to the file now.</summary>
    public void Save() => Write(Serialized());

    private byte[] Serialized()
    {
        var bytes = values.ToUtf8Bytes();
        if (bytes.LongLength > maxFileBytes)
            throw new IOException($"The preferences would take {bytes.LongLength} bytes, more than the {maxFileBytes} a preferences file may hold.");
        return bytes;
    }

    private void Write(byte[] bytes)
    {
        FileSystem.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        FileSystem.WriteAllBytesAtomic(FilePath, bytes);
    }

    private void Load()
    {
        if (!FileSystem.Exists(FilePath))
            return;
        string? problem;
        JsonNode root = JsonNode.Absent;
        try
        {
            // the size alone refuses a file that would take gigabytes to read
            var size = new FileInfo(FilePath).Length;
            if (size > maxFileBytes)
                problem = $"it holds {size} bytes, more than the {maxFileBytes} a preferences file may hold";
            else
            {
                root = JsonNode.Parse(FileSystem.ReadAllBytes(FilePath));
                problem = Check(root);
            }
        }
        catch (Exception e) when (e is JsonParseException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        if (problem is null)
        {
            foreach (var (key, value) in root.Properties)
                values[key] = value;
            return;
        }

        // Kept aside rather than deleted, so nothing the user had is lost.
        try
        {
            var aside = KeptCopies.Move(FilePath);
            log($"Preferences file {FilePath} could not be read ({problem}); kept as {aside}, starting with no preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Preferences file {FilePath} could not be read ({problem}) nor kept aside ({e.Message}); starting with no preferences.");
        }
    }

    // Why the parsed file is not an object of texts, or null when it is.
    private static string? Check(JsonNode root)
    {
        if (!root.IsObject)
            return $"expected a JSON object, found {root.Kind}";
        foreach (var (key, value) in root.Properties)
        {
            if (!value.IsString)
                return $"the value of \"{key}\" is {value.Kind}, not a text";
        }
        return null;
    }
}
