using System.Diagnostics;
using Palimpsest.Platform.Rendering;
using Raylib_cs;

namespace Palimpsest.Benchmarks;

/// <summary>Times decoding one 4096 × 2048 JPEG with the engine's decoder (libjpeg-turbo where the system has it), with
/// SkiaSharp's bundled decoder (the engine's fallback, and its decoder before) and with raylib's (stb_image), in rounds
/// that alternate the three.</summary>
public static class DecodeBenchmark
{
    public static (double EngineMs, double SkiaMs, double RaylibMs) Run(byte[] jpeg, int repeats)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var engine = new List<double>();
        var skia = new List<double>();
        var raylib = new List<double>();
        Time(() => ImageDecoder.DecodeRgba(jpeg));
        Time(() => ImageDecoder.DecodeWithSkia(jpeg));
        Time(() => Raylib.UnloadImage(Raylib.LoadImageFromMemory(".jpg", jpeg)));
        for (var i = 0; i < repeats; i++)
        {
            engine.Add(Time(() => ImageDecoder.DecodeRgba(jpeg)));
            skia.Add(Time(() => ImageDecoder.DecodeWithSkia(jpeg)));
            raylib.Add(Time(() => Raylib.UnloadImage(Raylib.LoadImageFromMemory(".jpg", jpeg))));
        }
        return (Median(engine), Median(skia), Median(raylib));
    }

    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }
}
