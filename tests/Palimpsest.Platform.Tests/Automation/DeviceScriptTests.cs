using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Automation;

public class DeviceScriptTests
{
    private static (ScriptRunner Runner, int ExitCode) Run(TestEngine t, string script)
    {
        ScriptSteps.RealSeconds.Set(t.Engine, () => t.Engine.Time.Time);
        var runner = new ScriptRunner(ScriptParser.Parse(script));
        runner.Install(t.Engine);
        t.Host.StepUntil(() => t.Engine.Application.QuitRequested, 200);
        return (runner, t.Engine.Application.ExitCode ?? -1);
    }

    private static (TestEngine, SimulatedPhone) Phone()
    {
        var t = new TestEngine();
        PlatformSystems.InstallAll(t.Engine);
        var phone = new SimulatedPhone();
        phone.Gyroscope.Enabled = true;
        phone.Compass.Enabled = true;
        t.Engine.Devices().UseSensors(phone);
        return (t, phone);
    }

    [Fact]
    public void The_device_commands_set_the_phone_directly()
    {
        var (t, phone) = Phone();
        using var _ = t;
        var (runner, exit) = Run(t, "device-euler 30 120 -10\ndevice-rate 0.1 -0.2 0.3\ndevice-accel 0 -0.5 -0.866\n" +
            "device-heading 100 97.5\ndevice-location off");

        Assert.Null(runner.Failure);
        Assert.Equal(0, exit);
        Approx.SameRotation(Quaternion.Euler(30f, 120f, -10f), phone.View);
        Assert.Equal(new Vector3(0.1f, -0.2f, 0.3f), phone.Gyroscope.RotationRateUnbiased);
        Assert.Equal(new Vector3(0f, -0.5f, -0.866f), phone.Accelerometer.Acceleration);
        Assert.Equal((100f, 97.5f), (phone.Compass.TrueHeading, phone.Compass.MagneticHeading));
        Assert.False(phone.Location.IsEnabledByUser);
    }

    [Fact]
    public void Device_attitude_sets_the_gyroscope_reading_and_everything_that_follows_from_it()
    {
        var (t, phone) = Phone();
        using var _ = t;
        Assert.True(phone.Location.IsEnabledByUser);
        // a quarter turn about the world's vertical from lying flat: the top points west
        var (runner, _) = Run(t, "device-attitude 0 0 0.7071068 0.7071068\ndevice-location on");

        Assert.Null(runner.Failure);
        Approx.SameRotation(new Quaternion(0f, 0f, 0.7071068f, 0.7071068f), phone.Gyroscope.Attitude);
        Approx.Equal(new Vector3(0f, 0f, -1f), phone.Accelerometer.Acceleration);
        Approx.Angle(270f, phone.Compass.TrueHeading);
        Assert.True(phone.Location.IsEnabledByUser);
    }

    [Theory]
    [InlineData("device-location maybe", "script:1: device-location: \"maybe\" is neither on nor off")]
    [InlineData("device-attitude 0 0 0 0", "script:1: device-attitude: the attitude has no length")]
    [InlineData("device-euler 0 NaN 0", "script:1: device-euler: \"NaN\" is not a finite number")]
    [InlineData("device-rate 1 2", "script:1: device-rate: missing argument 3")]
    [InlineData("\ndevice-heading north 0", "script:2: device-heading: \"north\" is not a number")]
    public void A_bad_device_command_fails_with_its_line(string script, string failure)
    {
        var (t, _) = Phone();
        using var __ = t;
        var (runner, exit) = Run(t, script);
        Assert.Equal((1, failure), (exit, runner.Failure));
    }

    [Fact]
    public void On_the_desktop_a_device_command_fails_and_says_how_to_get_a_phone()
    {
        using var t = new TestEngine();
        PlatformSystems.InstallAll(t.Engine);
        var (runner, exit) = Run(t, "device-euler 0 0 0");
        Assert.Equal(1, exit);
        Assert.Equal("script:1: device-euler: the device is not a simulated phone (run with --device phone)", runner.Failure);
    }

    [Fact]
    public void While_a_trace_plays_a_device_command_fails_instead_of_being_overwritten()
    {
        var (t, phone) = Phone();
        using var _ = t;
        phone.Play(SensorTrace.Parse("0,0,0,0,1,0,0,0,0,0,-1,0,0\n5,0,0,0,1,0,0,0,0,0,-1,0,0"));
        var (runner, exit) = Run(t, "wait 0.1\ndevice-heading 10 10");
        Assert.Equal(1, exit);
        Assert.Equal("script:2: device-heading: a sensor trace is playing and sets every reading until its end", runner.Failure);
    }
}
