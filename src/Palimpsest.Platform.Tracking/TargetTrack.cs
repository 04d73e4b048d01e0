using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>What the tracker knows of one found target between frames: the homography, the corners, and the points it follows
/// by optical flow with their places on the target picture.</summary>
internal sealed class TargetTrack
{
    public required double[,] Homography { get; set; }
    public required Point2f[] Corners { get; set; }
    public required Point2f[] Model { get; set; }
    public required Point2f[] Frame { get; set; }
    public int FramesSinceMatch { get; set; }

    /// <summary>The inliers of the last match: which of two overlapping tracks is the better supported.</summary>
    public int Support { get; set; }
}
