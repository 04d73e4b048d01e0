using Palimpsest.Platform.Mathematics;
using Palimpsest.Spheres;
using static Palimpsest.Tests.Spheres.GyroscopicTouchCameraRig;

namespace Palimpsest.Tests.Spheres;

/// <summary>The gyroscopic touch camera stepped frame by frame on a simulated phone: the device rotation, the ramp between
/// finger and device, the finger's pitch and yaw, the smoothing window, the yaw offsets and the relay.</summary>
public class GyroscopicTouchCameraTests
{
    private const float Step = FrameSeconds / 0.1f;

    [Fact]
    public void An_identity_attitude_looks_straight_down_at_full_weight_from_the_first_frame_without_a_ramp()
    {
        using var rig = new GyroscopicTouchCameraRig(c => c.isGyroActive = true);
        rig.Phone.SetAttitude(Quaternion.Identity);

        rig.Step();

        Assert.Same(rig.Camera, GyroscopicTouchCamera.instance);
        Assert.True(rig.Phone.Gyroscope.Enabled);
        Approx.SameRotation(Quaternion.Euler(90f, 0f, 0f), rig.Camera.GetGyroscopicRotationRaw());
        Approx.SameRotation(Quaternion.Euler(90f, 0f, 0f), rig.View);
        Assert.True(rig.Camera.gyroRotationInfluence >= 1f);
        Approx.Equal(Vector3.Down, rig.Camera.Transform.Forward);
    }

    [Fact]
    public void Switching_the_device_off_ramps_over_a_tenth_of_a_second_and_ends_on_the_device_view_without_roll()
    {
        using var rig = new GyroscopicTouchCameraRig(c => c.isGyroActive = true);
        rig.Phone.SetEuler(20f, 40f, 15f);
        rig.Step();
        Approx.SameRotation(Quaternion.Euler(20f, 40f, 15f), rig.View);

        rig.Camera.DisableGyro();
        Approx.SameRotation(Quaternion.Euler(20f, 40f, 0f), rig.Camera.touchRotation);
        var weights = new List<float>();
        for (var frame = 0; frame < 8; frame++)
        {
            rig.Step();
            weights.Add(rig.Camera.gyroRotationInfluence);
        }

        Approx.Equal(1f - 3f * Step, weights[2]);
        Assert.True(weights[5] < 1e-5f, $"after six frames: {weights[5]}");
        var last = weights[^1];
        Assert.True(last <= 0f && last > -Step, $"the weight passed 0 by {-last}");
        Assert.Equal(last, weights[^2]);
        Approx.SameRotation(Quaternion.Euler(20f, 40f, 0f), rig.View);
    }

    [Fact]
    public void Switching_the_device_off_keeps_the_yaw_offsets_in_the_view_it_leaves()
    {
        using var rig = new GyroscopicTouchCameraRig(c =>
        {
            c.isGyroActive = true;
            c.customYOffset = 25f;
        });
        rig.Camera.gyroYOffsetAmount = -10f;
        rig.Phone.SetEuler(20f, 40f, 15f);
        rig.Step();
        Approx.SameRotation(Quaternion.Euler(20f, 55f, 15f), rig.View);

        rig.Camera.DisableGyro();
        rig.Step(10);

        Approx.SameRotation(Quaternion.Euler(20f, 55f, 0f), rig.Camera.touchRotation);
        Approx.SameRotation(Quaternion.Euler(20f, 55f, 0f), rig.View);
    }

    [Fact]
    public void Switching_the_device_on_starts_from_the_finger_yaw_and_ramps_up_to_the_device_pitch()
    {
        using var rig = new GyroscopicTouchCameraRig();
        rig.Phone.SetEuler(10f, 30f, 0f);
        rig.Step();
        rig.Camera.touchRotation = Quaternion.Euler(0f, 70f, 0f);
        rig.Step();
        Approx.SameRotation(Quaternion.Euler(0f, 70f, 0f), rig.View);

        rig.Camera.EnableGyro();
        Approx.Equal(40f, rig.Camera.gyroYOffsetAmount, 0.01f);
        rig.Step(3);
        Approx.Equal(3f * Step, rig.Camera.gyroRotationInfluence);
        rig.Step(5);

        Approx.SameRotation(Quaternion.Euler(10f, 70f, 0f), rig.View);
        var weight = rig.Camera.gyroRotationInfluence;
        Assert.True(weight >= 1f && weight < 1f + Step, $"the weight passed 1 by {weight - 1f}");
    }

