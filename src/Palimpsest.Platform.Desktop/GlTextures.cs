using System.Runtime.InteropServices;

namespace Palimpsest.Platform.Desktop;

/// <summary>The texture calls raylib does not offer, made to OpenGL itself: a texture's mipmap storage filled level by level
/// in bands of rows, and one-channel textures sampled as coverage. The window's context is the current one on the main
/// thread, where these are called.</summary>
/// <remarks>On the software rasteriser the cost of a new texture is its storage: a 4096 × 2048 chain takes 20–30 ms to
/// reserve, copying its 32 MB level 0 into it about 1 ms a quarter. A level given its storage with pixels before the chain
/// is known makes the driver move the whole texture when level 1 arrives (as long again), so the number of levels is set
/// first and every level is given its storage at once.</remarks>
internal static unsafe partial class GlTextures
{
    private const string Library = "libGL.so.1";
    private const uint Texture2D = 0x0DE1;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;
    private const int Rgba8 = 0x8058;
    private const uint MinFilter = 0x2801;
    private const int LinearMipmapLinear = 0x2703;
    private const uint MaxLevel = 0x813D;
    private const uint SwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    /// <summary>On Linux, where the OpenGL library exports these entry points under its own name.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Library, out _);

    /// <summary>A new texture name with no storage yet.</summary>
    public static uint Create()
    {
        uint id;
        glGenTextures(1, &id);
        return id;
    }

    /// <summary>Storage for all <paramref name="levelCount"/> levels, contents undefined until sent.</summary>
    public static void Reserve(uint texture, int width, int height, int levelCount)
    {
        glBindTexture(Texture2D, texture);
        glTexParameteri(Texture2D, MaxLevel, levelCount - 1);
        glTexParameteri(Texture2D, MinFilter, LinearMipmapLinear);
        for (var level = 0; level < levelCount; level++)
        {
            glTexImage2D(Texture2D, level, Rgba8, width, height, 0, Rgba, UnsignedByte, null);
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        glBindTexture(Texture2D, 0);
    }

    /// <summary>Copies <paramref name="rows"/> RGBA rows into level <paramref name="level"/> from row <paramref name="y"/>
    /// (rows counted from the top, as the pixels are stored).</summary>
    public static void SendRows(uint texture, int level, int y, int width, int rows, byte* pixels)
    {
        glBindTexture(Texture2D, texture);
        glTexSubImage2D(Texture2D, level, 0, y, width, rows, Rgba, UnsignedByte, pixels);
        glBindTexture(Texture2D, 0);
    }

    /// <summary>Makes a one-channel texture sample as (1, 1, 1, coverage), so that raylib's own shader draws it as a tinted
    /// mask and a run of glyphs and rectangles stays one shader; raylib samples it as (r, r, r, 1).</summary>
    public static void SampleAsCoverage(uint texture)
    {
        int* swizzle = stackalloc int[] { One, One, One, Red };
        glBindTexture(Texture2D, texture);
        glTexParameteriv(Texture2D, SwizzleRgba, swizzle);
        glBindTexture(Texture2D, 0);
    }

    [LibraryImport(Library)]
    private static partial void glTexParameteriv(uint target, uint name, int* values);

    [LibraryImport(Library)]
    private static partial void glGenTextures(int count, uint* textures);

    [LibraryImport(Library)]
    private static partial void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, byte* pixels);

    [LibraryImport(Library)]
    private static partial void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, byte* pixels);

    [LibraryImport(Library)]
    private static partial void glTexParameteri(uint target, uint name, int value);

    [LibraryImport(Library)]
    private static partial void glBindTexture(uint target, uint texture);
}
