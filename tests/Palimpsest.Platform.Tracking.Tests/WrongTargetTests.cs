using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Tests;

/// <summary>A target in view must never be taken, even for one frame, for another: the app unlocks a group for good on the
/// first frame that reports its target. Each row is one target on cluttered backgrounds, held still before the camera
/// for some frames with the camera's grain changing from frame to frame; by the last frame the target itself is
/// reported.</summary>
public sealed class WrongTargetTests(TargetsFixture targets) : IClassFixture<TargetsFixture>
{
    private const int Backgrounds = 3;

    /// <summary>Target, yaw, pitch, share of the frame, frame width (1280 × 720 or 640 × 480), and targets searched per frame:
    /// with one a frame, a look-alike is found several frames before the target itself is searched.</summary>
    public static TheoryData<int, double, double, double, int, int> Views()
    {
        var rows = new TheoryData<int, double, double, double, int, int>();
        for (var target = 0; target < 6; target++)
        {
            rows.Add(target, 0, 0, 0.30, 1280, 2);
            rows.Add(target, 0, 0, 0.12, 1280, 2);
            rows.Add(target, 40, 10, 0.25, 1280, 2);
            rows.Add(target, -30, 25, 0.20, 640, 2);
            rows.Add(target, 0, 0, 0.30, 640, 2);
            rows.Add(target, 0, 0, 0.30, 1280, 1);
            rows.Add(target, 0, 0, 0.12, 1280, 1);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void A_target_in_view_is_never_reported_as_another_on_any_frame(int target, double yaw, double pitch, double coverage, int width,
        int searchesPerFrame)
    {
        var size = width == 1280 ? new Size(1280, 720) : new Size(640, 480);
        var settings = targets.Settings with { SearchesPerFrame = searchesPerFrame };
        var passes = (targets.Models.Count + searchesPerFrame - 1) / searchesPerFrame;
        // Time to find it, to confirm it, and a few frames to spare.
        var frames = passes + Math.Max(passes - 1, settings.ConfirmFrames - 1) + 3;
        var name = targets.Database.Targets[target].Name;
        // Each background has a tracker of its own, so the backgrounds run side by side.
        var wrong = new string[Backgrounds][];
        var seen = new bool[Backgrounds];
        Parallel.For(0, Backgrounds, background =>
        {
            using var tracker = new ImageTargetTracker(targets.Models, settings);
            var wrongHere = new List<string>();
            IReadOnlyList<Devices.TrackedTarget> found = [];
            for (var n = 0; n < frames; n++)
            {
                var view = new SyntheticView(yaw, pitch, 0, coverage, OffsetX: 0.04 * (background - 1), OffsetY: 0.02);
                using var frame = SyntheticFrames.Shot(targets.Pictures[target], view, size, seed: 300 + 7 * background + target, Spoiler.None, out _);
                SyntheticFrames.AddNoise(frame, new Random(n), 3);
                found = tracker.Track(frame, SyntheticView.FieldOfView);
                wrongHere.AddRange(found.Where(t => t.Name != name).Select(t => $"background {background}, frame {n}: {t.Name}"));
            }
            wrong[background] = [.. wrongHere];
            seen[background] = found.Any(t => t.Name == name);
        });
        var missed = Enumerable.Range(0, Backgrounds).Where(b => !seen[b]).ToList();

        Assert.Empty(wrong.SelectMany(w => w));
        Assert.Empty(missed);
    }

    /// <summary>With one target in the database there is no rival to wait for: the frames of confirmation alone hold the
    /// report back.</summary>
    [Fact]
    public void A_target_is_reported_only_once_it_has_been_held_for_the_frames_of_confirmation()
    {
        using var frame = SyntheticFrames.Shot(targets.Pictures[3], new SyntheticView(10, 5, 0, 0.25), new Size(640, 480), 5, Spoiler.None, out _);
        using var tracker = new ImageTargetTracker([targets.Models[3]], targets.Settings);

        var reports = Enumerable.Range(0, targets.Settings.ConfirmFrames + 1).Select(_ => tracker.Track(frame, SyntheticView.FieldOfView).Count).ToList();

        Assert.Equal([.. Enumerable.Repeat(0, targets.Settings.ConfirmFrames - 1), 1, 1], reports);
    }
}
