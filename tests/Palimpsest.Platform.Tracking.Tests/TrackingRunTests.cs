using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Tests;

public sealed class TrackingRunTests(TargetsFixture targets) : IClassFixture<TargetsFixture>
{
    [Fact]
    public void A_moving_target_is_followed_frame_after_frame_and_dropped_the_frame_it_leaves()
    {
        using var tracker = targets.NewTracker();
        var size = new Size(640, 480);
        var errors = new List<string>();
        using (var start = SyntheticFrames.Shot(targets.Pictures[3], new SyntheticView(OffsetX: -0.1), size, 40, Spoiler.None, out _))
            targets.Show(tracker, start);
        for (var i = 0; i < 40; i++)
        {
            var view = new SyntheticView(Yaw: i * 1.2, Pitch: 10 - i * 0.5, Roll: i * 0.4, Coverage: 0.3 - i * 0.004, OffsetX: -0.1 + i * 0.005);
            using var frame = SyntheticFrames.Shot(targets.Pictures[3], view, size, 40, i % 7 == 3 ? Spoiler.Blur : Spoiler.None, out var truth);
            var found = tracker.Track(frame, SyntheticView.FieldOfView);
            if (found.Count != 1 || found[0].Name != "Cible Place D") errors.Add($"frame {i}: {found.Count} found");
            else if (SyntheticFrames.CornerError(truth, found[0].Corners) is var e and > DetectionTests.CornerTolerance) errors.Add($"frame {i}: {e:F2} px");
        }
        using var empty = SyntheticFrames.Background(size, 40);

        var afterLeaving = tracker.Track(empty, SyntheticView.FieldOfView);

        Assert.Empty(errors);
        Assert.Empty(afterLeaving);
    }

    [Fact]
    public void Two_targets_in_one_frame_are_both_reported_in_the_database_order()
    {
        var size = new Size(1280, 720);
        using var frame = SyntheticFrames.Shot(targets.Pictures[4], new SyntheticView(-20, 0, 0, 0.12, OffsetX: -0.25), size, 3, Spoiler.None, out var truthE);
        SyntheticFrames.Place(frame, targets.Pictures[1], new SyntheticView(15, 5, 0, 0.12, OffsetX: 0.25).Homography(targets.Pictures[1].Size(), size));
        using var tracker = targets.NewTracker();

        var found = targets.Show(tracker, frame)[^1];

        Assert.Equal(["Cible Place B", "Cible Place E"], found.Select(t => t.Name));
        Assert.InRange(SyntheticFrames.CornerError(truthE, found[1].Corners), 0, DetectionTests.CornerTolerance);
    }
}
