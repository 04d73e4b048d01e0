/*
 * Feeds GyroRotation's static methods plain angles, quaternions and pixel positions, with no scene
 * or phone, and compares the results with values worked out by hand. The cases follow the order in
 * which a camera would use the methods: attitude to view, yaw offsets, switching between device
 * and finger, smoothing, the weight between the two, and finger moves. Each test stands alone and
 * shares only the constants at the top. Rotations are often judged by where they send the forward,
 * up or right axis, so a case does not hang on one way of reading Euler angles.
 */
using Palimpsest.Platform.Mathematics;
using Palimpsest.Spheres;

namespace Palimpsest.Tests.Spheres;

public class GyroRotationTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The sine and cosine of 45° are equal, and a quaternion holds half its angle, so this one
    /// value fills both non-zero parts of a 90° turn.
    /// </summary>
    private static readonly float Sin45 = MathF.Sqrt(0.5f);

    /// <summary>
    /// Rows hold the attitude, then the camera's expected forward and up. Forward alone would leave
    /// the turn about the line of sight open: the first and last rows both look straight down, and
    /// only their up vectors tell them apart. The 15° in the second row is a half angle, so the
    /// device is tilted by 30° and forward becomes (0, −cos 30°, sin 30°).
    /// </summary>
    public static TheoryData<Quaternion, Vector3, Vector3> Attitudes => new()
    {
        // A device lying flat, screen up, in its identity attitude: the camera looks straight down.
        { Quaternion.Identity, Vector3.Down, Vector3.Forward },
        // Right-handed turns about the device's x and y axes come out mirrored; one about its z axis does not.
        { new Quaternion(MathF.Sin(15f * MathUtil.Deg2Rad), 0f, 0f, MathF.Cos(15f * MathUtil.Deg2Rad)),
            new Vector3(0f, -0.8660254f, 0.5f), new Vector3(0f, 0.5f, 0.8660254f) },
        { new Quaternion(0f, Sin45, 0f, Sin45), Vector3.Left, Vector3.Forward },
        { new Quaternion(0f, 0f, Sin45, Sin45), Vector3.Down, Vector3.Left },
    };

    [Theory]
    [MemberData(nameof(Attitudes))]
    public void The_attitude_is_mirrored_into_the_left_handed_frame_and_tilted_to_look_down_when_flat(
        Quaternion attitude, Vector3 forward, Vector3 up)
    {
        var camera = GyroRotation.FromAttitude(attitude);

        Approx.Equal(forward, camera * Vector3.Forward);
        Approx.Equal(up, camera * Vector3.Up);
    }

    /// <summary>
    /// Positive pitch looks downwards in this frame, so 90° of it is straight down; this ties the
    /// flat device to Euler angles.
    /// </summary>
    [Fact]
    public void An_identity_attitude_gives_the_rotation_euler_90_0_0() =>
        Approx.SameRotation(Quaternion.Euler(90f, 0f, 0f), GyroRotation.FromAttitude(Quaternion.Identity));

    /// <summary>
    /// The yaw is the outermost turn, so an offset about the vertical just adds to y and leaves x
    /// and z alone: 30 + 15 = 45, and 200 + 170 = 370, which is 10.
    /// </summary>
    [Theory]
    [InlineData(20f, 30f, 0f, 15f, 20f, 45f, 0f)]
    [InlineData(10f, 30f, 40f, -30f, 10f, 0f, 40f)]
    [InlineData(-35f, 200f, 15f, 170f, -35f, 10f, 15f)]
    public void The_yaw_offset_turns_the_device_rotation_about_the_worlds_vertical_axis(
        float x, float y, float z, float offset, float ex, float ey, float ez) =>
        Approx.SameRotation(Quaternion.Euler(ex, ey, ez), GyroRotation.WithYawOffset(Quaternion.Euler(x, y, z), offset));

    /// <summary>
    /// At a pitch of 90° the view has no horizontal heading, and yaw and roll turn about the same
    /// axis. Those two rows check that the tare offset and the yaw read back afterwards still agree
    /// there.
    /// </summary>
    [Theory]
    [InlineData(20f, 30f, 0f, 0f)]
    [InlineData(-35f, 200f, 15f, 0f)]
    [InlineData(90f, 30f, 0f, 0f)]
    [InlineData(90f, 30f, 20f, 0f)]
    [InlineData(20f, 30f, 0f, 45f)]
    public void Tare_makes_the_devices_heading_straight_ahead_before_the_custom_offset(float x, float y, float z, float customOffset)
    {
        var raw = Quaternion.Euler(x, y, z);

        // The tare offset is taken from the raw rotation and the custom offset is added to it, so
        // both go in as one turn. For a yaw of 30° and a custom offset of 45° that is −30 + 45 =
        // 15, and 30 + 15 gives 45.
        var tared = GyroRotation.WithYawOffset(raw, GyroRotation.TareOffset(raw) + customOffset);

        Approx.Angle(customOffset, tared.EulerAngles.Y);
    }

    [Fact]
    public void Tare_of_a_device_pointing_at_yaw_30_is_an_offset_of_minus_30() =>
        Approx.Angle(-30f, GyroRotation.TareOffset(Quaternion.Euler(20f, 30f, 0f)));

    /// <summary>
    /// The expected offset is the finger's yaw less the device's: 250 − 40 = 210, and 15 − 300 =
    /// −285, which is the same angle as 75. The last row repeats the first with a custom offset and
    /// still expects 210, because that offset is not part of EnableOffset's result.
    /// </summary>
    [Theory]
    [InlineData(10f, 250f, 30f, 40f, 5f, 0f, 210f)]
    [InlineData(-20f, 15f, 60f, 300f, 0f, 0f, 75f)]
    [InlineData(10f, 250f, 30f, 40f, 5f, 20f, 210f)]
    public void Switched_on_the_device_rotation_starts_from_the_fingers_yaw_plus_the_custom_offset(
        float touchX, float touchY, float deviceX, float deviceY, float deviceZ, float customOffset, float offset)
    {
        var touch = Quaternion.Euler(touchX, touchY, 0f);
        var device = Quaternion.Euler(deviceX, deviceY, deviceZ);

        var enableOffset = GyroRotation.EnableOffset(touch, device);

        Approx.Angle(offset, enableOffset);
        // The caller adds the custom offset itself; in the last row 40 + 210 + 20 = 270, the
        // finger's 250 plus 20.
        Approx.Angle(touchY + customOffset, GyroRotation.WithYawOffset(device, enableOffset + customOffset).EulerAngles.Y);
    }

    [Theory]
    [InlineData(30f, 45f, 25f)]
    [InlineData(-60f, 300f, -80f)]
    [InlineData(10f, 0f, 180f)]
    public void Switched_off_the_finger_rotation_takes_the_devices_view_without_its_roll(float x, float y, float z)
    {
        var device = Quaternion.Euler(x, y, z);

        var finger = GyroRotation.WithoutRoll(device);

        // Roll turns about the forward axis, so removing it must not move forward at all, even
        // from the upside-down 180° row.
        Approx.Equal(device * Vector3.Forward, finger * Vector3.Forward);
        Approx.Angle(0f, finger.EulerAngles.Z);
        // A right axis without height means a level horizon, which checks the missing roll without
        // going through Euler angles.
        Approx.Equal(0f, (finger * Vector3.Right).Y);
    }

    [Fact]
    public void Dropping_the_roll_keeps_pitch_and_yaw() =>
        Approx.SameRotation(Quaternion.Euler(30f, 45f, 0f), GyroRotation.WithoutRoll(Quaternion.Euler(30f, 45f, 25f)));

    /// <summary>
    /// Summing directions instead of angles is what makes the seam work: yaws of 350° and 10° have
    /// sideways parts that cancel, leaving yaw 0, where a plain mean of the numbers would give 180.
    /// In the row with rolls of −10° and 10° the forwards are equal, so only the summed ups decide
    /// the result.
    /// </summary>
    public static TheoryData<Vector3[], Vector3> SmoothingWindows => new()
    {
        { [new Vector3(20, 40, 10), new Vector3(20, 40, 10), new Vector3(20, 40, 10)], new Vector3(20, 40, 10) },
        { [new Vector3(0, 0, 0), new Vector3(0, 20, 0)], new Vector3(0, 10, 0) },
        { [new Vector3(10, 0, 0), new Vector3(30, 0, 0)], new Vector3(20, 0, 0) },
        { [new Vector3(0, 350, 0), new Vector3(0, 10, 0)], new Vector3(0, 0, 0) },
        { [new Vector3(0, 0, -10), new Vector3(0, 0, 10)], new Vector3(0, 0, 0) },
        { [new Vector3(0, 30, 0)], new Vector3(0, 30, 0) },
    };

    [Theory]
    [MemberData(nameof(SmoothingWindows))]
    public void The_window_averages_to_the_look_rotation_along_its_summed_forward_and_up(Vector3[] samples, Vector3 expected) =>
        Approx.SameRotation(Quaternion.Euler(expected), GyroRotation.Average(samples.Select(Quaternion.Euler)));

    /// <summary>
    /// With no samples the summed directions are zero and point nowhere, so identity is the agreed
    /// answer.
    /// </summary>
    [Fact]
    public void An_empty_window_averages_to_identity() =>
        Approx.SameRotation(Quaternion.Identity, GyroRotation.Average([]));

    /// <summary>
    /// The share of the 60° gap that gets closed is frame time × chase speed: 4/60 is a fifteenth,
    /// so 4°. From 0.25 × 4 = 1 on it is the whole gap, and 0.3 × 4 = 1.2 does not shoot past the
    /// target.
    /// </summary>
    [Theory]
    [InlineData(Frame, 4f, 4f)]
    [InlineData(0.25f, 4f, 60f)]
    [InlineData(0.3f, 4f, 60f)]
    [InlineData(0.5f, 1f, 30f)]
    [InlineData(0f, 4f, 0f)]
    public void The_smoothed_rotation_closes_frame_time_times_chase_speed_of_the_gap_and_lands_from_1_on(
        float frameTime, float chaseSpeed, float expectedTurn)
    {
        var current = Quaternion.Euler(0f, 10f, 0f);
        var target = Quaternion.Euler(0f, 70f, 0f);

        var chased = GyroRotation.Chase(current, target, frameTime, chaseSpeed);

        Approx.Equal(expectedTurn, Quaternion.Angle(current, chased), Approx.AngleTolerance);
        // The first angle alone would also fit a turn in a wrong direction; both parts adding up
        // to 60° put the result on the shortest arc.
        Approx.Equal(60f - expectedTurn, Quaternion.Angle(chased, target), Approx.AngleTolerance);
    }

    /// <summary>
    /// RampInfluence can leave the weight slightly outside 0 to 1, so Blend has to accept 1.0333 as
    /// 1 and −0.02 as 0.
    /// </summary>
    [Theory]
    [InlineData(1.0333f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.02f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    public void The_blend_goes_from_the_finger_at_0_to_the_device_at_1_and_an_overshooting_weight_counts_as_its_end(
        float influence, float share)
    {
        var touch = Quaternion.Euler(-10f, 350f, 0f);
        var device = Quaternion.Euler(30f, 50f, 10f);

        var blended = GyroRotation.Blend(touch, device, influence);

        // The whole angle is measured rather than written down, so the rows need to give only the
        // share of it.
        var whole = Quaternion.Angle(touch, device);
        Approx.Equal(share * whole, Quaternion.Angle(touch, blended), Approx.AngleTolerance);
        Approx.Equal((1f - share) * whole, Quaternion.Angle(blended, device), Approx.AngleTolerance);
    }

    /// <summary>
    /// One step is deltaTime / transitionSpeed, which makes transitionSpeed a time in seconds:
    /// (1/60) / 0.1 = 0.1667. A weight short of its end takes a full step even if that passes the
    /// end, as 0.95 goes to 1.1167; a weight at or beyond its end stays put, as 1.03 does.
    /// </summary>
    [Theory]
    [InlineData(0f, true, Frame, 0.1f, 0.16666667f)]
    [InlineData(0.95f, true, Frame, 0.1f, 1.1166667f)]
    [InlineData(1f, true, Frame, 0.1f, 1f)]
    [InlineData(1.03f, true, Frame, 0.1f, 1.03f)]
    [InlineData(0.5f, true, 0.05f, 0.2f, 0.75f)]
    [InlineData(1f, false, Frame, 0.1f, 0.8333333f)]
    [InlineData(0.05f, false, Frame, 0.1f, -0.11666667f)]
    [InlineData(0f, false, Frame, 0.1f, 0f)]
    [InlineData(-0.02f, false, Frame, 0.1f, -0.02f)]
    [InlineData(0.5f, false, 0.05f, 0.2f, 0.25f)]
    public void The_ramp_moves_the_devices_weight_towards_its_side_by_frame_time_over_transition_time_without_clamping(
        float influence, bool gyroActive, float deltaTime, float transitionSpeed, float expected) =>
        Approx.Equal(expected, GyroRotation.RampInfluence(influence, gyroActive, deltaTime, transitionSpeed), 1e-5f);

    [Fact]
    public void Switched_off_at_a_transition_of_a_tenth_of_a_second_the_weight_falls_from_1_to_0_in_six_frames()
    {
        var influence = 1f;
        for (var frame = 0; frame < 5; frame++) influence = GyroRotation.RampInfluence(influence, false, Frame, 0.1f);
        // Five steps of a sixth leave about 0.167, so a weight under 0.1 here would mean that the
        // ramp runs too fast.
        Assert.True(influence > 0.1f, $"the weight is already {influence} after five frames");

        influence = GyroRotation.RampInfluence(influence, false, Frame, 0.1f);

        Approx.Equal(0f, influence, 1e-5f);
    }

    /// <summary>
    /// Whole turns are taken off until the angle fits: 725 − 720 = 5, and 540 − 360 = 180. The sign
    /// survives at the ends, so −540 becomes −180 and not 180.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(181f, -179f)]
    [InlineData(-181f, 179f)]
    [InlineData(540f, 180f)]
    [InlineData(-540f, -180f)]
    [InlineData(725f, 5f)]
    [InlineData(-725f, -5f)]
    [InlineData(90f, 90f)]
    [InlineData(0f, 0f)]
    public void An_angle_wraps_into_minus_180_to_180_keeping_both_ends(float angle, float expected) =>
        Assert.Equal(expected, GyroRotation.WrapAngle(angle), 3);

    /// <summary>
    /// Going through a quaternion loses whole turns and the sign: a yaw of −725° is −5°, read back
    /// as 355°, and a pitch of −10° comes back as 350°. FingerMove therefore has to cope with such
    /// a pitch.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f, 350f, 0f)]
    [InlineData(8.333333f, 400f, 8.333333f, 40f)]
    [InlineData(-80f, -725f, 280f, 355f)]
    public void A_new_finger_starts_from_the_finger_rotations_pitch_and_yaw_read_back_in_0_to_360(
        float pitch, float yaw, float startPitch, float startYaw)
    {
        var start = GyroRotation.FingerStart(GyroRotation.FingerRotation(pitch, yaw));

        Approx.Angle(startPitch, start.Pitch);
        Approx.Angle(startYaw, start.Yaw);
        // −10° and 350° are the same angle, so the range the angles are reported in is checked on
        // its own.
        Assert.InRange(start.Pitch, 0f, 360f);
        Assert.InRange(start.Yaw, 0f, 360f);
    }

    /// <summary>
    /// Values run pitch, yaw, last position, new position, frame time, speed, then the expected
    /// pitch, yaw and yaw step. A move turns by pixels × frame time × speed: in the fourth row 0.02
    /// × 10 = 0.2° a pixel, so (−10, 5) gives 2° of yaw and 1° of pitch.
    /// </summary>
    [Theory]
    // A finger moving up 100 pixels in one frame at speed 5 raises the pitch by about 8.33°.
    [InlineData(0f, 0f, 0f, 0f, 0f, 100f, Frame, 5f, 8.333333f, 0f, 0f)]
    // Moving right turns the view left; the yaw step is this move's alone.
    [InlineData(0f, 20f, 10f, 0f, 70f, 0f, Frame, 5f, 0f, 15f, -5f)]
    [InlineData(0f, 20f, 36f, 0f, 0f, 0f, Frame, 5f, 0f, 23f, 3f)]
    [InlineData(0f, 0f, 0f, 0f, -10f, 5f, 0.02f, 10f, 1f, 2f, 2f)]
    // A pitch read back as 350° (10° up) moves on from −10°, not from 350° held at the limit.
    [InlineData(350f, 0f, 0f, 0f, 0f, 12f, Frame, 5f, -9f, 0f, 0f)]
    // The pitch stops at its limits; the yaw is not wrapped.
    [InlineData(75f, 0f, 0f, 0f, 0f, 120f, Frame, 5f, 80f, 0f, 0f)]
    [InlineData(-75f, 0f, 0f, 120f, 0f, 0f, Frame, 5f, -80f, 0f, 0f)]
    [InlineData(0f, 350f, 240f, 0f, 0f, 0f, Frame, 5f, 0f, 370f, 20f)]
    public void A_finger_move_tilts_the_view_down_when_it_goes_up_turns_it_left_when_it_goes_right_and_holds_the_pitch_limits(
        float pitch, float yaw, float lastX, float lastY, float x, float y, float deltaTime, float speed,
        float expectedPitch, float expectedYaw, float expectedYawStep)
    {
        var step = GyroRotation.FingerMove(pitch, yaw, new Vector2(lastX, lastY), new Vector2(x, y), deltaTime, speed, -80f, 80f);

        Approx.Equal(expectedPitch, step.Pitch, 1e-3f);
        Approx.Equal(expectedYaw, step.Yaw, 1e-3f);
        Approx.Equal(expectedYawStep, step.YawStep, 1e-3f);
    }

    [Fact]
    public void The_finger_rotation_has_no_roll()
    {
        var rotation = GyroRotation.FingerRotation(45f, 90f);

        // At a yaw of 90° forward lies along x, and a pitch of 45° splits it evenly between x and
        // downwards.
        Approx.Equal(new Vector3(0.70710677f, -0.70710677f, 0f), rotation * Vector3.Forward);
        Approx.Equal(0f, (rotation * Vector3.Right).Y);
    }
}
