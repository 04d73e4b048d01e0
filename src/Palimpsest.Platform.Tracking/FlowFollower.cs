using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>Follows a found target from one frame to the next with pyramidal Lucas–Kanade flow, keeping only the points that
/// flow back to where they started, and refits its homography on them.</summary>
internal sealed class FlowFollower(TrackerSettings settings, HomographyEstimator estimator)
{
    private static readonly Size Window = new(21, 21);
    private static readonly TermCriteria Criteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 30, 0.01);

    /// <summary>The track moved onto <paramref name="current"/>, or null when too few points survived or the quad went wrong.</summary>
    public Fit? Follow(Mat previous, Mat current, TargetTrack track, Point2f[] modelCorners)
    {
        if (track.Frame.Length < settings.MinFlowPoints) return null;
        var forward = Flow(previous, current, track.Frame, out var forwardOk);
        var back = Flow(current, previous, forward, out var backOk);
        var model = new List<Point2f>();
        var frame = new List<Point2f>();
        for (var i = 0; i < forward.Length; i++)
        {
            if (!forwardOk[i] || !backOk[i]) continue;
            var (dx, dy) = (back[i].X - track.Frame[i].X, back[i].Y - track.Frame[i].Y);
            if (dx * dx + dy * dy > settings.FlowRoundTrip * settings.FlowRoundTrip) continue;
            model.Add(track.Model[i]);
            frame.Add(forward[i]);
        }
        return estimator.Estimate(model.ToArray(), frame.ToArray(), modelCorners, current.Size(), settings.MinFlowPoints, 0.5);
    }

    private static Point2f[] Flow(Mat from, Mat to, Point2f[] points, out bool[] ok)
    {
        var next = new Point2f[points.Length];
        Cv2.CalcOpticalFlowPyrLK(from, to, points, ref next, out var status, out _, Window, 3, Criteria);
        ok = status.Select(s => s != 0).ToArray();
        return next;
    }
}
