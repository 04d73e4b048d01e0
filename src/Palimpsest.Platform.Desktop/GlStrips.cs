using System.Runtime.InteropServices;

namespace Palimpsest.Platform.Desktop;

/// <summary>Writes rows into one level of a texture through OpenGL itself, which raylib does not offer for levels other than
/// the first; the window's context is the current one on the main thread, where this is called.</summary>
internal static unsafe partial class GlStrips
{
    private const string Library = "libGL.so.1";
    private const uint Texture2D = 0x0DE1;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    /// <summary>On Linux, where the OpenGL library exports these entry points under its own name.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Library, out _);

    public static void Write(uint texture, int level, int y, int width, int rows, byte* pixels)
    {
        glBindTexture(Texture2D, texture);
        glTexSubImage2D(Texture2D, level, 0, y, width, rows, Rgba, UnsignedByte, pixels);
        glBindTexture(Texture2D, 0);
    }

    [LibraryImport(Library)]
    private static partial void glBindTexture(uint target, uint texture);

    [LibraryImport(Library)]
    private static partial void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, byte* pixels);
}
