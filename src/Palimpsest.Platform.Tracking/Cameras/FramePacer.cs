namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>Hands out frames at a steady rate: the first at once, each next one a period after the one before.</summary>
/// <remarks>A reader that fell more than a period behind (a slow tracker, a paused debugger) starts a new schedule from now
/// rather than catching up with a burst of frames.</remarks>
public sealed class FramePacer
{
    private readonly ISourceClock clock;
    private TimeSpan? next;

    public FramePacer(ISourceClock clock, double framesPerSecond)
    {
        if (!(framesPerSecond > 0) || double.IsInfinity(framesPerSecond))
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "a frame rate is above 0");
        this.clock = clock;
        Period = TimeSpan.FromSeconds(1 / framesPerSecond);
    }

    public TimeSpan Period { get; }

    /// <summary>Waits until the next frame is due.</summary>
    public void Wait()
    {
        var now = clock.Elapsed;
        if (next is not { } due || now - due > Period) due = now;
        else clock.WaitUntil(due);
        next = due + Period;
    }
}
