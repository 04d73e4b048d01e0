using System.Runtime.InteropServices;

namespace Palimpsest.Pack.Tiles;

/// <summary>
/// Caps glibc's malloc arenas. libvips allocates its buffers from many worker threads, and glibc gives each thread an
/// arena of its own that keeps what was freed in it: tiling a panorama on 15 cores then holds three times the memory it
/// uses. Two arenas is what libvips itself advises. Called first thing in the pack tool; elsewhere (musl, macOS, Windows)
/// there is nothing to cap.
/// </summary>
public static class MallocArenas
{
    private const int ArenaMax = -8;

    public static void Limit(int arenas = 2)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = Mallopt(ArenaMax, arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

#pragma warning disable SYSLIB1054 // LibraryImport needs unsafe code for no gain on one call of two ints
    [DllImport("libc", EntryPoint = "mallopt")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Mallopt(int parameter, int value);
#pragma warning restore SYSLIB1054
}
