/*
 * Fixes how Euler angles in degrees map to a Quaternion and back. The first tests settle the turn
 * order and handedness by rotating axis vectors and by multiplying single-axis turns. The later
 * ones read the angles back, either as exact expected triples or, where several triples describe
 * one rotation, by rebuilding the rotation and comparing that.
 */
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Mathematics;

public class QuaternionEulerTests
{
    /// <summary>
    /// Rows hold the x, y and z angles, a vector and where it should land. For (90, 90, 0) the x
    /// turn takes Up to Forward and the y turn takes that to Right. With y first, Up would stay put
    /// and end at Forward.
    /// </summary>
    public static TheoryData<float, float, float, Vector3, Vector3> Turns => new()
    {
        { 90, 0, 0, Vector3.Forward, Vector3.Down },
        { -90, 0, 0, Vector3.Forward, Vector3.Up },
        { 0, 90, 0, Vector3.Forward, Vector3.Right },
        { 0, -90, 0, Vector3.Forward, Vector3.Left },
        { 0, 0, 90, Vector3.Right, Vector3.Up },
        { 30, 0, 0, Vector3.Forward, new Vector3(0, -0.5f, 0.8660254f) },
        // Orders told apart: x before y, z before y, z before x.
        { 90, 90, 0, Vector3.Up, Vector3.Right },
        { 0, 90, 90, Vector3.Right, Vector3.Up },
        { 90, 0, 90, Vector3.Right, Vector3.Forward },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_turns_z_first_then_x_then_y_in_the_left_handed_frame(float x, float y, float z, Vector3 vector, Vector3 expected)
    {
        Approx.Equal(expected, Quaternion.Euler(x, y, z) * vector);
        Approx.Equal(expected, Quaternion.Euler(new Vector3(x, y, z)) * vector);
    }

    [Theory]
    [InlineData(25f, -130f, 70f)]
    [InlineData(-60f, 45f, -15f)]
    [InlineData(170f, 300f, 10f)]
    public void Euler_is_the_product_of_the_three_axis_turns(float x, float y, float z)
    {
        // The rightmost factor acts first, so this product turns about z, then x, then y.
        var composed = Quaternion.AngleAxis(y, Vector3.Up) * Quaternion.AngleAxis(x, Vector3.Right) * Quaternion.AngleAxis(z, Vector3.Forward);
        var v = new Vector3(0.3f, -1.2f, 2f);

        Approx.SameRotation(composed, Quaternion.Euler(x, y, z));
        Approx.Equal(composed * v, Quaternion.Euler(x, y, z) * v);
    }

    [Fact]
    public void The_product_applies_its_right_operand_first()
    {
        var yaw = Quaternion.AngleAxis(90, Vector3.Up);
        var pitch = Quaternion.AngleAxis(90, Vector3.Right);

        // Pitch takes Up to Forward, then yaw takes it to Right. In the swapped product yaw leaves
        // Up alone and pitch ends at Forward.
        Approx.Equal(Vector3.Right, yaw * pitch * Vector3.Up);
        Approx.Equal(Vector3.Forward, pitch * yaw * Vector3.Up);
        Approx.Equal(yaw * (pitch * Vector3.Up), yaw * pitch * Vector3.Up);
    }

    /// <summary>
    /// Adding 360 to -1e-5 rounds to exactly 360 in float, yet the row expects 0, so wrapping needs
    /// care at that edge. At pitch 90, yaw 30 and roll 20 merge into 30 - 20 = 10; at pitch -90
    /// they merge into 30 + 20 = 50.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(0f, -30f, 0f, 0f, 330f, 0f)]
    [InlineData(0f, -150f, 0f, 0f, 210f, 0f)]
    [InlineData(0f, 360f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 400f, 0f, 0f, 40f, 0f)]
    [InlineData(-1e-5f, -1e-5f, -1e-5f, 0f, 0f, 0f)]
    [InlineData(-45f, -90f, -30f, 315f, 270f, 330f)]
    [InlineData(89f, 10f, 20f, 89f, 10f, 20f)]
    [InlineData(-89.9f, 200f, 5f, 270.1f, 200f, 5f)]
    // At ±90 pitch the yaw and roll share an axis; the whole turn is read as yaw.
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f)]
    [InlineData(90f, 30f, 20f, 90f, 10f, 0f)]
    [InlineData(-90f, 30f, 20f, 270f, 50f, 0f)]
    public void EulerAngles_reads_each_angle_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var angles = Quaternion.Euler(x, y, z).EulerAngles;

        Approx.InDegreeRange(angles);
        Approx.Angle(ex, angles.X);
        Approx.Angle(ey, angles.Y);
        Approx.Angle(ez, angles.Z);
    }

    /// <summary>
    /// A pitch of 120 is the same rotation as (60, 180, 180), so the angles read back may differ
    /// from those put in. Rotations are compared instead. The rows close to ±90 test the region
    /// where yaw and roll nearly share an axis.
    /// </summary>
    [Theory]
    [InlineData(120f, 0f, 0f)]
    [InlineData(-200f, 75f, -300f)]
    [InlineData(89.999f, 123f, 45f)]
    [InlineData(-90.0001f, -33f, 12f)]
    [InlineData(270f, 10f, 190f)]
    [InlineData(1e-4f, -1e-4f, -1e-4f)]
    public void EulerAngles_of_any_rotation_rebuild_the_same_rotation(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var angles = q.EulerAngles;

        Approx.InDegreeRange(angles);
        Approx.SameRotation(q, Quaternion.Euler(angles), 0.05f);
    }

    [Fact]
    public void Setting_EulerAngles_rebuilds_the_rotation()
    {
        var q = Quaternion.Identity;
        // Assigning the angles must change the rotation itself, which the turned Forward vector
        // shows.
        q.EulerAngles = new Vector3(0, 90, 0);

        Approx.Equal(Vector3.Right, q * Vector3.Forward);
    }
}
