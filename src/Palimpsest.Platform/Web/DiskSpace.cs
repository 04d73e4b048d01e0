namespace Palimpsest.Platform.Web;

/// <summary>How much room is left on the disk a download writes to.</summary>
public static class DiskSpace
{
    /// <summary>The system's own answer: the free space a process without special rights may use.</summary>
    public static long AvailableBytes(string folder) => new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;

    /// <summary>Whether an error is the system saying the disk is full (ENOSPC, or ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL).</summary>
    public static bool IsDiskFull(Exception e) =>
        e is IOException io && (OperatingSystem.IsWindows() ? (io.HResult & 0xFFFF) is 0x70 or 0x27 : io.HResult == 28);
}
