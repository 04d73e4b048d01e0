namespace Palimpsest.Platform.Tracking;

/// <summary>The thresholds of the tracker with their defaults, in one place so that the benchmarks and tests can vary them.</summary>
public sealed record TrackerSettings
{
    /// <summary>Which feature detector finds and describes the corners of the frames and of the targets.</summary>
    public FeatureKind Features { get; init; } = FeatureKind.Orb;

    /// <summary>Features looked for in a camera frame.</summary>
    public int FrameFeatures { get; init; } = 1500;

    /// <summary>Features kept per scale of a target picture.</summary>
    public int TargetFeatures { get; init; } = 1200;

    /// <summary>The width in pixels a target picture is scaled to before its features are taken.</summary>
    public int TargetWidth { get; init; } = 640;

    /// <summary>A match is kept when its distance is under this share of the second best's (Lowe's ratio test).</summary>
    public double RatioTest { get; init; } = 0.75;

    /// <summary>How far, in frame pixels, a match may fall from the homography and still count as an inlier.</summary>
    public double InlierThreshold { get; init; } = 3.0;

    /// <summary>Inliers a homography needs before a target counts as found.</summary>
    public int MinInliers { get; init; } = 12;

    /// <summary>Inliers below which a detection's homography is rejected as a share of the ratio-test survivors.</summary>
    public double MinInlierShare { get; init; } = 0.25;

    /// <summary>Points followed by optical flow on a found target.</summary>
    public int FlowPoints { get; init; } = 160;

    /// <summary>Flowed points a tracked target must keep, else it is lost and looked for again.</summary>
    public int MinFlowPoints { get; init; } = 24;

    /// <summary>A flowed point is dropped when flowing it back misses its start by more than this many pixels.</summary>
    public double FlowRoundTrip { get; init; } = 1.0;

    /// <summary>Targets matched against one frame at most; the others wait their turn in the next frames. Matching is the
    /// dearest step, so this bounds a frame's time at the cost of a frame or two of delay when several targets are sought.</summary>
    public int SearchesPerFrame { get; init; } = 2;

    /// <summary>Frames in a row a target found afresh must be held before it is reported (besides every other target having been
    /// looked for meanwhile): one frame's fit on a poster much like another is no proof of which one it is.</summary>
    public int ConfirmFrames { get; init; } = 2;

    /// <summary>Frames after which a tracked target is matched afresh, so that the flow cannot drift for long.</summary>
    public int RefreshInterval { get; init; } = 10;

    /// <summary>The share of the target picture the inliers must spread over (their convex hull): a homography held up by one
    /// small patch (a word two plaques share) is no sight of the whole target.</summary>
    public double MinSpread { get; init; } = 0.15;

    /// <summary>How closely the target picture, warped by a fresh fit, must resemble the frame over its quad (normalised
    /// cross-correlation) for the fit to count: a plaque that shares a layout with the one in view fails it.</summary>
    public double MinCorrelation { get; init; } = 0.35;

    /// <summary>The smallest area of a found quad, as a share of the frame, below which it is taken for noise.</summary>
    public double MinQuadShare { get; init; } = 0.004;
}

/// <summary>The feature detectors the tracker can run on.</summary>
public enum FeatureKind { Orb, Akaze }
