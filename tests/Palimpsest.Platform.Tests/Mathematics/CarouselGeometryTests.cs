using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Mathematics;

/// <summary>The rotations a three-model ring of radius 15 relies on.</summary>
public class CarouselGeometryTests
{
    private const float DegreesToRadians = 0.017453292f;

    [Theory]
    [InlineData(0f, 15f, 0f, 90f)]
    [InlineData(120f, -7.5f, 12.99f, 330f)]
    [InlineData(240f, -7.5f, -12.99f, 210f)]
    public void An_element_placed_at_angle_theta_with_yaw_90_minus_theta_faces_outwards(float theta, float x, float z, float readBackYaw)
    {
        var position = new Vector3(15 * MathF.Cos(theta * DegreesToRadians), 0, 15 * MathF.Sin(theta * DegreesToRadians));
        var rotation = Quaternion.Euler(0, 90 - theta, 0);

        Approx.Equal(new Vector3(x, 0, z), position, 0.005f);
        Approx.Angle(readBackYaw, rotation.EulerAngles.Y);
        Approx.Equal(position / 15, rotation * Vector3.Forward);
    }

    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(-0.3f, 360)]
    [InlineData(360f, 0)]
    [InlineData(239.6f, 240)]
    [InlineData(238.4f, 238)]
    [InlineData(-120f, 240)]
    public void A_container_yaw_reads_back_in_0_to_360_and_rounds_to_the_nearest_degree(float yaw, int rounded)
    {
        var psi = Quaternion.Euler(0, yaw, 0).EulerAngles.Y;

        Approx.InDegreeRange(new Vector3(0, psi, 0));
        Assert.Equal(rounded, MathUtil.RoundToInt(psi));
    }

    [Theory]
    [InlineData(238.4f, 240f, 1f, 240f)]
    [InlineData(238.4f, 240f, 1.3f, 240f)]
    [InlineData(10f, 360f, 0.5f, 5f)]
    [InlineData(300f, 360f, 0.5f, 330f)]
    [InlineData(10f, 240f, 0.5f, 305f)]
    [InlineData(120f, 240f, -0.5f, 120f)]
    public void A_turn_of_the_ring_blends_along_the_shorter_arc_and_lands_on_its_target(float startYaw, float targetYaw, float fraction, float expectedYaw)
    {
        var turned = Quaternion.Lerp(Quaternion.Euler(0, startYaw, 0), Quaternion.Euler(0, targetYaw, 0), fraction);

        Approx.Angle(expectedYaw, turned.EulerAngles.Y);
        Approx.Angle(0f, turned.EulerAngles.X);
        Approx.Angle(0f, turned.EulerAngles.Z);
    }

    [Theory]
    [InlineData(0f, 200f, 10f)]
    [InlineData(5f, -200f, 355f)]
    [InlineData(350f, 400f, 10f)]
    public void A_drag_turns_the_container_about_its_own_vertical_axis(float startYaw, float pixels, float expectedYaw)
    {
        const float degreesPerPixel = 0.05f;

        var turned = Quaternion.Euler(0, startYaw, 0) * Quaternion.AngleAxis(pixels * degreesPerPixel, Vector3.Up);

        Approx.Angle(expectedYaw, turned.EulerAngles.Y);
    }
}
