using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Spheres;

namespace Palimpsest.Tests.Spheres;

/// <summary>The simulated phone read through the panorama's own rotations: the gyroscope's camera turns the way the
/// phone turns, the tilt's pitch has the phone's sign, and north alignment points the view at the phone's heading.</summary>
public class SimulatedPhoneTests
{
    private static SimulatedPhone PhoneAt(float pitch, float yaw, float roll)
    {
        var phone = new SimulatedPhone();
        phone.Gyroscope.Enabled = true;
        phone.Compass.Enabled = true;
        phone.SetEuler(pitch, yaw, roll);
        return phone;
    }

    public static TheoryData<float, float, float> Views => new()
    {
        { 0f, 0f, 0f }, { 35f, 10f, 0f }, { -50f, 250f, 0f }, { 10f, 90f, 30f }, { 80f, 300f, -15f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_gyroscope_camera_looks_where_the_phone_looks(float pitch, float yaw, float roll) =>
        Approx.SameRotation(Quaternion.Euler(pitch, yaw, roll), GyroRotation.FromAttitude(PhoneAt(pitch, yaw, roll).Gyroscope.Attitude));

    [Fact]
    public void Turning_the_phone_right_turns_the_camera_right_and_tilting_it_up_looks_up()
    {
        using var app = new TestApp();
        var phone = app.Phone;

        app.Hold(30, Key.L);
        var right = GyroRotation.FromAttitude(phone.Gyroscope.Attitude) * Vector3.Forward;
        Assert.True(right.X > 0.3f && MathF.Abs(right.Y) < 1e-4f, $"turned right: {right}");

        phone.SetEuler(0f, 0f, 0f);
        app.Hold(30, Key.I);
        var up = GyroRotation.FromAttitude(phone.Gyroscope.Attitude) * Vector3.Forward;
        Assert.True(up.Y > 0.3f && MathF.Abs(up.X) < 1e-4f, $"tilted up: {up}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(-90f, -90f)]
    [InlineData(60f, 45f)] // reads (0, −0.5, −0.866)
    [InlineData(-60f, -45f)] // reads (0, −0.5, 0.866)
    public void The_pitch_from_the_phone_tilt_has_its_sign_and_meets_it_level_and_straight_up_or_down(float pitch, float derived)
    {
        var phone = PhoneAt(pitch, 40f, 0f);
        Approx.Equal(derived, NorthAlignment.PitchFromTilt(phone.Accelerometer.Acceleration), 0.05f);
    }

    [Fact]
    public void The_pitch_from_the_tilt_rises_as_the_phone_tilts_down()
    {
        var previous = float.NegativeInfinity;
        for (var pitch = -85f; pitch <= 85f; pitch += 5f)
        {
            var derived = NorthAlignment.PitchFromTilt(PhoneAt(pitch, 0f, 0f).Accelerometer.Acceleration);
            Assert.True(derived > previous, $"pitch {pitch}: {derived} after {previous}");
            Assert.Equal(MathF.Sign(pitch), MathF.Sign(derived));
            previous = derived;
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_true_heading_is_the_gyroscope_camera_yaw_so_north_alignment_shows_the_panorama_ahead(float pitch, float yaw, float roll)
    {
        if (MathF.Abs(pitch) >= 80f) return;
        var phone = PhoneAt(pitch, yaw, roll);
        var camera = GyroRotation.WithYawOffset(GyroRotation.FromAttitude(phone.Gyroscope.Attitude), 37f);
        var cameraYaw = camera.EulerAngles.Y;
        var spheres = NorthAlignment.SpheresRotation(cameraYaw, phone.Compass.TrueHeading);
        // the camera's yaw inside the turned spheres is the panorama direction it shows: yaw 0 of the panorama is north
        Approx.Angle(yaw, (Quaternion.Inverse(spheres) * camera).EulerAngles.Y, 0.05f);
    }

    /// <summary>A headless engine with the phone as its device and keys held for whole frames.</summary>
    private sealed class TestApp : IDisposable
    {
        private readonly AppHarness harness = new();

        public TestApp()
        {
            Phone.Gyroscope.Enabled = true;
            Phone.Compass.Enabled = true;
            harness.Engine.Devices().UseSensors(Phone);
        }

        public SimulatedPhone Phone { get; } = new();

        public void Hold(int frames, Key key)
        {
            var input = InputSystem.Of(harness.Engine);
            for (var i = 0; i < frames; i++) input.Inject(new RawInputFrame { KeysDown = [key] });
            input.Inject(new RawInputFrame());
            harness.Host.Step(frames + 1);
        }

        public void Dispose() => harness.Dispose();
    }
}
