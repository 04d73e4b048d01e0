using System.Diagnostics;
using OpenCvSharp;
using Palimpsest.Platform.Tracking;
using Palimpsest.Platform.Tracking.Tests;

namespace Palimpsest.TrackingBench;

/// <summary>Times the stages of a detection on one frame: grey conversion, features, matching and fitting per target.</summary>
internal static class Profile
{
    public static void Run(TargetDatabase database, TrackerSettings settings, Size size)
    {
        var models = ImageTargetTracker.LoadModels(database, settings);
        using var picture = Cv2.ImRead(database.Targets[0].Path, ImreadModes.Color);
        using var frame = SyntheticFrames.Shot(picture, new SyntheticView(20, 10, 0, 0.2), size, 3, Spoiler.None, out _);
        using var detector = new FeatureDetector(settings.Features, settings.FrameFeatures);
        var matcher = new TargetMatcher(settings.RatioTest);
        var estimator = new HomographyEstimator(settings);
        var refiner = new FitRefiner(settings, estimator);
        using var grey = new Mat();
        var stages = new Dictionary<string, double>();
        void Time(string stage, Action action)
        {
            var clock = Stopwatch.StartNew();
            action();
            stages[stage] = stages.GetValueOrDefault(stage) + clock.Elapsed.TotalMilliseconds;
        }
        const int rounds = 10;
        for (var round = 0; round < rounds; round++)
        {
            Time("grey", () => Cv2.CvtColor(frame, grey, ColorConversionCodes.BGR2GRAY));
            Features? features = null;
            Time("features", () => features = detector.Detect(grey));
            foreach (var model in models)
            {
                (Point2f[] Model, Point2f[] Frame) pairs = ([], []);
                Time("match", () => pairs = matcher.Match(features!, model));
                Fit? fit = null;
                Time("fit", () => fit = estimator.Estimate(pairs.Model, pairs.Frame, model.Corners, grey.Size(), settings.MinInliers, settings.MinInlierShare));
                if (fit is not null) Time("refine", () => refiner.Refine(grey, model, fit));
            }
            features!.Dispose();
        }
        Console.WriteLine($"{size.Width} x {size.Height} {settings.Features}, model descriptors {models.Sum(m => m.Points.Length)}:");
        foreach (var (stage, ms) in stages) Console.WriteLine(FormattableString.Invariant($"  {stage,-9} {ms / rounds,7:F2} ms per frame"));
    }
}
