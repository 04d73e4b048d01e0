/*
 * Rebuilds the viewer's rotation formulas inside the tests from Quaternion and MathUtil calls. A
 * change to the axis order, the handedness or the 0 to 360 read-back of the angles therefore shows
 * up here as a view pointing the wrong way. The tests are independent of one another and keep no
 * state.
 */
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Mathematics;

/// <summary>The rotations behind turning a panorama by drag, by compass heading and by device tilt.</summary>
public class PanoramaAlignmentTests
{
    [Theory]
    [InlineData(30f, 100f, 290f)]
    [InlineData(350f, 10f, 340f)]
    [InlineData(200f, 20f, 180f)]
    [InlineData(0f, 0f, 0f)]
    public void Turning_the_spheres_by_camera_yaw_minus_heading_shows_the_heading_ahead(float cameraYaw, float heading, float containerYaw)
    {
        var container = Quaternion.AngleAxis(cameraYaw - heading, Vector3.Up);
        var camera = Quaternion.Euler(0, cameraYaw, 0);

        Approx.Angle(containerYaw, container.EulerAngles.Y);
        // Undoing the container's turn gives the camera's direction in the container's own space.
        // With camera 30 and heading 100 the container turns by -70, read as 290, and 30 + 70
        // gives back 100.
        Approx.Angle(heading, (Quaternion.Inverse(container) * camera).EulerAngles.Y);
    }

    [Theory]
    [InlineData(0f, 30f, 0f, 50f, 0f, 0f, 25f)]
    [InlineData(0f, 2f, 0f, 50f, 0f, 0f, 357f)]
    [InlineData(10f, 0f, 0f, 0f, -150f, 355f, 0f)]
    [InlineData(350f, 90f, 0f, -20f, 40f, 354f, 92f)]
    public void A_drag_added_to_the_camera_euler_angles_reads_back_in_0_to_360(
        float x, float y, float z, float dx, float dy, float expectedX, float expectedY)
    {
        const float sensitivity = 0.1f;
        var angles = Quaternion.Euler(x, y, z).EulerAngles;

        // Vertical drag feeds pitch and horizontal drag feeds yaw with its sign reversed. In the
        // second row a pitch of 2 minus 50 × 0.1 is -3, which reads back as 357.
        var dragged = Quaternion.Euler(angles + new Vector3(dy * sensitivity, -dx * sensitivity, 0)).EulerAngles;

        Approx.InDegreeRange(dragged);
        Approx.Angle(expectedX, dragged.X);
        Approx.Angle(expectedY, dragged.Y);
    }

    /// <summary>
    /// Rows hold pitch, heading and the expected view direction; positive pitch looks down. At
    /// pitch 90 the heading no longer moves the forward vector, so 123 still gives straight down.
    /// </summary>
    public static TheoryData<float, float, Vector3> CentredViews => new()
    {
        { 0f, 0f, Vector3.Forward },
        { 45f, 0f, new Vector3(0, -0.70710677f, 0.70710677f) },
        { -45f, 0f, new Vector3(0, 0.70710677f, 0.70710677f) },
        { 90f, 123f, Vector3.Down },
        { 0f, 90f, Vector3.Right },
        { 45f, 270f, new Vector3(-0.70710677f, -0.70710677f, 0) },
    };

    [Theory]
    [MemberData(nameof(CentredViews))]
    public void Centring_on_pitch_and_heading_looks_down_by_the_pitch_towards_the_heading(float pitch, float heading, Vector3 expectedForward) =>
        Approx.Equal(expectedForward, Quaternion.Euler(pitch, heading, 0) * Vector3.Forward);

    /// <summary>
    /// The comparison is exact, so the rounded result must be the very float that the three-decimal
    /// literal gives. Small readings such as -0.00049 collapse to zero.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -0.5f)]
    [InlineData(-0.866025f, -0.866f)]
    [InlineData(0.8660254f, 0.866f)]
    [InlineData(-1f, -1f)]
    [InlineData(-0.00049f, 0f)]
    public void Accelerometer_readings_round_to_three_decimals(float reading, float expected) =>
        Assert.Equal(expected, MathUtil.Round(reading, 3));
}
