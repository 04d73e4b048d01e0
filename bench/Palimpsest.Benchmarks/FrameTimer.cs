using System.Diagnostics;
using Palimpsest.Platform.Hosting;

namespace Palimpsest.Benchmarks;

/// <summary>Measures wall-clock time from frame end to frame end, after a warm-up, inside the engine's own frame loop.</summary>
public sealed class FrameTimer(int warmupFrames) : IFrameSystem
{
    private readonly Stopwatch watch = new();
    private int frames;

    public int MeasuredFrames { get; private set; }
    public double Seconds => watch.Elapsed.TotalSeconds;
    public double MillisecondsPerFrame => MeasuredFrames == 0 ? double.NaN : Seconds * 1000.0 / MeasuredFrames;

    void IFrameSystem.OnFrameEnd(Engine engine)
    {
        frames++;
        if (frames == warmupFrames) watch.Start();
        else if (frames > warmupFrames) MeasuredFrames++;
    }
}