    [Fact]
    public void Enabling_twice_keeps_the_first_offset_and_disabling_twice_keeps_the_first_finger_view()
    {
        using var rig = new GyroscopicTouchCameraRig();
        rig.Phone.SetEuler(0f, 30f, 0f);
        rig.Step();
        rig.Camera.EnableGyro();
        rig.Camera.gyroYOffsetAmount = 12f;
        rig.Camera.ToggleGyro(true);
        Assert.Equal(12f, rig.Camera.gyroYOffsetAmount);

        rig.Camera.ToggleGyro();
        Assert.False(rig.Camera.isGyroActive);
        var touch = rig.Camera.touchRotation;
        rig.Phone.SetEuler(0f, 100f, 0f);
        rig.Camera.ToggleGyro(false);
        Assert.Equal(touch, rig.Camera.touchRotation);
        rig.Camera.ToggleGyro();
        Assert.True(rig.Camera.isGyroActive);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Toggling_to_a_state_switches_the_device_rotation_to_it(bool active, bool wanted)
    {
        using var rig = new GyroscopicTouchCameraRig(c => c.isGyroActive = active);
        rig.Phone.SetEuler(0f, 30f, 0f);
        rig.Step();
        rig.Camera.touchRotation = Quaternion.Euler(0f, 70f, 0f);

        rig.Camera.ToggleGyro(wanted);

        Assert.Equal(wanted, rig.Camera.isGyroActive);
        if (wanted) Approx.Equal(40f, rig.Camera.gyroYOffsetAmount, 0.01f);
        else Approx.SameRotation(Quaternion.Euler(0f, 30f, 0f), rig.Camera.touchRotation);
    }

    [Theory]
    [InlineData(0f, 100f, 8.3333f, 0f)] // up: the view tilts down
    [InlineData(0f, -100f, -8.3333f, 0f)]
    [InlineData(60f, 0f, 0f, -5f)] // right: the view turns left
    [InlineData(-36f, 0f, 0f, 3f)]
    public void A_finger_move_in_one_frame_turns_by_pixels_times_frame_time_times_speed(float moveX, float moveY,
        float pitch, float yawStep)
    {
        using var rig = new GyroscopicTouchCameraRig();
        rig.Step();
        rig.Touches(Finger(3, 500f, 300f));
        rig.Touches(Finger(3, 500f + moveX, 300f + moveY));

        Approx.Equal(pitch, rig.Camera.newXRotation, 0.001f);
        Approx.Equal(yawStep, rig.Camera.newYRotation, 0.001f);
        Approx.Equal(yawStep, rig.Camera.touchRotationXDelta, 0.001f);
        Assert.Equal(new Vector2(500f + moveX, 300f + moveY), rig.Camera.lastTouch);
        Approx.SameRotation(Quaternion.Euler(pitch, yawStep, 0f), rig.View);
    }

    [Fact]
    public void The_yaw_step_of_each_move_replaces_the_previous_one_and_the_yaw_is_not_wrapped()
    {
        using var rig = new GyroscopicTouchCameraRig();
        rig.Step();
        rig.Touches(Finger(1, 0f, 0f));
        for (var x = 1; x <= 5; x++) rig.Touches(Finger(1, -1200f * x, 0f));

        Approx.Equal(100f, rig.Camera.touchRotationXDelta, 0.01f);
        Approx.Equal(500f, rig.Camera.newYRotation, 0.05f);
    }

    [Fact]
    public void A_finger_rotation_read_back_at_350_starts_the_next_move_from_minus_10()
    {
        using var rig = new GyroscopicTouchCameraRig();
        rig.Step();
        rig.Camera.touchRotation = Quaternion.Euler(-10f, 0f, 0f);

        rig.Touches(Finger(1, 200f, 200f));
        Approx.Equal(350f, rig.Camera.newXRotation, 0.01f);
        rig.Touches(Finger(1, 200f, 212f));

        Approx.Equal(-9f, rig.Camera.newXRotation, 0.01f);
        Approx.SameRotation(Quaternion.Euler(-9f, 0f, 0f), rig.View);
    }

    [Theory]
    [InlineData(1200f, -80f, 80f, 80f)]
    [InlineData(-1200f, -80f, 80f, -80f)]
    [InlineData(600f, -30f, 30f, 30f)]
    [InlineData(-600f, -30f, 30f, -30f)]
    [InlineData(120f, -80f, 80f, 10f)]
    public void The_finger_pitch_stops_at_its_limits(float moveY, float min, float max, float pitch)
    {
        using var rig = new GyroscopicTouchCameraRig(c => (c.minXRotation, c.maxXRotation) = (min, max));
        rig.Step();
        rig.Touches(Finger(1, 100f, 100f));
        rig.Touches(Finger(1, 100f, 100f + moveY));

        Approx.Equal(pitch, rig.Camera.newXRotation, 0.01f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_two_touches_down_lifting_either_ends_the_tracking(int lifted)
    {
        using var rig = new GyroscopicTouchCameraRig();
        rig.Step();
        rig.Touches(Finger(1, 100f, 100f));
        rig.Touches(Finger(1, 100f, 100f), Finger(2, 400f, 100f));
        Assert.Equal(2, rig.Camera.fingerID);

        var kept = 3 - lifted;
        rig.Touches(Finger(kept, kept == 1 ? 100f : 400f, 100f));
        Assert.Equal(GyroscopicTouchCamera.NoFinger, rig.Camera.fingerID);

        var before = rig.Camera.touchRotation;
        rig.Touches(Finger(kept, 0f, 300f));
        Assert.Equal(before, rig.Camera.touchRotation);
    }

    [Fact]
    public void A_finger_that_is_not_tracked_turns_nothing_and_each_touch_is_logged_by_id()
    {
        using var rig = new GyroscopicTouchCameraRig();
        rig.Step();
        rig.Touches(Finger(1, 100f, 100f));
        rig.Touches(Finger(1, 100f, 100f), Finger(2, 400f, 100f));
        rig.Touches(Finger(1, 0f, 500f), Finger(2, 400f, 100f));

        Assert.Equal(Quaternion.Identity, rig.Camera.touchRotation);
        Assert.Equal(2, rig.Log.Count(l => l == "Finger id 2"));
        Assert.Equal(3, rig.Log.Count(l => l == "Finger id 1"));
    }

    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(1f, 1)]
    [InlineData(40.99f, 40)]
    [InlineData(-1.5f, -1)]
    public void Smoothing_samples_are_the_number_truncated_towards_zero(float samples, int expected)
    {
        using var rig = new GyroscopicTouchCameraRig();
        rig.Camera.SetSmoothingSamples(samples);
        Assert.Equal(expected, rig.Camera.smoothingSamples);
    }

    [Fact]
    public void The_smoothed_rotation_chases_the_average_of_the_last_samples_only()
    {
        using var rig = new GyroscopicTouchCameraRig(c =>
        {
            c.isGyroActive = true;
            c.isSmooth = true;
            c.chaseSpeed = 60f;
        });
        rig.Camera.SetSmoothingSamples(2.9f);
        foreach (var yaw in new[] { 0f, 40f, 80f })
        {
            rig.Phone.SetEuler(0f, yaw, 0f);
            rig.Step();
        }

        Assert.Equal(2, rig.Camera.averageList!.Count);
        Approx.SameRotation(Quaternion.Euler(0f, 60f, 0f), rig.View, 0.05f);
        Approx.SameRotation(Quaternion.Euler(0f, 80f, 0f), rig.Camera.attitude);
    }

    [Theory]
    [InlineData(4f, 6f)] // a fifteenth of the gap at 60 frames a second
    [InlineData(30f, 45f)]
    [InlineData(60f, 90f)]
    public void The_smoothed_rotation_closes_frame_time_times_chase_speed_of_the_gap(float chaseSpeed, float yaw)
    {
        using var rig = new GyroscopicTouchCameraRig(c =>
        {
            c.isGyroActive = true;
            c.isSmooth = true;
        });
        rig.Camera.SetChaseSpeed(chaseSpeed);
        rig.Phone.SetEuler(0f, 90f, 0f);
        rig.Step();

        Approx.SameRotation(Quaternion.Euler(0f, yaw, 0f), rig.View, 0.05f);
        Approx.SameRotation(Quaternion.Euler(0f, 90f, 0f), rig.Camera.attitude);
    }

    [Fact]
    public void The_smoothing_chases_from_where_the_object_stands_when_something_else_turned_it()
    {
        using var rig = new GyroscopicTouchCameraRig(c =>
        {
            c.isGyroActive = true;
            c.isSmooth = true;
            c.chaseSpeed = 30f; // half the gap a frame
        });
        rig.Phone.SetEuler(0f, 90f, 0f);
        rig.Step();
        Approx.SameRotation(Quaternion.Euler(0f, 45f, 0f), rig.View, 0.05f);

        rig.Camera.Transform.Rotation = Quaternion.Euler(0f, 30f, 0f); // a centring, say
        rig.Step();
        Approx.SameRotation(Quaternion.Euler(0f, 60f, 0f), rig.View, 0.05f);
    }

    [Fact]
    public void Without_smoothing_the_view_is_the_current_device_rotation_and_the_smoothing_still_runs()
    {
        using var rig = new GyroscopicTouchCameraRig(c => c.isGyroActive = true);
        rig.Phone.SetEuler(0f, 90f, 0f);
        rig.Step(3);
        Approx.SameRotation(Quaternion.Euler(0f, 90f, 0f), rig.View);
        Assert.Equal(3, rig.Camera.averageList!.Count);
        rig.Camera.ToggleSmoothing();
        Assert.True(rig.Camera.isSmooth);
        rig.Camera.ToggleSmoothing(false);
        Assert.False(rig.Camera.isSmooth);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(15f, 15f)]
    public void Tare_makes_the_device_heading_straight_ahead_before_the_custom_offset(float customYOffset, float yaw)
    {
        using var rig = new GyroscopicTouchCameraRig(c =>
        {
            c.isGyroActive = true;
            c.customYOffset = customYOffset;
        });
        rig.Phone.SetEuler(10f, 30f, 0f);
        rig.Step();
        rig.Camera.touchRotation = Quaternion.Euler(5f, 5f, 0f);

        rig.Camera.Tare();
        rig.Step();

        Approx.Equal(-30f, rig.Camera.gyroYOffsetAmount, 0.01f);
        Assert.Equal(Quaternion.Identity, rig.Camera.touchRotation);
        Approx.SameRotation(Quaternion.Euler(10f, yaw, 0f), rig.View);
        Assert.Contains(GyroscopicTouchCamera.TareLine, rig.Log);
    }

    [Theory]
    [InlineData(true, 30f)]
    [InlineData(false, 0f)]
    public void Finger_turns_also_turn_the_device_yaw_only_when_asked_and_the_turn_stays(bool always, float yaw)
    {
        using var rig = new GyroscopicTouchCameraRig(c => c.isGyroActive = true);
        rig.Camera.SetUseChaseWithGyro(always);
        rig.Phone.SetEuler(0f, 0f, 0f);
        rig.Step();
        rig.Touches(Finger(1, 1000f, 100f));
        for (var frame = 1; frame <= 10; frame++) rig.Touches(Finger(1, 1000f - 36f * frame, 100f));
        rig.Lift();
        rig.Step(5);

        Approx.SameRotation(Quaternion.Euler(0f, yaw, 0f), rig.View, 0.05f);
        Approx.Equal(yaw, rig.Camera.gyroYOffsetAmount, 0.01f);
    }

    [Fact]
    public void The_starting_yaw_becomes_the_custom_offset_when_asked()
    {
        using var rig = new GyroscopicTouchCameraRig(c =>
        {
            c.isGyroActive = true;
            c.setCustomYOffsetToYRotationAtStartup = true;
        }, Quaternion.Euler(0f, 25f, 0f));
        rig.Phone.SetEuler(0f, 10f, 0f);
        rig.Step();

        Approx.Equal(25f, rig.Camera.customYOffset, 0.01f);
        Approx.SameRotation(Quaternion.Euler(0f, 35f, 0f), rig.View);
    }

    [Fact]
    public void Switched_off_the_camera_keeps_its_last_rotation_and_switched_on_it_goes_on()
    {
        using var rig = new GyroscopicTouchCameraRig(c => c.isGyroActive = true);
        rig.Phone.SetEuler(0f, 20f, 0f);
        rig.Step();
        rig.Camera.Enabled = false;
        rig.Phone.SetEuler(0f, 50f, 0f);
        rig.Step(3);
        Approx.SameRotation(Quaternion.Euler(0f, 20f, 0f), rig.View);

        rig.Camera.Enabled = true;
        rig.Step();
        Approx.SameRotation(Quaternion.Euler(0f, 50f, 0f), rig.View);
    }

    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(900f, 180f)]
    [InlineData(45f, 45f)]
    public void Angles_wrap_into_minus_180_to_180_with_both_ends_kept(float angle, float expected) =>
        Assert.Equal(expected, GyroscopicTouchCamera.SetAngle180ToNegitive180(angle));
}
