/*
 * Covers the Quaternion operations beyond Euler conversion: interpolation, building from
 * directions, stepping, inversion, equality and normalising. Many cases are pure yaws, whose
 * result can be read back as one angle. A quaternion and its negation stand for the same rotation,
 * and several tests feed in both to check that the sign makes no difference. Comparisons of whole
 * rotations go through Approx.SameRotation, while exact equality is kept for the identity
 * fallbacks.
 */
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Mathematics;

public class QuaternionTests
{
    private static Quaternion Yaw(float degrees) => Quaternion.Euler(0, degrees, 0);

    /// <summary>
    /// Flips all four components, which leaves the rotation unchanged but makes the dot product
    /// with another quaternion change sign.
    /// </summary>
    private static Quaternion Negated(Quaternion q) => new(-q.X, -q.Y, -q.Z, -q.W);

    [Theory]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(350f, 10f, 0.25f, 355f)]
    [InlineData(0f, 90f, -1f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 179f, 0.5f, 89.5f)]
    public void Slerp_takes_the_shorter_arc_and_clamps(float from, float to, float t, float expectedYaw)
    {
        Approx.Angle(expectedYaw, Quaternion.Slerp(Yaw(from), Yaw(to), t).EulerAngles.Y);
        // The same target with its sign flipped must give the same yaw. Interpolating the raw
        // components without matching signs would take the long way round.
        Approx.Angle(expectedYaw, Quaternion.Slerp(Yaw(from), Negated(Yaw(to)), t).EulerAngles.Y);
    }

    /// <summary>
    /// For t = 0.25 the blend has y = 0.1768 and w = 0.9268. Twice the arctangent of their ratio is
    /// 21.598 degrees, not 22.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, -1f, 0f)]
    [InlineData(0f, 90f, 3f, 90f)]
    // Not constant speed: a quarter of the way is short of a quarter of the angle.
    [InlineData(0f, 90f, 0.25f, 21.598f)]
    public void Lerp_normalises_along_the_shorter_arc_and_clamps(float from, float to, float t, float expectedYaw)
    {
        var viaPositive = Quaternion.Lerp(Yaw(from), Yaw(to), t);
        var viaNegated = Quaternion.Lerp(Yaw(from), Negated(Yaw(to)), t);

        Approx.Angle(expectedYaw, viaPositive.EulerAngles.Y);
        Approx.Angle(expectedYaw, viaNegated.EulerAngles.Y);
        // A dot product of 1 with itself shows that the blended quaternion was brought back to
        // unit length.
        Approx.Equal(1f, Quaternion.Dot(viaPositive, viaPositive));
    }

    [Fact]
    public void SlerpUnclamped_extrapolates_past_the_target()
    {
        // One and a half times 90 is 135. A t of -1/3 turns back by 30, which reads as 330.
        Approx.Angle(135f, Quaternion.SlerpUnclamped(Quaternion.Identity, Yaw(90), 1.5f).EulerAngles.Y);
        Approx.Angle(330f, Quaternion.SlerpUnclamped(Quaternion.Identity, Yaw(90), -1f / 3f).EulerAngles.Y);
    }

    /// <summary>
    /// Pairs of forward and up, some not unit length or not perpendicular. None are parallel, since
    /// the projected up would then be zero and give no direction to compare with.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Looks => new()
    {
        { Vector3.Forward, Vector3.Up },
        { Vector3.Right, Vector3.Up },
        { new Vector3(1, -1, 2), Vector3.Up },
        { new Vector3(0, 0, 5), new Vector3(1, 1, 0) },
        { new Vector3(-3, 0.5f, -1), new Vector3(0.2f, 1, 0.4f) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookRotation_puts_z_along_forward_and_y_along_the_perpendicular_part_of_up(Vector3 forward, Vector3 up)
    {
        var q = Quaternion.LookRotation(forward, up);

        Approx.Equal(forward.Normalized, q * Vector3.Forward);
        // Forward is matched exactly, and up only as far as it is perpendicular to it. For forward
        // (1, -1, 2) the world up becomes the direction of (1/6, 5/6, 1/3).
        Approx.Equal(Vector3.ProjectOnPlane(up, forward).Normalized, q * Vector3.Up);
    }

    [Fact]
    public void LookRotation_handles_its_edge_cases()
    {
        Approx.SameRotation(Quaternion.Identity, Quaternion.LookRotation(Vector3.Forward));
        Approx.SameRotation(Yaw(90), Quaternion.LookRotation(Vector3.Right));
        // A zero forward gives no direction to look along, and the identity is expected in return.
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        // Up parallel to forward: pitch straight down or up without turning.
        Approx.SameRotation(Quaternion.Euler(90, 0, 0), Quaternion.LookRotation(Vector3.Down));
        Approx.SameRotation(Quaternion.Euler(-90, 0, 0), Quaternion.LookRotation(Vector3.Up, Vector3.Up * 2));
        // Up is opposite to forward here, so it cannot settle the roll, and the test checks the
        // forward direction alone.
        Approx.Equal(Vector3.Left, Quaternion.LookRotation(Vector3.Left, Vector3.Right) * Vector3.Forward);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(20f, 30f, 40f)]
    [InlineData(-70f, 200f, 10f)]
    [InlineData(90f, 45f, 0f)]
    public void LookRotation_of_a_rotations_own_axes_gives_it_back(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);

        // At pitch 90 the rotated up is still perpendicular to the rotated forward, so the full
        // rotation can be recovered there too.
        Approx.SameRotation(q, Quaternion.LookRotation(q * Vector3.Forward, q * Vector3.Up));
    }

    /// <summary>
    /// The last two pairs are opposite directions, where the cross product is zero and gives no
    /// axis. The theory therefore checks where the vector lands and not which axis was used.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromTo => new()
    {
        { Vector3.Forward, Vector3.Right },
        { new Vector3(1, 2, 3), new Vector3(-2, 0.5f, 1) },
        { Vector3.Up, Vector3.Up * 3 },
        { Vector3.Forward, Vector3.Back },
        { Vector3.Right, Vector3.Left },
    };

    [Theory]
    [MemberData(nameof(FromTo))]
    public void FromToRotation_turns_one_direction_onto_the_other(Vector3 from, Vector3 to) =>
        Approx.Equal(to.Normalized, Quaternion.FromToRotation(from, to) * from.Normalized);

    [Fact]
    public void FromToRotation_is_the_shortest_turn()
    {
        var q = Quaternion.FromToRotation(Vector3.Forward, Vector3.Right);

        // Landing on the target would still allow an extra twist around it. Comparing with a plain
        // 90 degree yaw rules that out.
        Approx.SameRotation(Yaw(90), q);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(120f, 90f)]
    [InlineData(90f, 90f)]
    public void RotateTowards_turns_by_at_most_the_step(float step, float expectedAngle)
    {
        var result = Quaternion.RotateTowards(Quaternion.Identity, Yaw(90), step);

        Approx.Equal(expectedAngle, Quaternion.Angle(Quaternion.Identity, result), Approx.AngleTolerance);
        // The angle left must make up the rest of the 90 degrees, 60 after a step of 30. Together
        // with the check above this keeps the result on the direct path.
        Approx.Equal(90f - expectedAngle, Quaternion.Angle(result, Yaw(90)), Approx.AngleTolerance);
    }

    [Fact]
    public void Inverse_undoes_the_rotation()
    {
        var q = Quaternion.Euler(35, -120, 15);
        var v = new Vector3(1, 2, 3);

        Approx.SameRotation(Quaternion.Identity, q * Quaternion.Inverse(q));
        Approx.Equal(v, Quaternion.Inverse(q) * (q * v));
        // A non-unit quaternion inverts too.
        var scaled = new Quaternion(q.X * 2, q.Y * 2, q.Z * 2, q.W * 2);
        // The product is normalised before the comparison, so this checks the rotation and not the
        // length.
        Approx.SameRotation(Quaternion.Identity, (scaled * Quaternion.Inverse(scaled)).Normalized);
    }

    [Fact]
    public void Angle_and_equality_treat_q_and_minus_q_as_one_rotation()
    {
        var q = Quaternion.Euler(10, 20, 30);

        Approx.Equal(90f, Quaternion.Angle(Quaternion.Identity, Yaw(90)), Approx.AngleTolerance);
        Approx.Equal(0f, Quaternion.Angle(q, Negated(q)));
        Assert.True(q == Negated(q));
        Assert.True(q.ApproximatelyEquals(Negated(q)));
        // The operator has a tolerance: a yaw of 0.01 degrees still equals the identity, while 1
        // degree does not.
        Assert.True(Quaternion.Identity == Yaw(0.01f));
        Assert.True(Quaternion.Identity != Yaw(1f));
        Assert.False(Quaternion.Identity.ApproximatelyEquals(Yaw(1f)));
    }

    [Fact]
    public void Normalize_scales_to_unit_length_and_leaves_zero_as_identity()
    {
        // The length is √8, so normalising gives y = w = 0.7071, the half-angle values of a 90
        // degree yaw.
        var q = new Quaternion(0, 2, 0, 2);
        q.Normalize();

        Approx.Equal(1f, Quaternion.Dot(q, q));
        Approx.SameRotation(Yaw(90), q);
        Assert.Equal(Quaternion.Identity, new Quaternion(0, 0, 0, 0).Normalized);
        // A zero axis cannot define a turn, so the angle is ignored and the identity comes back.
        Approx.SameRotation(Quaternion.Identity, Quaternion.AngleAxis(45, Vector3.Zero));
    }
}
