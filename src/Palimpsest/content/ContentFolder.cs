using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Content;

/// <summary>The folder "DLCs" that holds the downloaded content: where it is, its prepared tree, and safe paths into it.</summary>
public sealed class ContentFolder
{
    public const string FolderName = "DLCs";
    public const string LocalCopyFileName = "DLCData.json";

    public static readonly string[] PreparedSphereGroups = ["A", "B", "C", "D", "E", "F"];
    public static readonly string[] PreparedVisits = ["Davarod", "Duveza", "Varlen"];

    private readonly Engine engine;
    private string? path;

    internal ContentFolder(Engine engine) => this.engine = engine;

    /// <summary>Full path of the folder: the persistent data path + "/DLCs" unless set otherwise.</summary>
    public string Path
    {
        get => path ??= DefaultPath(engine);
        set => path = value;
    }

    public string LocalCopyPath => Path + "/" + LocalCopyFileName;

    public static string DefaultPath(Engine engine) => engine.Paths.PersistentDataPath + "/" + FolderName;

    /// <summary>The largest picture or package, in bytes, that the scenes read: one past it is skipped as if it were missing.</summary>
    public long FileLimit { get; set; } = DefaultFileLimit;

    public const long DefaultFileLimit = 256L * 1024 * 1024;

    /// <summary>Why the folder could not be prepared the last time it was tried; null when it was.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Creates the folder tree and removes the half-written files a killed run left in it. False, with one log line, when the
    /// disk refuses (the folder is a file, or cannot be written): the run goes on with what it has.
    /// </summary>
    public bool Prepare()
    {
        try
        {
            CreateTree();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var problem = $"The content folder {Path} could not be prepared: {e.Message}";
            // the same failure met again by a retry is not news
            if (problem != Problem) engine.Log.Write(problem);
            Problem = problem;
            return false;
        }
        Problem = null;
        var removed = FileSystem.DeleteTemporaryFiles(Path);
        if (removed > 0) engine.Log.Write($"Removed {removed} unfinished download file(s) left in {Path}");
        return true;
    }

    /// <summary>The size of the file when it is over <see cref="FileLimit"/>; null when it is within it or cannot be looked at.</summary>
    public long? SizeOverLimit(string fullPath)
    {
        try
        {
            var length = new FileInfo(fullPath).Length;
            return length > FileLimit ? length : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // the reading that follows reports what is wrong
        }
    }

    private void CreateTree()
    {
        FileSystem.CreateDirectory(Path);
        FileSystem.CreateDirectory(Path + "/SphereGroups");
        foreach (var id in PreparedSphereGroups)
        {
            var group = Path + "/SphereGroups/" + id;
            FileSystem.CreateDirectory(group);
            FileSystem.CreateDirectory(group + "/Spheres");
            FileSystem.CreateDirectory(group + "/Markers");
            for (var k = 0; k < 5; k++) FileSystem.CreateDirectory(group + "/Markers/" + k);
        }
        foreach (var name in PreparedVisits)
        {
            var visit = Path + "/Visits/" + name;
            FileSystem.CreateDirectory(visit);
            FileSystem.CreateDirectory(visit + "/Markers");
            for (var k = 0; k < 5; k++) FileSystem.CreateDirectory(visit + "/Markers/" + k);
        }
        FileSystem.CreateDirectory(Path + "/Visits");
    }

    /// <summary>Replaces the file with the node's compact JSON at once: readers see the old file or the new one, never a part.</summary>
    public void WriteJson(string relativePath, JsonNode json)
    {
        var full = Path + "/" + relativePath;
        FileSystem.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(full))!);
        FileSystem.WriteAllBytesAtomic(full, json.ToUtf8Bytes());
    }

    /// <summary>The full path of a local path as the manifest stores it ("/Visits/..."), appended without a separator.</summary>
    public string Local(string? localPath) => Path + localPath;

    /// <summary>The full path of a file of the folder, or null when the relative path would lead out of it.</summary>
    public string? FileInside(string relativePath)
    {
        if (relativePath.Contains('\0')) return null; // the system would refuse it, by throwing
        var root = System.IO.Path.GetFullPath(Path);
        var full = System.IO.Path.GetFullPath(Path + "/" + relativePath);
        var prefix = System.IO.Path.EndsInDirectorySeparator(root) ? root : root + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
