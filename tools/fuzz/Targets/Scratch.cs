namespace Palimpsest.Fuzz.Targets;

/// <summary>A folder of this process in memory (/dev/shm where there is one), emptied before each input that needs files;
/// the script removes the target's folders when its run ends.</summary>
internal static class Scratch
{
    public static readonly string TargetRoot = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(),
        "palimpsest-fuzz", Environment.GetCommandLineArgs().ElementAtOrDefault(1) ?? "none");

    private static readonly string Root =
        Path.Combine(TargetRoot, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>An empty folder named <paramref name="name"/>, the same one for every input of this process.</summary>
    public static string Fresh(string name)
    {
        var folder = Path.Combine(Root, name);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Writes the input as the one file <paramref name="fileName"/> of a fresh folder and gives its path.</summary>
    public static string File(string name, string fileName, byte[] bytes)
    {
        var path = Path.Combine(Fresh(name), fileName);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A finding for afl: an exception nothing in the app catches.</summary>
    public static Exception Finding(string what) => new InvalidOperationException("fuzz finding: " + what);
}
