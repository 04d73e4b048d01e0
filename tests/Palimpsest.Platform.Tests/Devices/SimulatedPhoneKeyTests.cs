using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Devices;

/// <summary>The keyboard turns the phone while a key is held, at <see cref="SimulatedPhone.TurnSpeed"/> degrees per
/// second of frame time, and the gyroscope's rate reads the turn about the device's own axes.</summary>
public class SimulatedPhoneKeyTests
{
    private const float Speed = SimulatedPhone.DefaultTurnSpeed * MathUtil.Deg2Rad;

    // Expected rate signs in the device's right-handed frame: tilting the top towards the user (looking up) is positive
    // about x, turning right is negative about y, rolling the top to the left is positive about z.
    [Theory]
    [InlineData(Key.I, Speed, 0f, 0f)]
    [InlineData(Key.K, -Speed, 0f, 0f)]
    [InlineData(Key.J, 0f, Speed, 0f)]
    [InlineData(Key.L, 0f, -Speed, 0f)]
    [InlineData(Key.U, 0f, 0f, Speed)]
    [InlineData(Key.O, 0f, 0f, -Speed)]
    public void A_held_key_reads_its_turn_as_a_steady_rate_about_one_device_axis(Key key, float x, float y, float z)
    {
        using var rig = new PhoneRig();
        var input = InputSystem.Of(rig.Engine);
        for (var i = 0; i < 10; i++) input.Inject(new RawInputFrame { KeysDown = [key] });
        rig.T.Step(10);
        Approx.Equal(new Vector3(x, y, z), rig.Phone.Gyroscope.RotationRateUnbiased, 1e-3f);
        input.Inject(new RawInputFrame());
        rig.T.Step();
        Assert.Equal(Vector3.Zero, rig.Phone.Gyroscope.RotationRateUnbiased);
    }

    [Theory]
    [InlineData(Key.L, 45f, 0f, 0f)]
    [InlineData(Key.J, -45f, 0f, 0f)]
    [InlineData(Key.I, 0f, 45f, 0f)]
    [InlineData(Key.K, 0f, -45f, 0f)]
    [InlineData(Key.U, 0f, 0f, 45f)]
    [InlineData(Key.O, 0f, 0f, -45f)]
    public void A_second_of_a_held_key_turns_the_view_by_the_turn_speed(Key key, float right, float up, float rollLeft)
    {
        using var rig = new PhoneRig();
        rig.Hold(60, key);
        var view = rig.Phone.View;
        var forward = view * Vector3.Forward;
        var top = view * Vector3.Up;
        Approx.Angle(right, MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg, 0.01f);
        Approx.Angle(up, MathF.Asin(forward.Y) * MathUtil.Rad2Deg, 0.01f);
        Approx.Angle(rollLeft, MathF.Atan2(-top.X, top.Y) * MathUtil.Rad2Deg, 0.01f);
    }

    [Fact]
    public void The_turn_speed_is_a_setting()
    {
        using var rig = new PhoneRig();
        rig.Phone.TurnSpeed = 90f;
        rig.Hold(30, Key.L);
        Approx.Angle(45f, rig.Phone.Compass.TrueHeading, 0.01f);
    }

    [Fact]
    public void The_rate_integrated_frame_by_frame_arrives_at_the_attitude_the_keys_turned_to()
    {
        using var rig = new PhoneRig();
        var input = InputSystem.Of(rig.Engine);
        var attitude = rig.Phone.Gyroscope.Attitude;
        Key[][] held = [[Key.L], [Key.L, Key.I], [Key.I, Key.U], [Key.O, Key.J, Key.K], [Key.U]];
        foreach (var keys in held)
        {
            for (var i = 0; i < 20; i++)
            {
                input.Inject(new RawInputFrame { KeysDown = keys.ToHashSet() });
                rig.T.Step();
                var rate = rig.Phone.Gyroscope.RotationRateUnbiased;
                var angle = rate.Magnitude * rig.Engine.Time.DeltaTime * MathUtil.Rad2Deg;
                // a turn about the device's own axis comes after the attitude so far
                attitude *= Quaternion.AngleAxis(angle, rate);
            }
        }
        Approx.SameRotation(rig.Phone.Gyroscope.Attitude, attitude, 0.05f);
        Assert.True(Quaternion.Angle(Quaternion.Identity, attitude) > 30f);
    }

    [Fact]
    public void Opposite_keys_cancel_and_a_frame_without_keys_leaves_the_phone_where_it_is()
    {
        using var rig = new PhoneRig();
        rig.Hold(10, Key.L, Key.J, Key.I, Key.K);
        Approx.SameRotation(Quaternion.Identity, rig.Phone.View);
        rig.Hold(10, Key.L);
        var turned = rig.Phone.View;
        rig.T.Step(5);
        Assert.Equal(turned, rig.Phone.View);
    }
}
