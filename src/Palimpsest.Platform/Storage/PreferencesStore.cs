using Palimpsest.Platform.Json;

namespace Palimpsest.Platform.Storage;

/// <summary>
/// The key → text preferences kept in one JSON object file. Every change is written through at once and the
/// file is replaced atomically, so a crash leaves either the previous or the new preferences.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    private readonly Action<string> log;
    private readonly JsonNode values = JsonNode.Object();

    /// <summary>Opens "prefs.json" in the persistent data folder.</summary>
    public PreferencesStore(StoragePaths paths, Action<string>? log = null)
        : this(Path.Combine(paths.PersistentDataPath, FileName), log)
    {
    }

    /// <summary>Opens the given file; a missing file starts an empty store.</summary>
    public PreferencesStore(string filePath, Action<string>? log = null)
    {
        FilePath = Path.GetFullPath(filePath);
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

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            Save();
    }

    /// <summary>Writes every value to the file now.</summary>
    public void Save()
    {
        FileSystem.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        FileSystem.WriteAllBytesAtomic(FilePath, values.ToUtf8Bytes());
    }

    private void Load()
    {
        if (!FileSystem.Exists(FilePath))
            return;
        string? problem;
        JsonNode root = JsonNode.Absent;
        try
        {
            root = JsonNode.Parse(FileSystem.ReadAllBytes(FilePath));
            problem = Check(root);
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
