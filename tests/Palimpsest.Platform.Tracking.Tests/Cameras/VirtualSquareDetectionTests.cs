using OpenCvSharp;
using Palimpsest.Platform.Tracking.Cameras;
using Palimpsest.Tour.Targets;

namespace Palimpsest.Platform.Tracking.Tests.Cameras;

/// <summary>The posters of the virtual square as the app's virtual camera shows them: small (about a tenth of the frame),
/// softened by the lens and grainy, a harder sight than most synthetic views.</summary>
public sealed class VirtualSquareDetectionTests(TargetsFixture targets) : IClassFixture<TargetsFixture>
{
    /// <summary>Group, yaw and pitch of the view. The first row is where the app's AR script leaves the view, dragged 90° to the
    /// right of the start onto poster C; the second is that view after three short presses of the right arrow.</summary>
    public static TheoryData<string, float, float> Views => new()
    {
        { "C", 90, VirtualCamera.StartView.Pitch },
        { "C", 92.25f, VirtualCamera.StartView.Pitch },
        { "A", 330, VirtualCamera.StartView.Pitch },
        { "D", 150, VirtualCamera.StartView.Pitch },
        { "E", 210, VirtualCamera.StartView.Pitch },
        { "F", 270, VirtualCamera.StartView.Pitch },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_poster_in_view_is_found_alone_with_its_corners_where_the_camera_puts_them(string group, float yaw, float pitch)
    {
        using var camera = new VirtualCamera(TourTargetSetup.Square(targets.Folder));
        var view = new ViewAngles(yaw, pitch);
        var truth = camera.PosterCorners(group, view)!;
        using var tracker = targets.NewTracker();
        using var frame = new Mat();

        IReadOnlyList<Devices.TrackedTarget> found = [];
        for (var n = 0; n < targets.FramesToReport; n++)
        {
            camera.Render(frame, view, n);
            found = tracker.Track(frame, camera.VerticalFieldOfView);
        }

        var only = Assert.Single(found);
        Assert.Equal(TourTargets.ObjectName(group), only.Name);
        Assert.InRange(SyntheticFrames.CornerError(truth.Select(c => new Point2f(c.X, c.Y)).ToArray(), only.Corners), 0, DetectionTests.CornerTolerance);
    }
}
