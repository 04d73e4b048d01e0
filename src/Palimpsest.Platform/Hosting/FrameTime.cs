namespace Palimpsest.Platform.Hosting;

/// <summary>The time of the current frame, handed in by the host; engine code never reads the wall clock for it.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds the current frame stands for.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since start-up at the beginning of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Frames begun since start-up; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        if (FrameCount > 0) Time += deltaTime;
        DeltaTime = deltaTime;
        FrameCount++;
    }
}
