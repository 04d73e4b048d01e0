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

    /// <summary>The sharpened fit, or null when the picture does not look like the frame where the fit puts it.</summary>
    public Fit? Refine(Mat grey, TargetModel model, Fit fit, int rounds = Rounds)
    {
        for (var round = 0; round < rounds; round++)
        {
            using var warped = Warp(grey, model, fit, out var mask);
            using (mask)
            {
                var better = Round(grey, warped, mask, fit, model);
                if (better is null) break;
                fit = better;
            }
        }
        using var final = Warp(grey, model, fit, out var finalMask);
        using (finalMask) return Correlation(final, grey, finalMask) >= settings.MinCorrelation ? fit : null;
    }

    private static Mat Warp(Mat grey, TargetModel model, Fit fit, out Mat mask)
    {
        using var h = Mat.FromArray(fit.Homography);
        var warped = new Mat();
        mask = new Mat();
        using var full = new Mat(model.Picture.Size(), MatType.CV_8UC1, Scalar.All(255));
        Cv2.WarpPerspective(model.Picture, warped, h, grey.Size(), InterpolationFlags.Linear, BorderTypes.Constant);
        Cv2.WarpPerspective(full, mask, h, grey.Size(), InterpolationFlags.Nearest, BorderTypes.Constant);
        Cv2.Erode(mask, mask, null, iterations: 4);
        MatchLight(warped, grey, mask);
        return warped;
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

    private Fit? Round(Mat grey, Mat warped, Mat mask, Fit fit, TargetModel model)
    {
        var points = Cv2.GoodFeaturesToTrack(warped, settings.FlowPoints, 0.01, 6, mask, 5, false, 0.04);
        if (points.Length < settings.MinFlowPoints) return null;
        var next = points.ToArray();
        Cv2.CalcOpticalFlowPyrLK(warped, grey, points, ref next, out var status, out _, Window, 2, Criteria,
            OpticalFlowFlags.UseInitialFlow);
        var kept = Enumerable.Range(0, points.Length).Where(i => status[i] != 0).ToArray();
        var onModel = HomographyEstimator.Project(TargetModel.Invert(fit.Homography), kept.Select(i => points[i]).ToArray());
        var refined = estimator.Estimate(onModel, kept.Select(i => next[i]).ToArray(), model.Corners, grey.Size(), settings.MinFlowPoints, 0.5, Threshold);
        return refined;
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
