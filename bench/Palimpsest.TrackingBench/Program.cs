using System.Globalization;
using Palimpsest.Platform.Tracking;
using Palimpsest.Platform.Tracking.Tests;
using Palimpsest.Tour.Targets;
using Palimpsest.TrackingBench;

// Usage: sequence [ROUNDS] [orb] | held | profile [akaze] | diagnose TARGET YAW PITCH ROLL COVERAGE [SPOILER] [akaze]. Build in Release.
var command = args.Length > 0 ? args[0] : "sequence";
var folder = Directory.CreateTempSubdirectory("tracking-bench-").FullName;
TourTargets.WritePictures(folder);
var database = TourTargetSetup.Database(folder);
double Arg(int i, double fallback) => args.Length > i ? double.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
switch (command)
{
    case "sequence":
    {
        var rounds = (int)Arg(1, 2);
        Console.WriteLine($"Tracker over {SequenceRun.Before} + {SequenceRun.Visible} + {SequenceRun.After} frames, six targets in the database, {rounds} rounds alternating:");
        foreach (var size in new[] { new OpenCvSharp.Size(640, 480), new OpenCvSharp.Size(1280, 720) })
        {
            for (var round = 0; round < rounds; round++)
            {
                foreach (var kind in args.Contains("orb") ? [FeatureKind.Orb] : new[] { FeatureKind.Orb, FeatureKind.Akaze })
                {
                    var r = SequenceRun.Run(database, new TrackerSettings { Features = kind }, size, round % 6);
                    Console.WriteLine(FormattableString.Invariant(
                        $"  {size.Width} x {size.Height} {kind,-5} target {round % 6}: {r.Fps,6:F1} FPS ({r.MeanMs:F1} ms/frame, {r.CpuMs:F1} ms CPU/frame), latency {r.LatencyFrames} frames, reported {r.ReportedShare:P0} of visible frames, corner error mean {r.MeanError:F2} max {r.MaxError:F2} px, false reports {r.FalseReports}"));
                }
            }
        }
        break;
    }
    case "held":
    {
        var settings = new TrackerSettings();
        var models = ImageTargetTracker.LoadModels(database, settings);
        Console.WriteLine($"Each target held still, {HeldRun.Views.Length} views x {HeldRun.Backgrounds} backgrounds, {HeldRun.Frames} frames each, a fresh tracker each time:");
        foreach (var size in new[] { new OpenCvSharp.Size(640, 480), new OpenCvSharp.Size(1280, 720) })
        {
            var r = HeldRun.Run(database, models, settings, size);
            Console.WriteLine(FormattableString.Invariant(
                $"  {size.Width} x {size.Height}: {r.Sightings} sightings, {r.FramesShown} frames; another target reported on {r.WrongFrames} frames ({r.WrongSightings} sightings); right target never reported in {r.Missed}; frames to report it mean {r.MeanFramesToReport:F2} max {r.MaxFramesToReport}; {r.MeanMs:F1} ms/frame, {r.CpuMs:F1} ms CPU/frame"));
        }
        foreach (var model in models) model.Dispose();
        break;
    }
    case "profile":
        if (args.Contains("single")) OpenCvSharp.Cv2.SetNumThreads(1);
        Profile.Run(database, new TrackerSettings { Features = args.Contains("akaze") ? FeatureKind.Akaze : FeatureKind.Orb }, new OpenCvSharp.Size(640, 480));
        break;
    case "diagnose":
        Diagnose.Run(database, new TrackerSettings { Features = args.Contains("akaze") ? FeatureKind.Akaze : FeatureKind.Orb }, (int)Arg(1, 0),
            new SyntheticView(Arg(2, 0), Arg(3, 0), Arg(4, 0), Arg(5, 0.3), 0.05, -0.03),
            args.Length > 6 ? Enum.Parse<Spoiler>(args[6]) : Spoiler.None);
        break;
}
Directory.Delete(folder, true);
