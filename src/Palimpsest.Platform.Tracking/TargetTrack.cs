using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>What the tracker knows of one found target between frames: the homography, the corners, and the points it follows
/// by optical flow with their places on the target picture; and, until it is reported, how sure the tracker is that it is
/// this target and no other.</summary>
internal sealed class TargetTrack
{
    public required double[,] Homography { get; set; }
    public required Point2f[] Corners { get; set; }
    public required Point2f[] Model { get; set; }
    public required Point2f[] Frame { get; set; }
    public int FramesSinceMatch { get; set; }

    /// <summary>The inliers of the last match: which of two overlapping tracks with the same looks is the better supported.</summary>
    public int Support { get; set; }

    /// <summary>How closely the picture resembles the frame where the latest fit puts it: which of two overlapping tracks is the
    /// better sight.</summary>
    public double Correlation { get; set; }

    /// <summary>Frames in a row the track has been held, counting the one it was found in.</summary>
    public int FramesHeld { get; set; }

    /// <summary>The targets that have been looked for since this one was found, by database index: a poster much like another
    /// passes the checks too, so a track is not reported before every other target has had its chance at the same place.</summary>
    public required bool[] Weighed { get; init; }

    /// <summary>Whether the track has been sure long enough to be reported; it stays so while it is held.</summary>
    public bool Confirmed { get; set; }
}
