namespace Palimpsest.Platform.Rendering;

/// <summary>
/// How often the frames that run are drawn: every one, unless something asks for fewer draws for a while (a screen whose
/// only change is a progress bar, while the work it follows needs the processor), so that drawing leaves the cores to that
/// work. Frames, input and tasks still run at the full frame rate; only the drawing is skipped.
/// </summary>
public sealed class DrawRate
{
    /// <summary>How much sooner than its interval a limited draw may come, so that a frame a little early is not put off by a
    /// whole frame.</summary>
    public const double EarlySeconds = 0.004;

    private readonly List<Lease> leases = new();
    private double? lastDraw;

    /// <summary>The fewest draws a second that a limit in force asks for; null when every frame is drawn.</summary>
    public int? DrawsPerSecond => leases.Count == 0 ? null : leases.Min(l => l.DrawsPerSecond);

    /// <summary>Asks for at most <paramref name="drawsPerSecond"/> draws a second until the returned handle is disposed.
    /// Limits held together give the lowest rate.</summary>
    public IDisposable Limit(int drawsPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(drawsPerSecond);
        var lease = new Lease(this, drawsPerSecond);
        leases.Add(lease);
        return lease;
    }

    /// <summary>Whether the frame that began at <paramref name="time"/> (seconds since start-up) is to be drawn; a frame
    /// found due counts as drawn. Without a limit every frame is due; under one, the first frame at least its interval after
    /// the last draw.</summary>
    public bool IsDue(double time)
    {
        if (DrawsPerSecond is { } rate && lastDraw is { } last && time - last < 1.0 / rate - EarlySeconds) return false;
        lastDraw = time;
        return true;
    }

    private sealed class Lease(DrawRate owner, int drawsPerSecond) : IDisposable
    {
        public int DrawsPerSecond { get; } = drawsPerSecond;

        public void Dispose() => owner.leases.Remove(this);
    }
}
