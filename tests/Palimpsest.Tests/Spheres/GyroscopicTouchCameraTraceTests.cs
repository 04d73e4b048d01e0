using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Spheres;
using Palimpsest.Tests.E2e;

namespace Palimpsest.Tests.Spheres;

/// <summary>The shipped sensor trace played on the simulated phone: the camera follows the recorded motion frame by frame.</summary>
public class GyroscopicTouchCameraTraceTests
{
    [Fact]
    public void The_camera_follows_the_recorded_turn_right_tilt_up_and_turn_back()
    {
        var trace = SensorTrace.Load(Path.Combine(GalleryScriptTests.RepositoryRoot(), "tests", "e2e", "traces", "turn.csv"));
        using var rig = new GyroscopicTouchCameraRig(c => c.isGyroActive = true);
        rig.Phone.Play(trace);

        var forwards = new List<Vector3>();
        var frames = (int)Math.Ceiling(trace.Duration * 60) + 10;
        for (var frame = 0; frame < frames; frame++)
        {
            rig.Step();
            Approx.SameRotation(GyroRotation.FromAttitude(rig.Phone.Gyroscope.Attitude), rig.View, 0.05f);
            forwards.Add(rig.Camera.Transform.Forward);
        }

        Assert.True(forwards[29].X > 0.3f && MathF.Abs(forwards[29].Y) < 0.01f, $"turned right: {forwards[29]}");
        Assert.True(forwards[59].Y > 0.3f, $"tilted up: {forwards[59]}");
        Assert.True(forwards[89].X < forwards[59].X - 0.2f, $"turned back left: {forwards[89]} after {forwards[59]}");
        Approx.SameRotation(GyroRotation.FromAttitude(trace[trace.Count - 1].Reading.Attitude), rig.View, 0.05f);
    }
}
