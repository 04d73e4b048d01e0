/*
 * Checks that a simulated phone's gravity, compass headings and attitude agree on one pose, and
 * that the DeviceFrames conversions behind them hold. Most tests pose a phone with PhoneAt, then
 * work out the expected reading from the attitude or from the tilt and compare. The shared Views
 * run the same relations over several tilts, headings and rolls. The rest cover sensors that are
 * off, readings set by hand, and attitudes that are refused or normalised. No engine runs here, so
 * a pose changes just through direct calls.
 */
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Devices;

/// <summary>The phone's readings against each other, in the sensors' own right-handed frames (world x east, y north,
/// z up; device x right, y to the top, z out of the screen): gravity, heading and attitude must describe one pose.</summary>
public class SimulatedPhoneFrameTests
{
    /// <summary>
    /// The pitches stay well inside -90 to 90. At either end the back points straight up or down
    /// and has no compass direction, so the heading test could not compare with yaw.
    /// </summary>
    public static TheoryData<float, float, float> Views => new()
    {
        { 0f, 0f, 0f }, { 30f, 0f, 0f }, { -40f, 0f, 0f }, { 0f, 75f, 0f }, { 20f, 200f, 0f }, { -10f, 300f, 25f },
        { 60f, 45f, -30f }, { 5f, 170f, 90f },
    };

    /// <summary>
    /// Both sensors are switched on because they read identity or zero while off. Setting a pose
    /// this way leaves the turn rate at zero.
    /// </summary>
    private static SimulatedPhone PhoneAt(float pitch, float yaw, float roll)
    {
        var phone = new SimulatedPhone();
        phone.Gyroscope.Enabled = true;
        phone.Compass.Enabled = true;
        phone.SetEuler(pitch, yaw, roll);
        return phone;
    }

    /// <summary>
    /// With no yaw or roll, a pitch p gives (0, -cos p, -sin p): 60 degrees gives -0.5 and -0.866.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, -1f, 0f)] // upright in portrait, screen to the user
    [InlineData(90f, 0f, 0f, 0f, -1f)] // lying flat, screen up, the back looking down
    [InlineData(-90f, 0f, 0f, 0f, 1f)] // held overhead, screen down, the back looking up
    [InlineData(60f, 0f, 0f, -0.5f, -0.8660254f)]
    [InlineData(-60f, 0f, 0f, -0.5f, 0.8660254f)]
    public void Gravity_reads_down_in_the_device_frame_for_the_tilt(float pitch, float yaw, float roll, float y, float z) =>
        Approx.Equal(new Vector3(0f, y, z), PhoneAt(pitch, yaw, roll).Accelerometer.Acceleration);

