namespace Palimpsest.App;

/// <summary>
/// Keeps a second run off a data folder while this one uses it, since a second run would delete the first one's
/// downloads in flight: an OS lock on "&lt;data&gt;/.lock" held open for the whole run, which the system releases
/// however the run ends, so a killed run leaves no stale lock behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";
    public const int HeldExitCode = 3;

    private readonly FileStream? stream;

    private DataFolderLock(string folder, FileStream? stream, bool heldElsewhere, string? notLockedReason)
    {
        Folder = folder;
        this.stream = stream;
        HeldElsewhere = heldElsewhere;
        NotLockedReason = notLockedReason;
    }

    /// <summary>The data folder's full path.</summary>
    public string Folder { get; }

    /// <summary>Another run holds the folder: this one must not touch it.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>What a second run says before it leaves.</summary>
    public string HeldMessage => $"Palimpsest is already running with the data folder {Folder}";

    /// <summary>Why the folder could not be locked (it cannot hold the lock file: read-only, or not a folder); null once locked.</summary>
    public string? NotLockedReason { get; }

    /// <summary>Takes the lock on the data folder, creating the folder if needed, unless another run holds it.</summary>
    /// <remarks>A folder that cannot hold the lock file gives a lock with <see cref="NotLockedReason"/> set: nothing can be
    /// written there either, and the run goes on to report on the folder itself.</remarks>
    public static DataFolderLock Take(string dataFolder)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            return new DataFolderLock(folder, Open(path), false, null);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return new DataFolderLock(folder, null, true, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(folder, null, false, $"The data folder {folder} could not be locked against a second run: {e.Message}");
        }
    }

    private static FileStream Open(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // a read-only folder that an earlier run left its lock file in still takes the lock through a reading handle
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    /// <summary>Whether the open failed because another handle holds the lock: a sharing or lock violation on Windows,
    /// the would-block error of the exclusive file lock elsewhere.</summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        if (e.GetType() != typeof(IOException)) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    public void Dispose() => stream?.Dispose();
}
