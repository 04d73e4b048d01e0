using System.Diagnostics;
using Raylib_cs;

namespace Palimpsest.Benchmarks;

/// <summary>Times the parts of sending one 4096 × 2048 RGBA picture to the GPU in the window: the level-0 upload, the mipmap
/// generation, the level-0 upload split in strips, and the two ways of sending a chain level by level: each level given its
/// storage with its pixels, or the storage of every level reserved at once and the levels copied into it in bands.</summary>
internal static unsafe partial class UploadProbe
{
    private static void Write(uint texture, int y, int rows, byte* pixels)
    {
        glBindTexture(0x0DE1, texture);
        glTexSubImage2D(0x0DE1, 0, 0, y, 4096, rows, 0x1908, 0x1401, pixels);
        glBindTexture(0x0DE1, 0);
    }

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(uint target, uint texture);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1")]
    private static partial void glGenTextures(int count, uint* textures);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1")]
    private static partial void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, byte* pixels);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(uint target, uint name, int value);

    /// <summary>Level 0 with its pixels, then level 1 with its pixels, as the window sent a chain before; then every level
    /// reserved at once and level 0 copied in four bands, as it sends one now. Milliseconds of each part.</summary>
    private static (double Level0, double Level1, double Reserve, double Band) LevelByLevel(byte* pixels, byte* level1)
    {
        uint first, second;
        glGenTextures(1, &first);
        glGenTextures(1, &second);
        var clock = Stopwatch.StartNew();
        glBindTexture(0x0DE1, first);
        glTexImage2D(0x0DE1, 0, 0x8058, 4096, 2048, 0, 0x1908, 0x1401, pixels);
        var level0 = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        glTexImage2D(0x0DE1, 1, 0x8058, 2048, 1024, 0, 0x1908, 0x1401, level1);
        var level1Ms = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        glBindTexture(0x0DE1, second);
        glTexParameteri(0x0DE1, 0x813D, 12);
        glTexParameteri(0x0DE1, 0x2801, 0x2703);
        int w = 4096, h = 2048;
        for (var level = 0; level < 13; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            glTexImage2D(0x0DE1, level, 0x8058, w, h, 0, 0x1908, 0x1401, null);
        var reserve = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        for (var band = 0; band < 4; band++) Write(second, band * 512, 512, pixels + band * 512 * 4096 * 4);
        var bandMs = clock.Elapsed.TotalMilliseconds / 4;
        glBindTexture(0x0DE1, 0);
        Rlgl.UnloadTexture(first);
        Rlgl.UnloadTexture(second);
        return (level0, level1Ms, reserve, bandMs);
    }

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1")]
    private static partial void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, byte* pixels);

    public static void Run(int rounds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "upload probe");
        var pixels = new byte[4096 * 2048 * 4];
        new Random(1).NextBytes(pixels);
        var level1 = new byte[2048 * 1024 * 4];
        for (var r = 0; r < rounds; r++)
        {
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    var image = new Image { Data = p, Width = 4096, Height = 2048, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var clock = Stopwatch.StartNew();
                    var texture = Raylib.LoadTextureFromImage(image);
                    Rlgl.DrawRenderBatchActive();
                    var load = clock.Elapsed.TotalMilliseconds;
                    clock.Restart();
                    Raylib.GenTextureMipmaps(ref texture);
                    var mips = clock.Elapsed.TotalMilliseconds;
                    clock.Restart();
                    for (var strip = 0; strip < 8; strip++)
                        Raylib.UpdateTextureRec(texture, new Rectangle(0, strip * 256, 4096, 256), p + strip * 256 * 4096 * 4);
                    var strips = clock.Elapsed.TotalMilliseconds / 8;
                    Raylib.BeginDrawing();
                    Raylib.DrawTexture(texture, 0, 0, Color.White);
                    Raylib.EndDrawing();
                    Raylib.UnloadTexture(texture);
                    clock.Restart();
                    var chain = Rlgl.LoadTexture(null, 4096, 2048, PixelFormat.UncompressedR8G8B8A8, 13);
                    var reserve = clock.Elapsed.TotalMilliseconds;
                    clock.Restart();
                    Write(chain, 0, 1024, p);
                    var firstHalf = clock.Elapsed.TotalMilliseconds;
                    clock.Restart();
                    Write(chain, 1024, 1024, p + 1024 * 4096 * 4);
                    var secondHalf = clock.Elapsed.TotalMilliseconds;
                    Rlgl.UnloadTexture(chain);
                    Console.WriteLine(FormattableString.Invariant($"load level 0 {load:F1} ms, mipmaps {mips:F1} ms, one strip of 256 rows {strips:F1} ms; empty 13-level chain {reserve:F1} ms, its first 16 MB {firstHalf:F1} ms, the next 16 MB {secondHalf:F1} ms"));
                    fixed (byte* l1 = level1)
                    {
                        var (level0, level1Ms, reserveAll, band) = LevelByLevel(p, l1);
                        Console.WriteLine(FormattableString.Invariant($"  level by level: level 0 with its pixels {level0:F1} ms, then level 1 {level1Ms:F1} ms; every level reserved at once {reserveAll:F1} ms, then a band of 512 rows {band:F1} ms"));
                    }
                }
            }
        }
        Raylib.CloseWindow();
    }
}
