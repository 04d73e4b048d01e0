using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Devices;

public class SensorTraceTests
{
    private const string Two =
        "\r\n# two rows a second apart\r\n" +
        SensorTrace.Header + "\n" +
        "0,0,0,0,1, 0,0,0, 0,-1,0, 350,348\n" +
        "1,0,0.7071068,0,0.7071068, 1,2,-2, 0,0,-1, 10,8\n";

    [Fact]
    public void Between_two_rows_the_readings_are_interpolated_and_headings_go_the_short_way_round()
    {
        var trace = SensorTrace.Parse(Two);
        var middle = trace.Sample(0.5);

        Assert.Equal((2, 1.0), (trace.Count, trace.Duration));
        Approx.SameRotation(Quaternion.Slerp(trace[0].Reading.Attitude, trace[1].Reading.Attitude, 0.5f), middle.Attitude);
        Approx.Equal(45f, Quaternion.Angle(Quaternion.Identity, middle.Attitude), 0.01f);
        Approx.Equal(new Vector3(0.5f, 1f, -1f), middle.Rate);
        Approx.Equal(new Vector3(0f, -0.5f, -0.5f), middle.Acceleration);
        Approx.Angle(0f, middle.TrueHeading);
        Approx.Angle(358f, middle.MagneticHeading);
        Assert.InRange(middle.TrueHeading, 0f, 359.9999f);
        Approx.Angle(355f, trace.Sample(0.25).TrueHeading);
    }

    [Fact]
    public void Before_the_first_row_it_holds_and_after_the_last_row_the_last_one_holds()
    {
        var trace = SensorTrace.Parse("0.5,0,0,0,1,0,0,0,0,-1,0,20,18\n2,0,0,0,1,1,1,1,0,0,-1,40,38");
        Assert.Equal(20f, trace.Sample(0).TrueHeading);
        Assert.Equal(40f, trace.Sample(2).TrueHeading);
        Assert.Equal(40f, trace.Sample(60).TrueHeading);
        Approx.Angle(30f, trace.Sample(1.25).TrueHeading);
    }

    [Fact]
    public void Past_the_second_row_the_sample_falls_between_the_rows_around_it()
    {
        var trace = SensorTrace.Parse("0,0,0,0,1,0,0,0,0,0,0,10,0\n1,0,0,0,1,0,0,0,0,0,0,20,0\n3,0,0,0,1,0,0,0,0,0,0,60,0");
        Approx.Angle(40f, trace.Sample(2).TrueHeading);
        Approx.Angle(20f, trace.Sample(1).TrueHeading);
    }

    [Fact]
    public void A_row_is_written_with_six_decimals_and_without_a_negative_zero()
    {
        var reading = new SensorReading(new Quaternion(0.1234567f, -1e-7f, 0f, 0.5f), new Vector3(-0f, 1f, 2.5f),
            new Vector3(0f, -1f, 0f), 359.9999996f, 12f);
        Assert.Equal(SensorTrace.Header + "\n0.5,0.123457,0,0,0.5,0,1,2.5,0,-1,0,360,12\n",
            SensorTrace.Format([(0.5, reading)]));
    }

    [Fact]
    public void An_attitude_too_large_for_single_precision_squares_is_read_as_its_direction()
    {
        var trace = SensorTrace.Parse("0,0,1e30,0,1e30,0,0,0,0,0,0,0,0");
        var attitude = trace[0].Reading.Attitude;
        Assert.Equal(MathF.Sqrt(0.5f), attitude.Y, 5);
        Assert.Equal(MathF.Sqrt(0.5f), attitude.W, 5);
    }

