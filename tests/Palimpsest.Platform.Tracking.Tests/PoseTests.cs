using System.Numerics;
using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Tests;

public sealed class PoseTests(TargetsFixture targets) : IClassFixture<TargetsFixture>
{
    [Fact]
    public void A_target_facing_the_camera_stands_straight_ahead_at_its_distance()
    {
        var picture = targets.Pictures[2];
        var size = new Size(640, 480);
        var view = new SyntheticView(Coverage: 0.2);
        using var frame = SyntheticFrames.Shot(picture, view, size, 5, Spoiler.None, out _);
        using var tracker = targets.NewTracker();

        var found = Assert.Single(targets.Show(tracker, frame)[^1]);

        var metres = view.Distance(picture.Size(), size) * targets.Database.Targets[2].PrintedWidth;
        Assert.InRange(found.Position.Z, metres * 0.98, metres * 1.02);
        Assert.InRange(found.Position.X, -0.005, 0.005);
        Assert.InRange(found.Position.Y, -0.005, 0.005);
        Assert.InRange(Vector3.Distance(Vector3.Transform(Vector3.UnitX, found.Rotation), Vector3.UnitX), 0, 0.03);
        Assert.InRange(Vector3.Distance(Vector3.Transform(Vector3.UnitY, found.Rotation), Vector3.UnitY), 0, 0.03);
    }

    /// <summary>Turned about its vertical axis the right edge comes nearer; tilted back the top edge goes farther; raised
    /// above the centre of the picture the target stands higher (y up).</summary>
    [Theory]
    [InlineData(35, 0, 0, 0, -0.57, 0, 0)]
    [InlineData(0, 35, 0, 0, 0, 0.57, 0)]
    [InlineData(0, 0, 30, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, -0.2, 0, 0, 1)]
    public void A_turned_or_raised_target_has_its_axes_and_place_in_camera_space(double yaw, double pitch, double roll, double offsetY,
        double xAxisZ, double yAxisZ, int above)
    {
        var size = new Size(640, 480);
        using var frame = SyntheticFrames.Shot(targets.Pictures[1], new SyntheticView(yaw, pitch, roll, 0.2, 0, offsetY), size, 9, Spoiler.None, out _);
        using var tracker = targets.NewTracker();

        var found = Assert.Single(targets.Show(tracker, frame)[^1]);

        // Rolled anticlockwise as the camera sees it, the top edge rises to the right.
        var rolled = Math.Sin(roll * Math.PI / 180);
        Assert.InRange(Vector3.Transform(Vector3.UnitX, found.Rotation).Y, rolled - 0.06, rolled + 0.06);
        Assert.InRange(Vector3.Transform(Vector3.UnitY, found.Rotation).X, -rolled - 0.06, -rolled + 0.06);
        Assert.InRange(Vector3.Transform(Vector3.UnitX, found.Rotation).Z, xAxisZ - 0.06, xAxisZ + 0.06);
        Assert.InRange(Vector3.Transform(Vector3.UnitY, found.Rotation).Z, yAxisZ - 0.06, yAxisZ + 0.06);
        Assert.Equal(above, Math.Sign(Math.Round(found.Position.Y, 2)));
        Assert.InRange(Vector3.Transform(-Vector3.UnitZ, found.Rotation).Z, -1, -0.5);
    }
}
