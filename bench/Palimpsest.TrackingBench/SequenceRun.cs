using System.Diagnostics;
using OpenCvSharp;
using Palimpsest.Platform.Tracking;
using Palimpsest.Platform.Tracking.Tests;

namespace Palimpsest.TrackingBench;

/// <summary>Runs the tracker over a made-up camera sequence: clutter, then one target sweeping through the view (turning,
/// tilting, shrinking, a blurred frame now and then), then clutter again; times every frame and scores the answers.</summary>
internal static class SequenceRun
{
    public const int Before = 30;
    public const int Visible = 120;
    public const int After = 30;

    public sealed record Result(double Fps, double MeanMs, double CpuMs, int LatencyFrames, double ReportedShare, double MeanError, double MaxError, int FalseReports);

    public static Result Run(TargetDatabase database, TrackerSettings settings, Size size, int target)
    {
        using var picture = Cv2.ImRead(database.Targets[target].Path, ImreadModes.Color);
        var frames = new List<(Mat Frame, Point2f[]? Truth)>();
        for (var i = 0; i < Before; i++) frames.Add((SyntheticFrames.Background(size, 500), null));
        for (var i = 0; i < Visible; i++)
        {
            var t = i / (double)Visible;
            var view = new SyntheticView(Yaw: -35 + 70 * t, Pitch: 15 * Math.Sin(6 * t), Roll: 10 * t, Coverage: 0.3 - 0.18 * t,
                OffsetX: -0.12 + 0.24 * t, OffsetY: 0.05 * Math.Cos(4 * t));
            frames.Add((SyntheticFrames.Shot(picture, view, size, 500, i % 15 == 7 ? Spoiler.Blur : Spoiler.None, out var truth), truth));
        }
        for (var i = 0; i < After; i++) frames.Add((SyntheticFrames.Background(size, 500), null));

        using var tracker = new ImageTargetTracker(database, settings);
        var name = database.Targets[target].Name;
        var times = new List<double>();
        var errors = new List<double>();
        int? first = null;
        var falseReports = 0;
        var clock = new Stopwatch();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        for (var i = 0; i < frames.Count; i++)
        {
            clock.Restart();
            var found = tracker.Track(frames[i].Frame, SyntheticView.FieldOfView);
            times.Add(clock.Elapsed.TotalMilliseconds);
            falseReports += found.Count(f => f.Name != name || frames[i].Truth is null);
            if (frames[i].Truth is { } truth && found.FirstOrDefault(f => f.Name == name) is { } hit)
            {
                first ??= i - Before;
                errors.Add(SyntheticFrames.CornerError(truth, hit.Corners));
            }
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames.Count;
        foreach (var (frame, _) in frames) frame.Dispose();
        var mean = times.Average();
        return new Result(1000 / mean, mean, cpu, first ?? -1, errors.Count / (double)Visible,
            errors.Count > 0 ? errors.Average() : double.NaN, errors.Count > 0 ? errors.Max() : double.NaN, falseReports);
    }
}
