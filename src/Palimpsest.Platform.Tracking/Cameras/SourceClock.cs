using System.Diagnostics;

namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>The time a recorded or virtual source paces its frames by; tests hand in one that jumps instead of sleeping.</summary>
public interface ISourceClock
{
    TimeSpan Elapsed { get; }

    /// <summary>Blocks the calling (worker) thread until <paramref name="due"/>; returns at once when it has passed.</summary>
    void WaitUntil(TimeSpan due);
}

/// <summary>The real monotonic clock, sleeping the worker thread between frames.</summary>
public sealed class StopwatchSourceClock : ISourceClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public TimeSpan Elapsed => watch.Elapsed;

    public void WaitUntil(TimeSpan due)
    {
        var left = due - watch.Elapsed;
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }
}
