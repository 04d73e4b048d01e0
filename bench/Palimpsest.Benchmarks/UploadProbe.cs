using System.Diagnostics;
using Raylib_cs;

namespace Palimpsest.Benchmarks;

/// <summary>Times the parts of sending one 4096 × 2048 RGBA picture to the GPU in the window: the level-0 upload, the mipmap
/// generation, and the level-0 upload split in strips.</summary>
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
    private static partial void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, byte* pixels);

    public static void Run(int rounds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "upload probe");
        var pixels = new byte[4096 * 2048 * 4];
        new Random(1).NextBytes(pixels);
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
                }
            }
        }
        Raylib.CloseWindow();
    }
}
