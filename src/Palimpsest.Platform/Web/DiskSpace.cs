namespace Palimpsest.Platform.Web;

/// <summary>How much room is left on the disk a download writes to, through a probe that tests can replace.</summary>
public static class DiskSpace
{
    /// <summary>The bytes still free for this process on the disk that holds a folder.</summary>
    public static Func<string, long> Probe { get; set; } = AvailableBytes;

    /// <summary>The system's own answer: the free space a process without special rights may use.</summary>
    public static long AvailableBytes(string folder) => new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;

    /// <summary>Whether an error is the system saying the disk is full (ENOSPC, or ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL).</summary>
    public static bool IsDiskFull(Exception e) =>
        e is IOException io && (OperatingSystem.IsWindows() ? (io.HResult & 0xFFFF) is 0x70 or 0x27 : io.HResult == 28);
}
