using OpenCvSharp;
using Palimpsest.Tour;

namespace Palimpsest.Platform.Tracking.Tests;

public sealed class NoTargetTests(TargetsFixture targets) : IClassFixture<TargetsFixture>
{
    /// <summary>Views of the sample square's panoramas (façades, windows, paving: the busiest pictures the app shows) and of
    /// made-up clutter, none holding a target.</summary>
    private static IEnumerable<Mat> EmptyFrames()
    {
        var pack = Directory.CreateTempSubdirectory("tracker-pack-").FullName;
        try
        {
            SamplePack.Generate(pack, 1024);
            foreach (var file in Directory.GetFiles(Path.Combine(pack, "spheres"), "*.jpg", SearchOption.AllDirectories)
                         .Where(f => !f.Contains("markers", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            {
                using var panorama = Cv2.ImRead(file, ImreadModes.Color);
                var (width, height) = (panorama.Width, panorama.Height);
                for (var x = 0; x + 640 <= width; x += 192)
                {
                    using var crop = new Mat(panorama, new Rect(x, Math.Max(0, (height - 480) / 2), 640, Math.Min(480, height)));
                    var frame = new Mat();
                    Cv2.Resize(crop, frame, new Size(640, 480));
                    yield return frame;
                }
            }
        }
        finally
        {
            Directory.Delete(pack, recursive: true);
        }
        for (var seed = 0; seed < 40; seed++) yield return SyntheticFrames.Background(new Size(640, 480), 1000 + seed);
    }

    [Fact]
    public void Frames_without_a_target_never_report_one_fresh_or_in_a_run()
    {
        var frames = EmptyFrames().ToList();
        try
        {
            // Each frame is shown to a tracker of its own, so those run side by side; the run's tracker sees them in turn.
            var alone = new string[frames.Count][];
            Parallel.For(0, frames.Count, i =>
            {
                using var fresh = targets.NewTracker();
                alone[i] = targets.Show(fresh, frames[i]).SelectMany(f => f).Select(t => $"frame {i + 1} alone: {t.Name}").ToArray();
            });
            var reports = new List<string>();
            using (var run = targets.NewTracker())
                for (var i = 0; i < frames.Count; i++)
                    reports.AddRange(run.Track(frames[i], SyntheticView.FieldOfView).Select(t => $"frame {i + 1} in the run: {t.Name}"));
            reports.InsertRange(0, alone.SelectMany(r => r));

            Assert.True(frames.Count > 60, $"only {frames.Count} frames were made");
            Assert.Empty(reports);
        }
        finally
        {
            foreach (var frame in frames) frame.Dispose();
        }
    }

    [Fact]
    public void A_plain_frame_without_any_feature_reports_nothing()
    {
        using var plain = new Mat(new Size(640, 480), MatType.CV_8UC3, Scalar.All(128));
        using var tracker = targets.NewTracker();

        Assert.All(targets.Show(tracker, plain), Assert.Empty);
    }
}