    /// <summary>
    /// Adding 360 to -1e-6 rounds to exactly 360 in a float, so wrapping once is not enough and the
    /// result must still come out as 0. 725 is two full turns and 5.
    /// </summary>
    [Theory]
    [InlineData(-1e-6f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    [InlineData(0f, 0f)]
    public void Headings_are_brought_into_0_to_360(float degrees, float normalised) =>
        Assert.Equal(normalised, DeviceFrames.Normalise(degrees));

    [Fact]
    public void The_rate_of_a_turn_takes_the_short_way_whatever_the_sign_of_the_quaternion_and_is_zero_in_no_time()
    {
        var start = Quaternion.Euler(10f, 20f, 30f);
        var axis = new Vector3(1f, -2f, 3f).Normalized;
        // Multiplying on the right turns about the device's own axis, which is the frame the rate
        // is given in. 6 degrees in 0.5 s is about 0.209 rad/s.
        var turned = start * Quaternion.AngleAxis(6f, axis);
        var rate = axis * (6f * MathUtil.Deg2Rad / 0.5f);
        Approx.Equal(rate, DeviceFrames.BodyRate(start, turned, 0.5f));
        // A quaternion and its negation are the same rotation, but the negated one taken literally
        // describes a turn of 354 degrees the other way.
        var negated = new Quaternion(-turned.X, -turned.Y, -turned.Z, -turned.W);
        Approx.Equal(rate, DeviceFrames.BodyRate(start, negated, 0.5f));
        // No elapsed time must give zero and not a division by zero. An unchanged pose has no turn
        // axis and must give zero as well.
        Assert.Equal(Vector3.Zero, DeviceFrames.BodyRate(start, turned, 0f));
        Approx.Equal(Vector3.Zero, DeviceFrames.BodyRate(start, start, 0.5f));
    }

    [Fact]
    public void The_phone_has_a_gyroscope_and_an_accelerometer()
    {
        var phone = new SimulatedPhone();
        Assert.True(phone.SupportsGyroscope);
        Assert.True(phone.SupportsAccelerometer);
    }

    /// <summary>
    /// In this pose x points east, y north and z up, so the device axes lie on the world axes.
    /// </summary>
    [Fact]
    public void Lying_flat_screen_up_with_the_top_to_the_north_is_the_identity_attitude() =>
        Approx.SameRotation(Quaternion.Identity, PhoneAt(90f, 0f, 0f).Gyroscope.Attitude);

    [Theory]
    [MemberData(nameof(Views))]
    public void Gravity_is_the_world_down_turned_into_the_device_by_the_attitude(float pitch, float yaw, float roll)
    {
        var phone = PhoneAt(pitch, yaw, roll);
        var worldDown = new Vector3(0f, 0f, -1f);
        // The attitude takes device vectors to the world, so its inverse brings world down into
        // the device.
        Approx.Equal(Quaternion.Inverse(phone.Gyroscope.Attitude) * worldDown, phone.Accelerometer.Acceleration);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_heading_is_where_the_back_of_the_device_points_by_the_attitude(float pitch, float yaw, float roll)
    {
        var phone = PhoneAt(pitch, yaw, roll);
        var back = phone.Gyroscope.Attitude * new Vector3(0f, 0f, -1f);
        var east = back.X;
        var north = back.Y;
        // With east as the first argument the angle grows clockwise from north, so due east is 90.
        // The result lies in -180 to 180 and the compass in 0 to 360, so a yaw of 200 compares
        // -160 with 200 as the same direction.
        Approx.Angle(MathF.Atan2(east, north) * MathUtil.Rad2Deg, phone.Compass.TrueHeading);
        Approx.Angle(yaw, phone.Compass.TrueHeading);
        Approx.Angle(phone.Compass.TrueHeading - SimulatedPhone.DefaultMagneticDeclination, phone.Compass.MagneticHeading);
        // Subtracting the declination can take a heading near north below 0, so the magnetic
        // heading has to be wrapped again.
        Assert.InRange(phone.Compass.MagneticHeading, 0f, 359.9999f);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_attitude_and_the_view_turn_into_each_other(float pitch, float yaw, float roll)
    {
        var view = Quaternion.Euler(pitch, yaw, roll);
        Approx.SameRotation(view, DeviceFrames.ViewFromAttitude(DeviceFrames.AttitudeFromView(view)));
        var phone = new SimulatedPhone();
        phone.SetAttitude(DeviceFrames.AttitudeFromView(view));
        Approx.SameRotation(view, phone.View);
    }

    [Fact]
    public void A_gyroscope_or_a_compass_that_is_off_reads_nothing_while_the_accelerometer_always_reads()
    {
        var phone = new SimulatedPhone();
        phone.SetEuler(30f, 80f, 0f);
        phone.Turn(0f, 5f, 0f, 1f / 60f);

        Assert.Equal(Quaternion.Identity, phone.Gyroscope.Attitude);
        Assert.Equal(Vector3.Zero, phone.Gyroscope.RotationRateUnbiased);
        Assert.Equal((0f, 0f), (phone.Compass.TrueHeading, phone.Compass.MagneticHeading));
        Assert.NotEqual(Vector3.Zero, phone.Accelerometer.Acceleration);
        // The turn was made while the gyroscope was off, yet its rate shows once the sensor is on:
        // being off hides the readings and does not stop the tracking.
        phone.Gyroscope.Enabled = true;
        Assert.NotEqual(Vector3.Zero, phone.Gyroscope.RotationRateUnbiased);
    }

    [Fact]
    public void A_reading_set_alone_holds_until_the_orientation_changes()
    {
        var phone = PhoneAt(0f, 0f, 0f);
        phone.SetAcceleration(new Vector3(0.1f, 0.2f, 0.3f));
        phone.SetHeadings(100f, 98f);
        phone.SetRate(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), phone.Accelerometer.Acceleration);
        Assert.Equal((100f, 98f), (phone.Compass.TrueHeading, phone.Compass.MagneticHeading));
        Assert.Equal(new Vector3(1f, 2f, 3f), phone.Gyroscope.RotationRateUnbiased);

        // A new orientation drops the three hand-set values together. Gravity and heading are
        // worked out from the pose, and the rate is zero because setting a pose is not a turn over
        // time.
        phone.SetEuler(0f, 10f, 0f);
        Approx.Equal(new Vector3(0f, -1f, 0f), phone.Accelerometer.Acceleration);
        Approx.Angle(10f, phone.Compass.TrueHeading);
        Assert.Equal(Vector3.Zero, phone.Gyroscope.RotationRateUnbiased);
    }

    [Fact]
    public void An_attitude_without_length_is_refused_and_the_phone_keeps_its_pose()
    {
        var phone = PhoneAt(10f, 20f, 0f);
        Assert.Throws<ArgumentException>(() => phone.SetAttitude(new Quaternion(0f, 0f, 0f, 0f)));
        // NaN fails every ordered comparison, so a check for a length at or below zero would let
        // it through. The refusal must come before the pose is touched.
        Assert.Throws<ArgumentException>(() => phone.SetAttitude(new Quaternion(float.NaN, 0f, 0f, 1f)));
        Approx.SameRotation(Quaternion.Euler(10f, 20f, 0f), phone.View);
    }

    [Fact]
    public void An_attitude_of_any_length_is_normalised()
    {
        var phone = PhoneAt(0f, 0f, 0f);
        // Scaled to length 1 this is the identity, lying flat with the screen up, so gravity is
        // along -z.
        phone.SetAttitude(new Quaternion(0f, 0f, 0f, 3f));
        Approx.Equal(1f, MathF.Sqrt(Quaternion.Dot(phone.Gyroscope.Attitude, phone.Gyroscope.Attitude)));
        Approx.Equal(new Vector3(0f, 0f, -1f), phone.Accelerometer.Acceleration);
    }
}
