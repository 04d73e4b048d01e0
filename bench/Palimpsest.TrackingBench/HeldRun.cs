using System.Diagnostics;
using OpenCvSharp;
using Palimpsest.Platform.Tracking;
using Palimpsest.Platform.Tracking.Tests;

namespace Palimpsest.TrackingBench;

/// <summary>Holds each of the six targets still before the camera, at several angles and sizes over cluttered backgrounds, for
/// a few frames each with the camera's grain changing, a fresh tracker every time; counts the frames that report another
/// target and the frames it takes to report the right one.</summary>
internal static class HeldRun
{
    public const int Frames = 8;
    public const int Backgrounds = 3;

    /// <summary>Yaw, pitch and the share of the frame the target covers.</summary>
    public static readonly (double Yaw, double Pitch, double Coverage)[] Views =
        [(0, 0, 0.30), (0, 0, 0.12), (40, 10, 0.25), (-30, 25, 0.20), (55, 0, 0.20), (0, 0, 0.08)];

    public sealed record Result(int Sightings, int FramesShown, int WrongFrames, int WrongSightings, int Missed, double MeanFramesToReport,
        int MaxFramesToReport, double MeanMs, double CpuMs);

    public static Result Run(TargetDatabase database, IReadOnlyList<TargetModel> models, TrackerSettings settings, Size size)
    {
        using var pictures = new Pictures(database);
        int sightings = 0, shown = 0, wrongFrames = 0, wrongSightings = 0, missed = 0;
        var toReport = new List<int>();
        var wall = TimeSpan.Zero;
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        for (var target = 0; target < database.Targets.Count; target++)
        {
            var name = database.Targets[target].Name;
            foreach (var (yaw, pitch, coverage) in Views)
            {
                for (var background = 0; background < Backgrounds; background++)
                {
                    var view = new SyntheticView(yaw, pitch, 0, coverage, OffsetX: 0.04 * (background - 1), OffsetY: 0.02);
                    var frames = Enumerable.Range(0, Frames).Select(n =>
                    {
                        var frame = SyntheticFrames.Shot(pictures[target], view, size, 300 + 7 * background + target, Spoiler.None, out _);
                        SyntheticFrames.AddNoise(frame, new Random(n), 3);
                        return frame;
                    }).ToList();
                    using var tracker = new ImageTargetTracker(models, settings);
                    int? first = null;
                    var wrong = false;
                    for (var n = 0; n < Frames; n++)
                    {
                        var clock = Stopwatch.StartNew();
                        var found = tracker.Track(frames[n], SyntheticView.FieldOfView);
                        wall += clock.Elapsed;
                        shown++;
                        if (found.Any(f => f.Name != name))
                        {
                            wrongFrames++;
                            wrong = true;
                        }
                        if (found.Any(f => f.Name == name)) first ??= n + 1;
                    }
                    foreach (var frame in frames) frame.Dispose();
                    sightings++;
                    if (wrong) wrongSightings++;
                    if (first is { } f) toReport.Add(f);
                    else missed++;
                }
            }
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / shown;
        return new Result(sightings, shown, wrongFrames, wrongSightings, missed, toReport.Count > 0 ? toReport.Average() : double.NaN,
            toReport.Count > 0 ? toReport.Max() : -1, wall.TotalMilliseconds / shown, cpu);
    }

    private sealed class Pictures(TargetDatabase database) : IDisposable
    {
        private readonly List<Mat> pictures = database.Targets.Select(t => Cv2.ImRead(t.Path, ImreadModes.Color)).ToList();

        public Mat this[int index] => pictures[index];

        public void Dispose()
        {
            foreach (var picture in pictures) picture.Dispose();
        }
    }
}
