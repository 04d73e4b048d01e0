namespace Palimpsest.Platform.Rendering;

/// <summary>When to give the memory of uploaded pixels back to the system. The collector keeps the regions it freed
/// committed, so a scene's panoramas, gone from the managed heap once on the graphics side, would still weigh on the
/// process for the rest of the run; one aggressive collection, once a scene's pictures are all up, returns them.</summary>
public sealed class FreedPixelsCollection
{
    /// <summary>Below this, what a collection would return is not worth a frame's pause.</summary>
    public const long DefaultThresholdBytes = 32L * 1024 * 1024;

    /// <summary>Frames in a row without an upload before a scene's pictures count as all up: the levels of a panorama
    /// are made on a worker between its uploads, and a pause there would come before the next picture.</summary>
    public const int DefaultQuietFrames = 30;

    private long released;
    private int quiet;

    public FreedPixelsCollection(long thresholdBytes = DefaultThresholdBytes, int quietFrames = DefaultQuietFrames)
    {
        ThresholdBytes = thresholdBytes;
        QuietFrames = quietFrames;
    }

    public long ThresholdBytes { get; }
    public int QuietFrames { get; }

    /// <summary>Bytes of pixels let go of since the last collection.</summary>
    public long ReleasedBytes => released;

    public void Released(long bytes) => released += bytes;

    /// <summary>At the end of each frame: true, once, when enough has been let go of and nothing has gone up for
    /// <see cref="QuietFrames"/> frames, so that the pause comes after the last picture of a scene rather than between two.</summary>
    public bool ShouldCollect(bool uploadedThisFrame)
    {
        quiet = uploadedThisFrame ? 0 : quiet + 1;
        if (quiet < QuietFrames || released < ThresholdBytes) return false;
        released = 0;
        return true;
    }
}
