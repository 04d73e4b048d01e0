using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Win32.SafeHandles;

namespace Palimpsest.Platform.Storage;

/// <summary>
/// The file operations the application needs, with one behaviour everywhere: UTF-8 text without BOM,
/// atomic replacement of written files, and deletes that do not fail on what is already gone.
/// </summary>
public static partial class FileSystem
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static bool Exists(string path) => File.Exists(path);

    public static bool DirectoryExists(string path) => Directory.Exists(path);

    public static string ReadAllText(string path) => File.ReadAllText(path, Utf8NoBom);

    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Replaces the file with the text as UTF-8; readers see the old file or the new one, never a part.</summary>
    public static void WriteAllTextAtomic(string path, string text) =>
        WriteAllBytesAtomic(path, Utf8NoBom.GetBytes(text));

    /// <summary>
    /// Writes to a temporary file beside the target, forces it to disk, then moves it over the target.
    /// The folder must exist.
    /// </summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? throw new ArgumentException("The path has no folder.", nameof(path));
        string temp = TemporaryPathFor(fullPath, WriteSuffix);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllBytesAtomic(string path, byte[] bytes) => WriteAllBytesAtomic(path, bytes.AsSpan());

    /// <summary>Deletes a file; a missing file or folder is not an error.</summary>
    public static void Delete(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    /// <summary>Creates a folder with all missing parents; nothing happens when it exists.</summary>
    public static void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>Deletes a folder and everything in it; a missing folder is not an error.</summary>
    public static void DeleteDirectory(string path)
    {
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
    }

    /// <summary>
    /// Forces the files to disk together, before a record that names them replaces an older one. On Linux one sync of their
    /// file system covers them all (and the renames that put them in place); elsewhere each file is flushed in turn.
    /// Missing files are skipped. Throws <see cref="IOException"/> when the system cannot flush.
    /// </summary>
    public static void FlushToDisk(IEnumerable<string> paths)
    {
        var existing = paths.Where(File.Exists).ToList();
        if (existing.Count == 0) return;
        if (OperatingSystem.IsLinux())
        {
            SyncFileSystemsOf(existing);
            return;
        }
        foreach (var path in existing)
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            stream.Flush(flushToDisk: true);
        }
    }

    /// <summary>The name a file takes while it is being written beside <paramref name="target"/>; <paramref name="suffix"/> tells the writer.</summary>
    public static string TemporaryPathFor(string target, string suffix) =>
        Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}{suffix}");

    /// <summary>The suffix of a file being written by <see cref="WriteAllBytesAtomic(string, byte[])"/>.</summary>
    public const string WriteSuffix = ".tmp";

    /// <summary>The suffix of a file being downloaded.</summary>
    public const string DownloadSuffix = ".part";

    /// <summary>Whether a file name is that of a file still being written (by <see cref="TemporaryPathFor"/>), which a killed run may leave.</summary>
    public static bool IsTemporaryName(string fileName) => TemporaryName().IsMatch(fileName);

    /// <summary>Removes the files a killed run left half-written anywhere below <paramref name="folder"/>; returns how many.</summary>
    public static int DeleteTemporaryFiles(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        var removed = 0;
        foreach (var path in Directory.EnumerateFiles(folder, ".*", SearchOption.AllDirectories))
        {
            if (!IsTemporaryName(Path.GetFileName(path))) continue;
            if (TryDelete(path)) removed++;
        }
        return removed;
    }

    [GeneratedRegex(@"^\..+\.[0-9a-f]{32}\.(tmp|part)$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();

    // syncfs(2) flushes the whole file system a descriptor lives on, renames included. It is called once per file system the
    // folders lie on: a call with nothing left to write still waits for the disk's cache, which across the many folders of a
    // content update cost as much as the flush itself. Where the file system of a folder cannot be told, it gets its own call.
    // Returns how many syncs it made.
    internal static int SyncFileSystemsOf(List<string> paths)
    {
        var folders = new HashSet<string>(StringComparer.Ordinal);
        var devices = new HashSet<ulong>();
        var syncs = 0;
        foreach (var path in paths)
        {
            if (!folders.Add(Path.GetDirectoryName(Path.GetFullPath(path)) ?? "")) continue;
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (FileSystemDevice(handle) is { } device && !devices.Add(device)) continue;
            if (NativeSync.syncfs(handle) != 0)
                throw new IOException($"The files could not be forced to disk (error {Marshal.GetLastPInvokeError()}).");
            syncs++;
        }
        return syncs;
    }

    /// <summary>The device number of the file system an open file lives on (major in the high word, minor in the low); null
    /// where the system cannot say.</summary>
    internal static ulong? FileSystemDevice(SafeFileHandle handle) => OperatingSystem.IsLinux() ? NativeSync.DeviceOf(handle) : null;

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return false;
    }

    private static class NativeSync
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int syncfs(SafeFileHandle fd);

        // statx(2) keeps one layout on every architecture: the device's major and minor numbers are the two 32-bit words at
        // offset 136 of its 256-byte answer, and they are filled whatever the mask asks for.
        [DllImport("libc", SetLastError = true)]
        private static extern unsafe int statx(SafeFileHandle dirfd, byte* path, int flags, uint mask, byte* buffer);

        private const int AtEmptyPath = 0x1000;
        private const int DeviceOffset = 136;
        private const int StatxSize = 256;
        private static bool unavailable;

        /// <summary>The device of the file system the file lives on; null when the system cannot say.</summary>
        public static unsafe ulong? DeviceOf(SafeFileHandle handle)
        {
            if (unavailable) return null;
            var buffer = stackalloc byte[StatxSize];
            byte empty = 0;
            try
            {
                if (statx(handle, &empty, AtEmptyPath, 0, buffer) != 0) return null;
            }
            catch (EntryPointNotFoundException)
            {
                unavailable = true; // a C library older than statx
                return null;
            }
            var major = *(uint*)(buffer + DeviceOffset);
            var minor = *(uint*)(buffer + DeviceOffset + 4);
            return (ulong)major << 32 | minor;
        }
    }
}
