using System.Runtime.InteropServices;

namespace Palimpsest.Platform.Desktop;

/// <summary>Makes a one-channel texture sample as (1, 1, 1, coverage), so that raylib's own shader draws it as a tinted mask
/// and a run of glyphs and rectangles stays one shader; raylib samples it as (r, r, r, 1).</summary>
internal static unsafe partial class GlCoverage
{
    private const string Library = "libGL.so.1";
    private const uint Texture2D = 0x0DE1;
    private const uint SwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    /// <summary>On Linux, where the OpenGL library exports its entry points under its own name; elsewhere the UI pass switches
    /// to a coverage shader for these textures.</summary>
    public static bool Available => GlLevels.Available;

    /// <summary>Samples <paramref name="texture"/>'s red channel as alpha under white.</summary>
    public static void Apply(uint texture)
    {
        int* swizzle = stackalloc int[] { One, One, One, Red };
        glBindTexture(Texture2D, texture);
        glTexParameteriv(Texture2D, SwizzleRgba, swizzle);
        glBindTexture(Texture2D, 0);
    }

    [LibraryImport(Library)]
    private static partial void glTexParameteriv(uint target, uint name, int* values);

    [LibraryImport(Library)]
    private static partial void glBindTexture(uint target, uint texture);
}
