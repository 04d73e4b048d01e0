using System.Globalization;
using OpenCvSharp;
using Palimpsest.Platform.Tracking;
using Palimpsest.Platform.Tracking.Tests;

namespace Palimpsest.TrackingBench;

/// <summary>Prints, for one synthetic frame, how many pairs and inliers each target gets: to see why a target is or is not found.</summary>
internal static class Diagnose
{
    public static void Run(TargetDatabase database, TrackerSettings settings, int target, SyntheticView view, Spoiler spoiler)
    {
        var models = ImageTargetTracker.LoadModels(database, settings);
        using var picture = Cv2.ImRead(database.Targets[target].Path, ImreadModes.Color);
        using var frame = SyntheticFrames.Shot(picture, view, new Size(640, 480), 17 + target, spoiler, out var truth);
        using var grey = new Mat();
        Cv2.CvtColor(frame, grey, ColorConversionCodes.BGR2GRAY);
        using var detector = new FeatureDetector(settings.Features, settings.FrameFeatures);
        using var features = detector.Detect(grey);
        var matcher = new TargetMatcher(settings.RatioTest);
        var estimator = new HomographyEstimator(settings);
        Console.WriteLine($"frame features {features.KeyPoints.Length}");
        foreach (var model in models)
        {
            var (m, f) = matcher.Match(features, model);
            var fit = estimator.Estimate(m, f, model.Corners, grey.Size(), 4, 0);
            var error = fit is null ? double.NaN : truth.Select((t, i) => Math.Sqrt(Math.Pow(t.X - fit.Corners[i].X, 2) + Math.Pow(t.Y - fit.Corners[i].Y, 2))).Max();
            var refined = fit is null ? null : new FitRefiner(settings, estimator).Refine(grey, model, fit);
            Console.WriteLine($"  refined {(refined is null ? "rejected" : SyntheticFrames.CornerError(truth, refined.Corners.Select(c => new System.Numerics.Vector2(c.X, c.Y)).ToArray()).ToString("F2", CultureInfo.InvariantCulture))}");
            Console.WriteLine($"{model.Name}: model {model.Points.Length}, pairs {m.Length}, inliers {fit?.Model.Length ?? 0}, error {error:F2}");
        }
        frame.SaveImage("/tmp/diagnose.png");
    }
}
