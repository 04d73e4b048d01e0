using System.Runtime.InteropServices;

namespace Palimpsest.Platform.Desktop;

/// <summary>Sends one mipmap level of a texture through OpenGL itself, which raylib does not offer level by level; the
/// window's context is the current one on the main thread, where this is called.</summary>
/// <remarks>A level sent whole with its pixels costs the driver less than reserving an empty chain and filling it: on the
/// software rasteriser reserving a 4096 × 2048 chain alone took 45–60 ms, sending its full-size level 20–30 ms.</remarks>
internal static unsafe partial class GlLevels
{
    private const string Library = "libGL.so.1";
    private const uint Texture2D = 0x0DE1;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;
    private const int Rgba8 = 0x8058;

    /// <summary>On Linux, where the OpenGL library exports these entry points under its own name.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Library, out _);

    /// <summary>A new texture name with no storage yet.</summary>
    public static uint Create()
    {
        uint id;
        glGenTextures(1, &id);
        return id;
    }

    /// <summary>Gives the texture its level <paramref name="level"/>, RGBA rows from the top.</summary>
    public static void SendLevel(uint texture, int level, int width, int height, byte* pixels)
    {
        glBindTexture(Texture2D, texture);
        glTexImage2D(Texture2D, level, Rgba8, width, height, 0, Rgba, UnsignedByte, pixels);
        glBindTexture(Texture2D, 0);
    }

    [LibraryImport(Library)]
    private static partial void glGenTextures(int count, uint* textures);

    [LibraryImport(Library)]
    private static partial void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, byte* pixels);

    [LibraryImport(Library)]
    private static partial void glBindTexture(uint target, uint texture);
}
