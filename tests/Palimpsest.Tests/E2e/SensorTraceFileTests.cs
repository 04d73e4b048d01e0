using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;

namespace Palimpsest.Tests.E2e;

/// <summary>The shipped trace tests/e2e/traces/turn.csv: what the simulated phone records for a short turn, and what the
/// app plays back from it with --sensor-trace.</summary>
public class SensorTraceFileTests
{
    private static string TracePath => Path.Combine(GalleryScriptTests.RepositoryRoot(), "tests", "e2e", "traces", "turn.csv");

    // Half a second each: turn right, tilt up, turn left while rolling, then rest.
    private static readonly Key[][] Moves = [[Key.L], [Key.I], [Key.J, Key.U], []];
    private const int FramesPerMove = 30;

    /// <summary>Holds each move's keys on the simulated phone and records its readings frame by frame.</summary>
    private static string Record()
    {
        using var app = new AppHarness();
        var phone = new SimulatedPhone();
        phone.Gyroscope.Enabled = true;
        phone.Compass.Enabled = true;
        app.Engine.Devices().UseSensors(phone);
        var input = InputSystem.Of(app.Engine);
        var rows = new List<(double, SensorReading)>();
        foreach (var keys in Moves)
        {
            for (var i = 0; i < FramesPerMove; i++)
            {
                input.Inject(new RawInputFrame { KeysDown = keys.ToHashSet() });
                app.Step();
                rows.Add((app.Engine.Time.Time, phone.Read()));
            }
        }
        return SensorTrace.Format(rows);
    }

    [Fact]
    public void The_shipped_trace_is_what_the_simulated_phone_records_for_its_turn()
    {
        var recorded = "# The simulated phone, --device phone, 60 frames a second: half a second each of L (turn right), I (tilt up),\n" +
            "# J and U together (turn left, roll left), then at rest. Regenerate with PALIMPSEST_WRITE_TRACES=1.\n" + Record();
        if (Environment.GetEnvironmentVariable("PALIMPSEST_WRITE_TRACES") == "1") File.WriteAllText(TracePath, recorded);
        Assert.Equal(recorded, File.ReadAllText(TracePath).Replace("\r\n", "\n"));
    }

    [Fact]
    public void With_the_shipped_trace_the_run_reads_its_rows_at_their_frames_then_holds_the_last()
    {
        var trace = AppOptions.LoadSensorTrace(TracePath, out var error);
        Assert.Null(error);
        using var app = new AppHarness();
        var sensors = new AppOptions { SensorTrace = trace }.CreateSensors();
        Assert.True(sensors.SupportsGyroscope && sensors.SupportsAccelerometer);
        app.Engine.Devices().UseSensors(sensors);
        sensors.Gyroscope.Enabled = true;
        sensors.Compass.Enabled = true;

        for (var row = 0; row < trace!.Count; row++)
        {
            app.Step();
            var expected = trace[row].Reading;
            Assert.Equal(trace[row].Time, app.Engine.Time.Time, 5);
            Approx.SameRotation(expected.Attitude, sensors.Gyroscope.Attitude);
            Approx.Equal(expected.Rate, sensors.Gyroscope.RotationRateUnbiased);
            Approx.Equal(expected.Acceleration, sensors.Accelerometer.Acceleration);
            Approx.Angle(expected.TrueHeading, sensors.Compass.TrueHeading);
            Approx.Angle(expected.MagneticHeading, sensors.Compass.MagneticHeading);
        }
        // the trace turned right 22.5°, then left as far again, with a roll of 22.5° on the way
        Approx.Angle(0f, trace[^1].Reading.TrueHeading, 0.05f);
        Approx.Angle(22.5f, trace[59].Reading.TrueHeading, 0.05f);
        app.Step(10);
        Approx.Angle(trace[^1].Reading.TrueHeading, sensors.Compass.TrueHeading);
        Assert.False(((SimulatedPhone)sensors).PlayingTrace);
    }

    [Fact]
    public void A_bad_trace_line_gives_one_message_naming_the_file_and_the_line()
    {
        using var app = new AppHarness();
        var path = Path.Combine(app.Folder, "bad.csv");
        File.WriteAllText(path, SensorTrace.Header + "\n0,0,0,0,1,0,0,0,0,-1,0,0,0\n0.1,0,0,0,1,0,0,0,0,-1,0,0\n");

        Assert.Null(AppOptions.LoadSensorTrace(path, out var error));
        Assert.Equal($"--sensor-trace: {path}:3: expected 13 comma-separated numbers, found 12", error);
        Assert.Null(AppOptions.LoadSensorTrace(Path.Combine(app.Folder, "missing.csv"), out var missing));
        Assert.StartsWith($"--sensor-trace: {Path.Combine(app.Folder, "missing.csv")}: ", missing);
        Assert.Null(AppOptions.LoadSensorTrace(null, out var none));
        Assert.Null(none);
    }

    [Theory]
    [InlineData(AppOptions.DesktopDevice, typeof(DesktopDevice))]
    [InlineData(AppOptions.PhoneDevice, typeof(SimulatedPhone))]
    public void The_device_option_picks_the_sensors_of_the_run(string device, Type sensors)
    {
        using var engine = AppRunner.CreateEngine(new AppOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "palimpsest-app-tests", Guid.NewGuid().ToString("N")),
            Device = device,
        }, logToConsole: false);
        Assert.IsType(sensors, engine.Devices().Sensors);
    }
}
