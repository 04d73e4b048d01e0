using System.Diagnostics;
using Palimpsest.Platform.Rendering;
using Raylib_cs;

namespace Palimpsest.Benchmarks;

/// <summary>Times decoding one 4096 × 2048 JPEG into RGBA pixels with the engine's decoder (SkiaSharp) and with raylib's (stb_image).</summary>
public static class DecodeBenchmark
{
    public static (double SkiaMs, double RaylibMs) Run(byte[] jpeg, int repeats)
    {
        ImageDecoder.DecodeRgba(jpeg);
        var skia = Median(repeats, () => ImageDecoder.DecodeRgba(jpeg));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.UnloadImage(Raylib.LoadImageFromMemory(".jpg", jpeg));
        var raylib = Median(repeats, () => Raylib.UnloadImage(Raylib.LoadImageFromMemory(".jpg", jpeg)));
        return (skia, raylib);
    }

    private static double Median(int repeats, Action action)
    {
        var times = new List<double>();
        for (var i = 0; i < repeats; i++)
        {
            var watch = Stopwatch.StartNew();
            action();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