    [Fact]
    public void A_pipe_an_empty_file_and_a_device_are_refused_without_waiting_for_a_writer()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palimpsest-trace-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var pipe = Path.Combine(folder, "pipe.csv");
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
            var empty = Path.Combine(folder, "empty.csv");
            File.WriteAllText(empty, "");
            foreach (var path in new[] { pipe, empty, "/dev/zero" })
            {
                var refused = Assert.Throws<SensorTraceException>(() => SensorTrace.Load(path));
                Assert.Equal((0, "the file is empty, or is not a regular file (a pipe or a device)"), (refused.Line, refused.Message));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_trace_over_the_size_limit_is_refused_before_it_is_read()
    {
        var path = Path.Combine(Path.GetTempPath(), "palimpsest-trace-" + Guid.NewGuid().ToString("N") + ".csv");
        using (var file = File.Create(path)) file.SetLength(SensorTrace.MaxFileBytes + 1);
        try
        {
            var refused = Assert.Throws<SensorTraceException>(() => SensorTrace.Load(path));
            Assert.Equal($"the trace is {SensorTrace.MaxFileBytes + 1} bytes, more than {SensorTrace.MaxFileBytes}", refused.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_long_trace_samples_the_rows_around_any_time()
    {
        var rows = string.Join("\n", Enumerable.Range(0, 1000).Select(i =>
            FormattableString.Invariant($"{i * 0.1},0,0,0,1,0,0,0,0,0,0,{i % 360},0")));
        var trace = SensorTrace.Parse(rows);
        Assert.Equal(123.5f, trace.Sample(12.35).TrueHeading, 3);
        Assert.Equal(0f, trace.Sample(0.0).TrueHeading);
        Assert.Equal(999 % 360, trace.Sample(1e9).TrueHeading);
        Assert.Equal(359.5f, trace.Sample(35.95).TrueHeading, 3);
    }

    [Fact]
    public void Attitudes_are_read_normalised()
    {
        var trace = SensorTrace.Parse("0,0,0,0,2,0,0,0,0,0,0,0,0");
        Assert.Equal(new Quaternion(0f, 0f, 0f, 1f), trace[0].Reading.Attitude);
    }

    [Theory]
    [InlineData("0,0,0,0,1,0,0,0,0,0,0,0", 1, "expected 13 comma-separated numbers, found 12")]
    [InlineData("time,x\n0,0,0,0,1,0,0,0,0,0,0,0,0\n0.1,0,0,0,1,0,0,0,0,0,x,0,0", 3, "column 11 (accel_z): \"x\" is not a number")]
    [InlineData("0,0,0,0,1,0,0,0,0,0,0,NaN,0", 1, "column 12 (true_heading): \"NaN\" is not a number")]
    [InlineData("0,0,0,0,1,0,0,0,0,0,0,0,0\n\n# pause\n0,0,0,0,1,0,0,0,0,0,0,0,0", 4, "the time 0 does not come after 0")]
    [InlineData("1,0,0,0,1,0,0,0,0,0,0,0,0\n0.5,0,0,0,1,0,0,0,0,0,0,0,0", 2, "the time 0.5 does not come after 1")]
    [InlineData("-0.1,0,0,0,1,0,0,0,0,0,0,0,0", 1, "the time -0.1 is before 0")]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,0,0", 1, "the attitude has no length")]
    [InlineData("0;0;0;0;1;0;0;0;0;0;0;0;0", 1, "expected 13 comma-separated numbers, found 1")]
    [InlineData("0,0,0,0,1e-9,0,0,0,0,0,0,0,0", 1, "the attitude has no length")]
    [InlineData("0,0,0,0,1e300,0,0,0,0,0,0,0,0\n1,0,0,0,1,500,0,0,0,0,0,0,0", 2, "column 6 (rate_x): 500 is outside -100 to 100")]
    [InlineData("0,0,0,0,1,0,0,0,0,-1e30,0,0,0", 1, "column 10 (accel_y): -1e30 is outside -100 to 100")]
    [InlineData("0,0,0,0,1,0,0,0,0,0,0,400,0", 1, "column 12 (true_heading): 400 is outside 0 to 360")]
    [InlineData("0,0,0,0,1,0,0,0,0,0,0,0,-5", 1, "column 13 (magnetic_heading): -5 is outside 0 to 360")]
    [InlineData("0,0,0,0,1,0,0,0,0,0,0,0,0\ntime,x", 2, "expected 13 comma-separated numbers, found 2")]
    [InlineData(SensorTrace.Header + "\n# nothing recorded\n", 0, "the trace has no rows")]
    [InlineData(SensorTrace.Header + "\n" + SensorTrace.Header + "\n0,0,0,0,1,0,0,0,0,0,0,0,0", 2, "column 1 (time): \"time\" is not a number")]
    public void A_bad_line_is_refused_with_its_number(string text, int line, string message)
    {
        var error = Assert.Throws<SensorTraceException>(() => SensorTrace.Parse(text));
        Assert.Equal((line, message), (error.Line, error.Message));
    }

    [Fact]
    public void A_played_trace_sets_every_reading_against_the_frame_clock_then_hands_the_phone_back_to_the_keys()
    {
        using var rig = new PhoneRig();
        rig.Phone.Play(SensorTrace.Parse(Two));
        var input = InputSystem.Of(rig.Engine);
        // the first played frame stands at the first row, and held keys do nothing while it plays
        for (var i = 0; i < 30; i++) input.Inject(new RawInputFrame { KeysDown = [Key.L, Key.I] });
        input.Inject(new RawInputFrame());
        rig.T.Step(30);
        Assert.True(rig.Phone.PlayingTrace);
        Assert.Equal(29 / 60.0, rig.Engine.Time.Time, 6);
        var middle = SensorTrace.Parse(Two).Sample(29 / 60.0);
        Approx.SameRotation(middle.Attitude, rig.Phone.Gyroscope.Attitude);
        Approx.Equal(middle.Rate, rig.Phone.Gyroscope.RotationRateUnbiased);
        Approx.Equal(middle.Acceleration, rig.Phone.Accelerometer.Acceleration);
        Approx.Angle(middle.TrueHeading, rig.Phone.Compass.TrueHeading);
        Approx.Angle(middle.MagneticHeading, rig.Phone.Compass.MagneticHeading);

        rig.T.Step(40);
        Assert.False(rig.Phone.PlayingTrace);
        Assert.Equal((10f, 8f), (rig.Phone.Compass.TrueHeading, rig.Phone.Compass.MagneticHeading));
        rig.Hold(60, Key.L);
        Approx.Angle(DeviceFrames.Heading(DeviceFrames.ViewFromAttitude(SensorTrace.Parse(Two)[1].Reading.Attitude)) + 45f,
            rig.Phone.Compass.TrueHeading, 0.05f);
    }

    [Fact]
    public void The_first_row_holds_until_a_frame_finds_the_gyroscope_on_and_the_trace_runs_from_that_frame()
    {
        using var rig = new PhoneRig();
        rig.Phone.Gyroscope.Enabled = false;
        rig.Phone.Play(SensorTrace.Parse(Two));
        rig.T.Step(90);
        Assert.True(rig.Phone.PlayingTrace);
        Assert.Equal(350f, rig.Phone.Compass.TrueHeading);

        rig.Phone.Gyroscope.Enabled = true;
        rig.T.Step(31);
        Approx.Angle(0f, rig.Phone.Compass.TrueHeading);
        rig.T.Step(30);
        Assert.False(rig.Phone.PlayingTrace);
        Assert.Equal(10f, rig.Phone.Compass.TrueHeading);
    }

    [Fact]
    public void What_the_phone_records_reads_back_as_the_same_readings()
    {
        var phone = new SimulatedPhone();
        phone.Gyroscope.Enabled = true;
        phone.Compass.Enabled = true;
        var rows = new List<(double, SensorReading)>();
        for (var i = 0; i < 5; i++)
        {
            phone.Turn(3f, 7f, -2f, 1f / 60f);
            rows.Add((i / 60.0, phone.Read()));
        }
        var read = SensorTrace.Parse(SensorTrace.Format(rows));
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.Equal(rows[i].Item1, read[i].Time, 6);
            Approx.SameRotation(rows[i].Item2.Attitude, read[i].Reading.Attitude);
            Approx.Equal(rows[i].Item2.Rate, read[i].Reading.Rate);
            Approx.Equal(rows[i].Item2.Acceleration, read[i].Reading.Acceleration);
            Approx.Angle(rows[i].Item2.TrueHeading, read[i].Reading.TrueHeading);
        }
    }
}
