using Palimpsest.Platform.Mathematics;
using Palimpsest.Spheres;

namespace Palimpsest.Tests.Spheres;

public class NorthAlignmentTests
{
    [Theory]
    [InlineData(30f, 100f, -70f, 290f)]
    [InlineData(350f, 10f, 340f, 340f)]
    [InlineData(200f, 20f, 180f, 180f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_spheres_turn_by_camera_yaw_minus_heading_so_the_camera_sees_the_heading_ahead(
        float cameraYaw, float heading, float spheresYaw, float readBackYaw)
    {
        var spheres = NorthAlignment.SpheresRotation(cameraYaw, heading);

        Assert.Equal(spheresYaw, NorthAlignment.SpheresYaw(cameraYaw, heading));
        Approx.Angle(readBackYaw, spheres.EulerAngles.Y);
        Approx.Angle(0f, spheres.EulerAngles.X);
        Approx.Angle(0f, spheres.EulerAngles.Z);
        Approx.Angle(heading, (Quaternion.Inverse(spheres) * Quaternion.Euler(0f, cameraYaw, 0f)).EulerAngles.Y);
    }

    public static TheoryData<float, float, Vector3> CentredViews => new()
    {
        { 0f, 0f, Vector3.Forward },
        { 45f, 0f, new Vector3(0f, -0.70710677f, 0.70710677f) },
        { -45f, 0f, new Vector3(0f, 0.70710677f, 0.70710677f) },
        { 90f, 123f, Vector3.Down },
        { 0f, 90f, Vector3.Right },
        { 45f, 270f, new Vector3(-0.70710677f, -0.70710677f, 0f) },
    };

    [Theory]
    [MemberData(nameof(CentredViews))]
    public void Centring_looks_down_by_the_pitch_towards_the_heading_without_roll(float pitch, float heading, Vector3 forward)
    {
        var camera = NorthAlignment.CentredCameraRotation(pitch, heading);

        Approx.Equal(forward, camera * Vector3.Forward);
        Approx.Equal(0f, (camera * Vector3.Right).Y);
    }

    [Theory]
    [InlineData(0f, -0.5f, -0.866f, 45f)]
    [InlineData(0f, -0.5f, 0.866f, -45f)]
    [InlineData(0f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 90f)]
    [InlineData(0f, 0f, 1f, -90f)]
    [InlineData(0.3f, -0.5f, -0.866f, 45f)]
    [InlineData(0f, 0.5f, -0.5f, 135f)]
    // Both components are rounded to three decimals before they are used.
    [InlineData(0f, -0.49951f, -0.8f, 45f)]
    [InlineData(0f, -0.866025f, -0.5f, 12.06f)]
    [InlineData(0f, -0.5f, -0.0004f, -45f)]
    [InlineData(0f, -0.5f, -0.0006f, 45f)]
    public void The_pitch_follows_the_tilt_upright_level_flat_down_and_screen_down_looking_up(float x, float y, float z, float pitch) =>
        Approx.Equal(pitch, NorthAlignment.PitchFromTilt(new Vector3(x, y, z)));

    [Theory]
    [InlineData(-0.5f, -1f, 1f, 0f, 180f, 45f)]
    [InlineData(0.5f, -1f, 1f, 0f, 180f, 135f)]
    [InlineData(3f, 0f, 2f, 10f, 20f, 25f)]
    [InlineData(-1f, 0f, 2f, 10f, 20f, 5f)]
    [InlineData(1f, 0f, 2f, 20f, 10f, 15f)]
    [InlineData(5f, 4f, 6f, 0f, 1f, 0.5f)]
    public void Map_remaps_linearly_without_clamping(float value, float low1, float high1, float low2, float high2, float expected) =>
        Approx.Equal(expected, NorthAlignment.Map(value, low1, high1, low2, high2));
}
