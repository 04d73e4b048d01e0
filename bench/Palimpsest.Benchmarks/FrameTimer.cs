using System.Diagnostics;
using Palimpsest.Platform.Hosting;

namespace Palimpsest.Benchmarks;

/// <summary>Measures wall-clock time from frame end to frame end, after a warm-up, inside the engine's own frame loop.</summary>
public sealed class FrameTimer(int warmupFrames) : IFrameSystem
{
    private readonly Stopwatch watch = new();
    private TimeSpan cpuAtStart;
    private TimeSpan cpu;
    private int frames;

    public int MeasuredFrames { get; private set; }
    public double Seconds => watch.Elapsed.TotalSeconds;
    public double MillisecondsPerFrame => MeasuredFrames == 0 ? double.NaN : Seconds * 1000.0 / MeasuredFrames;

    /// <summary>The process's processor time per frame (every thread, the rasteriser's included): steadier than the wall
    /// clock on a machine shared with other work.</summary>
    public double CpuMillisecondsPerFrame => MeasuredFrames == 0 ? double.NaN : cpu.TotalMilliseconds / MeasuredFrames;

    void IFrameSystem.OnFrameEnd(Engine engine)
    {
        frames++;
        if (frames == warmupFrames)
        {
            watch.Start();
            cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        }
        else if (frames > warmupFrames)
        {
            MeasuredFrames++;
            cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart;
        }
    }
}
