using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>Fits the homography from a target's picture to the frame over matched points with RANSAC, and accepts it only
/// with enough inliers and a plausible quad.</summary>
public sealed class HomographyEstimator(TrackerSettings settings)
{
    /// <summary>The fitted homography and the inlier pairs, or null when the pairs do not show the target.</summary>
    public Fit? Estimate(Point2f[] model, Point2f[] frame, Point2f[] modelCorners, Size frameSize, int minInliers, double minShare,
        double? threshold = null)
    {
        if (model.Length < Math.Max(4, minInliers)) return null;
        using var mask = new Mat();
        // OpenCV's USAC variant of RANSAC: on the mostly wrong pairs of a target that is not in view, plain RANSAC runs all its
        // iterations at some 20 ms a target, where this one gives up early at well under a millisecond.
        using var found = Cv2.FindHomography(InputArray.Create(model), InputArray.Create(frame), HomographyMethods.USAC_FAST,
            threshold ?? settings.InlierThreshold, mask, maxIters: 1000, confidence: 0.995);
        if (found.Empty()) return null;
        mask.GetArray(out byte[] inlierFlags);
        var inliers = Enumerable.Range(0, inlierFlags.Length).Where(i => inlierFlags[i] != 0).ToArray();
        if (inliers.Length < minInliers || inliers.Length < minShare * model.Length) return null;
        var inlierModel = inliers.Select(i => model[i]).ToArray();
        if (QuadCheck.Area(Cv2.ConvexHull(inlierModel)) < settings.MinSpread * QuadCheck.Area(modelCorners)) return null;
        var homography = new double[3, 3];
        for (var r = 0; r < 3; r++) for (var c = 0; c < 3; c++) homography[r, c] = found.At<double>(r, c);
        var corners = Project(homography, modelCorners);
        var minArea = settings.MinQuadShare * frameSize.Width * frameSize.Height;
        if (!QuadCheck.IsPlausible(corners, minArea)) return null;
        return new Fit(homography, corners, inlierModel, inliers.Select(i => frame[i]).ToArray());
    }

    /// <summary>Maps points through a homography; a point sent behind the view (to or past infinity) comes out as NaN.</summary>
    public static Point2f[] Project(double[,] h, IReadOnlyList<Point2f> points)
    {
        var projected = new Point2f[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var (x, y) = ((double)points[i].X, (double)points[i].Y);
            var w = h[2, 0] * x + h[2, 1] * y + h[2, 2];
            if (w <= 1e-9) w = double.NaN;
            projected[i] = new Point2f((float)((h[0, 0] * x + h[0, 1] * y + h[0, 2]) / w), (float)((h[1, 0] * x + h[1, 1] * y + h[1, 2]) / w));
        }
        return projected;
    }
}

/// <summary>A homography from the model to the frame, the corners it puts the target at, and the pairs that agree with it.</summary>
public sealed record Fit(double[,] Homography, Point2f[] Corners, Point2f[] Model, Point2f[] Frame)
{
    /// <summary>How closely the warped target picture resembles the frame over the quad, once the fit has been checked by its
    /// looks (from −1 to 1; 0 before).</summary>
    public double Correlation { get; init; }
}
