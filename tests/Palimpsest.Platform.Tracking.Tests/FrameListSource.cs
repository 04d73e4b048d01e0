using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Tests;

/// <summary>A camera source over frames in memory: it gives them in turn, optionally waits for the test before each read after
/// the first ones, and records what happens to it.</summary>
public sealed class FrameListSource(IReadOnlyList<Mat> frames, bool loop = true) : ICameraSource
{
    private readonly SemaphoreSlim permits = new(0);
    private volatile bool held;
    private int next;

    public string Description => "frames in memory";
    public float VerticalFieldOfView => SyntheticView.FieldOfView;
    public int Reads { get; private set; }
    public volatile bool Disposed;
    public int ReadsAfterDispose { get; private set; }

    /// <summary>From now on each read waits for one <see cref="Release"/> (or for the backend to stop).</summary>
    public void Hold() => held = true;

    public void Release(int reads = 1) => permits.Release(reads);

    public bool Read(Mat frame)
    {
        if (Disposed) ReadsAfterDispose++;
        if (held)
            while (!permits.Wait(50)) { }
        Reads++;
        if (next >= frames.Count)
        {
            if (!loop || frames.Count == 0) return false;
            next = 0;
        }
        frames[next++].CopyTo(frame);
        return true;
    }

    public void Dispose() => Disposed = true;
}
