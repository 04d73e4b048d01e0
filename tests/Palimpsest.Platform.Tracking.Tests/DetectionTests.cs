using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Tests;

public sealed class DetectionTests(TargetsFixture targets) : IClassFixture<TargetsFixture>
{
    public const double CornerTolerance = 3.0;

    public static TheoryData<int, double, double, double, double, Spoiler> Views => new()
    {
        { 0, 0, 0, 0, 0.30, Spoiler.None },
        { 1, 30, 0, 0, 0.25, Spoiler.None },
        { 2, 45, 0, 0, 0.25, Spoiler.None },
        { 3, 60, 0, 0, 0.25, Spoiler.None },
        { 4, -60, 0, 0, 0.25, Spoiler.None },
        { 5, 0, 60, 0, 0.25, Spoiler.None },
        { 0, 40, 40, 0, 0.25, Spoiler.None },
        { 1, 0, 0, 25, 0.25, Spoiler.None },
        { 2, 0, 0, 180, 0.25, Spoiler.None },
        { 3, 0, 0, 0, 0.10, Spoiler.None },
        { 4, 45, 0, 0, 0.10, Spoiler.None },
        { 5, 20, 10, 0, 0.25, Spoiler.Dark },
        { 0, 20, 10, 0, 0.25, Spoiler.Bright },
        { 1, 20, 10, 0, 0.25, Spoiler.Blur },
        { 2, 20, 10, 0, 0.25, Spoiler.Hidden },
        { 3, 20, 10, 0, 0.25, Spoiler.Noise },
        { 4, 30, 0, 0, 0.10, Spoiler.Blur },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_target_in_view_is_found_alone_with_its_corners_where_they_are(int target, double yaw, double pitch, double roll,
        double coverage, Spoiler spoiler)
    {
        var view = new SyntheticView(yaw, pitch, roll, coverage, OffsetX: 0.05, OffsetY: -0.03);
        using var frame = SyntheticFrames.Shot(targets.Pictures[target], view, new Size(640, 480), seed: 17 + target, spoiler, out var truth);
        using var tracker = targets.NewTracker();

        var found = targets.Show(tracker, frame)[^1];

        var only = Assert.Single(found);
        Assert.Equal(targets.Database.Targets[target].Name, only.Name);
        Assert.InRange(SyntheticFrames.CornerError(truth, only.Corners), 0, CornerTolerance);
    }
}
