using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Mathematics;

/// <summary>The rotations behind a camera driven by the device attitude and by a finger.</summary>
public class GyroCameraRotationTests
{
    private static Quaternion AttitudeToCamera(Quaternion attitude) =>
        Quaternion.Euler(90, 0, 0) * new Quaternion(attitude.X, attitude.Y, -attitude.Z, -attitude.W);

    [Fact]
    public void An_identity_attitude_mirrored_and_tilted_by_90_looks_straight_down()
    {
        var camera = AttitudeToCamera(Quaternion.Identity);

        Approx.SameRotation(Quaternion.Euler(90, 0, 0), camera);
        Approx.Equal(Vector3.Down, camera * Vector3.Forward);
    }

    [Theory]
    [InlineData(20f, 30f, 0f)]
    [InlineData(-35f, 200f, 15f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 20f)]
    public void Offsetting_by_minus_the_read_yaw_brings_the_yaw_to_zero(float x, float y, float z)
    {
        var device = Quaternion.Euler(x, y, z);

        var tared = Quaternion.Euler(0, -device.EulerAngles.Y, 0) * device;

        Approx.Angle(0f, tared.EulerAngles.Y);
    }

    [Theory]
    [InlineData(10f, 250f, 30f, 40f, 5f)]
    [InlineData(-20f, 15f, 60f, 300f, 0f)]
    public void Offsetting_by_the_yaw_difference_makes_the_device_start_from_the_finger_yaw(
        float touchX, float touchY, float deviceX, float deviceY, float deviceZ)
    {
        var touch = Quaternion.Euler(touchX, touchY, 0);
        var device = Quaternion.Euler(deviceX, deviceY, deviceZ);
        var offset = touch.EulerAngles.Y - device.EulerAngles.Y;

        Approx.Angle(touch.EulerAngles.Y, (Quaternion.Euler(0, offset, 0) * device).EulerAngles.Y);
    }

    [Theory]
    [InlineData(30f, 45f, 25f)]
    [InlineData(-60f, 300f, -80f)]
    [InlineData(10f, 0f, 180f)]
    public void Dropping_the_roll_keeps_the_view_direction(float x, float y, float z)
    {
        var device = Quaternion.Euler(x, y, z);
        var angles = device.EulerAngles;

        var withoutRoll = Quaternion.Euler(angles.X, angles.Y, 0);

        Approx.Equal(device * Vector3.Forward, withoutRoll * Vector3.Forward);
        Approx.Angle(0f, withoutRoll.EulerAngles.Z);
    }

    public static TheoryData<Vector3[], Vector3> SmoothingWindows => new()
    {
        { [new Vector3(20, 40, 10), new Vector3(20, 40, 10), new Vector3(20, 40, 10)], new Vector3(20, 40, 10) },
        { [new Vector3(0, 0, 0), new Vector3(0, 20, 0)], new Vector3(0, 10, 0) },
        { [new Vector3(10, 0, 0), new Vector3(30, 0, 0)], new Vector3(20, 0, 0) },
        { [new Vector3(0, 350, 0), new Vector3(0, 10, 0)], new Vector3(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(SmoothingWindows))]
    public void Looking_along_the_summed_forward_and_up_averages_a_window(Vector3[] samples, Vector3 expected)
    {
        var up = Vector3.Zero;
        var forward = Vector3.Zero;
        foreach (var sample in samples)
        {
            up += Quaternion.Euler(sample) * Vector3.Up;
            forward += Quaternion.Euler(sample) * Vector3.Forward;
        }

        var average = Quaternion.LookRotation(forward.Normalized, up.Normalized);

        Approx.SameRotation(Quaternion.Euler(expected), average);
    }

    [Theory]
    [InlineData(1f / 60f, 4f, 4f)]
    [InlineData(0.3f, 4f, 60f)]
    [InlineData(0.5f, 1f, 30f)]
    public void Chasing_with_slerp_closes_the_fraction_of_the_gap(float frameTime, float chaseSpeed, float expectedTurn)
    {
        var current = Quaternion.Euler(0, 10, 0);
        var target = Quaternion.Euler(0, 70, 0);

        var chased = Quaternion.Slerp(current, target, frameTime * chaseSpeed);

        Approx.Equal(expectedTurn, Quaternion.Angle(current, chased), Approx.AngleTolerance);
    }

    [Theory]
    [InlineData(1.0333f, 1f)]
    [InlineData(-0.02f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void The_finger_and_device_blend_clamps_an_overshooting_weight(float weight, float expectedShare)
    {
        var touch = Quaternion.Euler(-10, 350, 0);
        var device = Quaternion.Euler(30, 50, 10);

        var blended = Quaternion.Slerp(touch, device, weight);

        Approx.Equal(expectedShare * Quaternion.Angle(touch, device), Quaternion.Angle(touch, blended), Approx.AngleTolerance);
    }

    [Theory]
    [InlineData(-10f, 0f, 350f, 0f)]
    [InlineData(8.333333f, 400f, 8.333333f, 40f)]
    [InlineData(-80f, -725f, 280f, 355f)]
    public void A_finger_rotation_reads_back_its_pitch_and_yaw_in_0_to_360(float pitch, float yaw, float expectedX, float expectedY)
    {
        var angles = Quaternion.Euler(pitch, yaw, 0).EulerAngles;

        Approx.Angle(expectedX, angles.X);
        Approx.Angle(expectedY, angles.Y);
        Approx.Angle(0f, angles.Z);
    }
}
