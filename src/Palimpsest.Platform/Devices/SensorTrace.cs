using System.Globalization;
using System.Text;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Devices;

/// <summary>Sensor readings recorded over time, so that a motion made once (on a phone, or with the simulated one) can be
/// played back against the frame clock.</summary>
/// <remarks>
/// CSV, one row a line: time in seconds from the first row, attitude x y z w, rate x y z, acceleration x y z, true
/// heading, magnetic heading; 13 numbers with a '.' decimal point. Blank lines, lines starting with '#' and a first line
/// of column names are skipped. Times start at 0 or later and rise from row to row. Between two rows the readings are
/// interpolated: the attitude along the shorter arc, rate and acceleration linearly, headings the short way round the
/// circle. Before the first row the first one holds, after the last the last one.
/// </remarks>
public sealed class SensorTrace
{
    public const string Header =
        "time,attitude_x,attitude_y,attitude_z,attitude_w,rate_x,rate_y,rate_z,accel_x,accel_y,accel_z,true_heading,magnetic_heading";

    private const int Columns = 13;
    private readonly List<(double Time, SensorReading Reading)> rows;

    private SensorTrace(List<(double, SensorReading)> rows) => this.rows = rows;

    public int Count => rows.Count;

    /// <summary>The time of the last row, in seconds.</summary>
    public double Duration => rows[^1].Time;

    public (double Time, SensorReading Reading) this[int index] => rows[index];

    public static SensorTrace Load(string path) => Parse(File.ReadAllText(path));

    public static SensorTrace Parse(string text)
    {
        var rows = new List<(double, SensorReading)>();
        var lines = text.Split('\n');
        var first = true;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var isFirst = first;
            first = false;
            if (isFirst && char.IsLetter(line[0])) continue;
            var row = ParseRow(line, i + 1);
            if (rows.Count > 0 && !(row.Time > rows[^1].Item1))
                throw new SensorTraceException(i + 1, $"the time {Text(row.Time)} does not come after {Text(rows[^1].Item1)}");
            rows.Add(row);
        }
        if (rows.Count == 0) throw new SensorTraceException(0, "the trace has no rows");
        return new SensorTrace(rows);
    }

    /// <summary>The readings at <paramref name="time"/> seconds from the first row.</summary>
    public SensorReading Sample(double time)
    {
        if (time <= rows[0].Time) return rows[0].Reading;
        if (time >= rows[^1].Time) return rows[^1].Reading;
        var next = 1;
        while (rows[next].Time < time) next++;
        var (t0, a) = rows[next - 1];
        var (t1, b) = rows[next];
        var f = (float)((time - t0) / (t1 - t0));
        return new SensorReading(
            Quaternion.Slerp(a.Attitude, b.Attitude, f),
            Vector3.LerpUnclamped(a.Rate, b.Rate, f),
            Vector3.LerpUnclamped(a.Acceleration, b.Acceleration, f),
            HeadingBetween(a.TrueHeading, b.TrueHeading, f),
            HeadingBetween(a.MagneticHeading, b.MagneticHeading, f));
    }

    /// <summary>Writes timed readings in the trace's CSV form, with the column names first.</summary>
    public static string Format(IEnumerable<(double Time, SensorReading Reading)> readings)
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var (time, r) in readings)
        {
            float[] values = [r.Attitude.X, r.Attitude.Y, r.Attitude.Z, r.Attitude.W, r.Rate.X, r.Rate.Y, r.Rate.Z,
                r.Acceleration.X, r.Acceleration.Y, r.Acceleration.Z, r.TrueHeading, r.MagneticHeading];
            text.Append(Text(time));
            // rounded first, so that a tiny negative value prints as 0 rather than -0 (+ 0f drops the zero's sign)
            foreach (var value in values)
                text.Append(',').Append((MathF.Round(value, 6) + 0f).ToString("0.######", CultureInfo.InvariantCulture));
            text.Append('\n');
        }
        return text.ToString();
    }

    private static (double Time, SensorReading Reading) ParseRow(string line, int number)
    {
        var cells = line.Split(',');
        if (cells.Length != Columns)
            throw new SensorTraceException(number, $"expected {Columns} comma-separated numbers, found {cells.Length}");
        var values = new double[Columns];
        for (var c = 0; c < Columns; c++)
        {
            var cell = cells[c].Trim();
            if (!double.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out values[c]) || !double.IsFinite(values[c]))
                throw new SensorTraceException(number, $"column {c + 1} ({ColumnName(c)}): \"{cell}\" is not a number");
        }
        if (values[0] < 0) throw new SensorTraceException(number, $"the time {Text(values[0])} is before 0");
        var attitude = new Quaternion((float)values[1], (float)values[2], (float)values[3], (float)values[4]);
        if (!(Quaternion.Dot(attitude, attitude) > 1e-12f))
            throw new SensorTraceException(number, "the attitude has no length");
        var reading = new SensorReading(
            attitude.Normalized,
            new Vector3((float)values[5], (float)values[6], (float)values[7]),
            new Vector3((float)values[8], (float)values[9], (float)values[10]),
            (float)values[11],
            (float)values[12]);
        return (values[0], reading);
    }

    private static string ColumnName(int column) => Header.Split(',')[column];

    private static float HeadingBetween(float a, float b, float t) => DeviceFrames.Normalise(a + MathUtil.DeltaAngle(a, b) * t);

    private static string Text(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);
}
