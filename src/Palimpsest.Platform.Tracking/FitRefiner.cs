using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>Sharpens a fit found by feature matching and checks it by its looks: the target picture is warped into the frame by
/// the fit, its strongest corners are flowed onto the frame itself, and the homography is fitted again on those sub-pixel
/// pairs; at last the warped picture must resemble the frame over the quad (normalised cross-correlation).</summary>
/// <remarks>Matched keypoints sit on a pyramid level's grid, a pixel or more off at small scales; the flowed pairs do not.</remarks>
public sealed class FitRefiner(TrackerSettings settings, HomographyEstimator estimator)
{
    private const int Rounds = 2;
    private const double Threshold = 1.5;
    private static readonly Size Window = new(15, 15);
    private static readonly TermCriteria Criteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 30, 0.01);

    /// <summary>The sharpened fit with its correlation, or null when the picture does not look like the frame where the fit puts
    /// it.</summary>
    public Fit? Refine(Mat grey, TargetModel model, Fit fit, int rounds = Rounds)
    {
        for (var round = 0; round < rounds; round++)
        {
            var better = Round(grey, model, fit);
            if (better is null) break;
            fit = better;
        }
        using var area = Area.Of(grey, model, fit);
        if (area is null) return null;
        var correlation = Correlation(area.Warped, area.Frame, area.Mask);
        return correlation >= settings.MinCorrelation ? fit with { Correlation = correlation } : null;
    }

    /// <summary>The part of the frame the fit's quad covers, with the picture warped into it and the mask of the quad; all the
    /// work is done on that box rather than on the whole frame.</summary>
    private sealed class Area : IDisposable
    {
        private const int Margin = 8;

        public required Mat Frame { get; init; }
        public required Mat Warped { get; init; }
        public required Mat Mask { get; init; }
        public required Point2f Offset { get; init; }

        public static Area? Of(Mat grey, TargetModel model, Fit fit)
        {
            var (width, height) = (grey.Width, grey.Height);
            var left = (int)Math.Max(0, Math.Floor(fit.Corners.Min(c => c.X)) - Margin);
            var top = (int)Math.Max(0, Math.Floor(fit.Corners.Min(c => c.Y)) - Margin);
            var right = (int)Math.Min(width, Math.Ceiling(fit.Corners.Max(c => c.X)) + Margin);
            var bottom = (int)Math.Min(height, Math.Ceiling(fit.Corners.Max(c => c.Y)) + Margin);
            if (right - left < 16 || bottom - top < 16) return null;
            var box = new Rect(left, top, right - left, bottom - top);
            var shifted = (double[,])fit.Homography.Clone();
            for (var c = 0; c < 3; c++)
            {
                shifted[0, c] -= left * fit.Homography[2, c];
                shifted[1, c] -= top * fit.Homography[2, c];
            }
            using var h = Mat.FromArray(shifted);
            var warped = new Mat();
            var mask = new Mat();
            using var full = new Mat(model.Picture.Size(), MatType.CV_8UC1, Scalar.All(255));
            Cv2.WarpPerspective(model.Picture, warped, h, box.Size, InterpolationFlags.Linear, BorderTypes.Constant);
            Cv2.WarpPerspective(full, mask, h, box.Size, InterpolationFlags.Nearest, BorderTypes.Constant);
            Cv2.Erode(mask, mask, null, iterations: 4);
            var frame = new Mat(grey, box);
            MatchLight(warped, frame, mask);
            return new Area { Frame = frame, Warped = warped, Mask = mask, Offset = new Point2f(left, top) };
        }

        public void Dispose()
        {
            Frame.Dispose();
            Warped.Dispose();
            Mask.Dispose();
        }
    }

    /// <summary>The normalised cross-correlation of two grey pictures over a mask, from −1 to 1.</summary>
    public static double Correlation(Mat a, Mat b, Mat mask)
    {
        if (Cv2.CountNonZero(mask) < 16) return -1;
        using var fa = new Mat();
        using var fb = new Mat();
        a.ConvertTo(fa, MatType.CV_32F);
        b.ConvertTo(fb, MatType.CV_32F);
        Cv2.MeanStdDev(fa, out var ma, out var sa, mask);
        Cv2.MeanStdDev(fb, out var mb, out var sb, mask);
        if (sa.Val0 < 1e-3 || sb.Val0 < 1e-3) return -1;
        Cv2.Subtract(fa, ma, fa);
        Cv2.Subtract(fb, mb, fb);
        Cv2.Multiply(fa, fb, fa);
        return Cv2.Mean(fa, mask).Val0 / (sa.Val0 * sb.Val0);
    }

    private Fit? Round(Mat grey, TargetModel model, Fit fit)
    {
        using var area = Area.Of(grey, model, fit);
        if (area is null) return null;
        var points = Cv2.GoodFeaturesToTrack(area.Warped, settings.FlowPoints, 0.01, 6, area.Mask, 5, false, 0.04);
        if (points.Length < settings.MinFlowPoints) return null;
        var next = points.ToArray();
        Cv2.CalcOpticalFlowPyrLK(area.Warped, area.Frame, points, ref next, out var status, out _, Window, 2, Criteria,
            OpticalFlowFlags.UseInitialFlow);
        var kept = Enumerable.Range(0, points.Length).Where(i => status[i] != 0).ToArray();
        var offset = area.Offset;
        var inFrame = kept.Select(i => points[i] + offset).ToArray();
        var onModel = HomographyEstimator.Project(TargetModel.Invert(fit.Homography), inFrame);
        return estimator.Estimate(onModel, kept.Select(i => next[i] + offset).ToArray(), model.Corners, grey.Size(), settings.MinFlowPoints, 0.5, Threshold);
    }

    /// <summary>Gives the warped picture the frame's brightness and contrast over the target, as flow compares intensities.</summary>
    private static void MatchLight(Mat warped, Mat grey, Mat mask)
    {
        Cv2.MeanStdDev(warped, out var pictureMean, out var pictureDeviation, mask);
        Cv2.MeanStdDev(grey, out var frameMean, out var frameDeviation, mask);
        if (pictureDeviation.Val0 < 1) return;
        var gain = frameDeviation.Val0 / pictureDeviation.Val0;
        warped.ConvertTo(warped, MatType.CV_8UC1, gain, frameMean.Val0 - gain * pictureMean.Val0);
    }
}
