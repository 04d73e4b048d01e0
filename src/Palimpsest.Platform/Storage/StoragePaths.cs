namespace Palimpsest.Platform.Storage;

/// <summary>The two folders the application may write to: persistent data and a cache the system may empty.</summary>
public sealed record StoragePaths
{
    private const string AppFolder = "palimpsest";

    public StoragePaths(string persistentDataPath, string temporaryCachePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        ArgumentException.ThrowIfNullOrEmpty(temporaryCachePath);
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
        TemporaryCachePath = Path.GetFullPath(temporaryCachePath);
    }

    public string PersistentDataPath { get; }

    public string TemporaryCachePath { get; }

    /// <summary>The user's data folder and cache folder, each with a "palimpsest" folder inside.</summary>
    public static StoragePaths Defaults() => Defaults(Environment.GetEnvironmentVariable);

    /// <summary>Creates both folders if they do not exist yet.</summary>
    public StoragePaths EnsureCreated()
    {
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
        return this;
    }

    internal static StoragePaths Defaults(Func<string, string?> environment)
    {
        string data;
        string cache;
        if (OperatingSystem.IsWindows())
        {
            data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            cache = Path.GetTempPath();
        }
        else if (OperatingSystem.IsMacOS())
        {
            data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            cache = Path.Combine(Home(environment), "Library", "Caches");
        }
        else
        {
            // The XDG base directories, as the desktop expects them; relative values are ignored.
            data = Xdg(environment, "XDG_DATA_HOME") ?? Path.Combine(Home(environment), ".local", "share");
            cache = Xdg(environment, "XDG_CACHE_HOME") ?? Path.Combine(Home(environment), ".cache");
        }
        return new StoragePaths(Path.Combine(data, AppFolder), Path.Combine(cache, AppFolder));
    }

    private static string? Xdg(Func<string, string?> environment, string name)
    {
        string? value = environment(name);
        return string.IsNullOrEmpty(value) || !Path.IsPathRooted(value) ? null : value;
    }

    private static string Home(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
