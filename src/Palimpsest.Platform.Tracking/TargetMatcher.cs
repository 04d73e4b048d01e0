using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>Pairs a frame's features with a target's by nearest descriptor, keeping a pair only when it is clearly better than
/// the nearest rival elsewhere on the target (the ratio test).</summary>
/// <remarks>A target's features are taken at several scales, so the same spot of the picture is often described two or three
/// times; the rival is therefore the nearest descriptor of another spot, not merely the second nearest.</remarks>
public sealed class TargetMatcher
{
    private const int Neighbours = 4;
    private const float SameSpot = 6f;
    private readonly double ratio;
    private int[] rows = [];
    private int[] distances = [];

    public TargetMatcher(double ratio) => this.ratio = ratio;

    /// <summary>The model points and frame points of the pairs that pass the ratio test.</summary>
    public (Point2f[] Model, Point2f[] Frame) Match(Features frame, TargetModel target)
    {
        if (frame.KeyPoints.Length == 0 || target.Points.Length < 2) return ([], []);
        var queries = frame.Packed;
        var size = queries.Rows * Neighbours;
        if (rows.Length < size) (rows, distances) = (new int[size], new int[size]);
        target.Packed.Nearest(queries, Neighbours, rows, distances);
        var kept = new List<(Point2f Model, Point2f Frame)>();
        for (var q = 0; q < queries.Rows; q++)
        {
            var first = q * Neighbours;
            var at = target.Points[rows[first]];
            var rivalDistance = double.MaxValue;
            for (var i = first + 1; i < first + Neighbours && rows[i] >= 0; i++)
            {
                if (Distance(target.Points[rows[i]], at) <= SameSpot) continue;
                rivalDistance = distances[i];
                break;
            }
            if (distances[first] >= ratio * rivalDistance) continue;
            kept.Add((at, frame.KeyPoints[q].Pt));
        }
        return (kept.Select(k => k.Model).ToArray(), kept.Select(k => k.Frame).ToArray());
    }

    private static float Distance(Point2f a, Point2f b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}
