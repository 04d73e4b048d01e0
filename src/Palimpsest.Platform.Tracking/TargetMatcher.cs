using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>Pairs a frame's features with a target's by nearest descriptor, keeping a pair only when it is clearly better than
/// the nearest rival elsewhere on the target (the ratio test).</summary>
/// <remarks>A target's features are taken at several scales, so the same spot of the picture is often described two or three
/// times; the rival is therefore the nearest descriptor of another spot, not merely the second nearest.</remarks>
public sealed class TargetMatcher : IDisposable
{
    private const int Neighbours = 4;
    private const float SameSpot = 6f;
    private readonly BFMatcher matcher = new(NormTypes.Hamming);
    private readonly double ratio;

    public TargetMatcher(double ratio) => this.ratio = ratio;

    /// <summary>The model points and frame points of the pairs that pass the ratio test.</summary>
    public (Point2f[] Model, Point2f[] Frame) Match(Features frame, TargetModel target)
    {
        if (frame.KeyPoints.Length == 0 || target.Points.Length < 2) return ([], []);
        var kept = new List<(Point2f Model, Point2f Frame)>();
        foreach (var candidates in matcher.KnnMatch(frame.Descriptors, target.Descriptors, Neighbours))
        {
            if (candidates.Length == 0) continue;
            var best = candidates[0];
            var at = target.Points[best.TrainIdx];
            var rivalDistance = float.MaxValue;
            for (var i = 1; i < candidates.Length; i++)
            {
                if (Distance(target.Points[candidates[i].TrainIdx], at) <= SameSpot) continue;
                rivalDistance = candidates[i].Distance;
                break;
            }
            if (best.Distance >= ratio * rivalDistance) continue;
            kept.Add((at, frame.KeyPoints[best.QueryIdx].Pt));
        }
        return (kept.Select(k => k.Model).ToArray(), kept.Select(k => k.Frame).ToArray());
    }

    private static float Distance(Point2f a, Point2f b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    public void Dispose() => matcher.Dispose();
}
