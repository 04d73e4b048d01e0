using System.Text.Json;
using System.Text.Json.Serialization;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Settings;

/// <summary>Reads and writes "settings.json". A file that cannot be read is kept aside as "settings.json.N.bad" and the
/// defaults are used; a value out of its range is brought inside it.</summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>Larger than any settings file a person writes; a bigger one is not read.</summary>
    public const long MaxBytes = 64 * 1024;

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>The settings in <paramref name="folder"/>; <paramref name="problem"/> says, for the visitor's log, why a file
    /// that is there was not used.</summary>
    public static VisitorSettings Load(string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return VisitorSettings.Default;
            if (info.Length > MaxBytes) throw new InvalidDataException($"it is larger than {MaxBytes / 1024} KB");
            var settings = JsonSerializer.Deserialize<VisitorSettings>(File.ReadAllText(path), Json)
                ?? throw new InvalidDataException("it holds null");
            return settings.Clamped();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException)
        {
            problem = $"The settings in {path} could not be read ({e.Message}); the defaults are used and the file {KeepAside(path)}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The settings in {path} could not be read ({e.Message}); the defaults are used.";
        }
        return VisitorSettings.Default;
    }

    /// <summary>Writes the settings whole or not at all.</summary>
    public static void Save(string folder, VisitorSettings settings)
    {
        Directory.CreateDirectory(folder);
        FileSystem.WriteAllTextAtomic(Path.Combine(folder, FileName), JsonSerializer.Serialize(settings.Clamped(), Json));
    }

    private static string KeepAside(string path)
    {
        try
        {
            return "was kept in " + KeptCopies.Move(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not be kept aside ({e.Message})";
        }
    }
}
