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

    /// <summary>Radians a second about each axis: well past what a phone's gyroscope reports (about 35).</summary>
    private const double MaxRate = 100;

    /// <summary>Units of g along each axis: well past what a phone's accelerometer reports (16).</summary>
    private const double MaxAcceleration = 100;

    private const double MaxHeading = 360;
    private readonly List<(double Time, SensorReading Reading)> rows;

    private SensorTrace(List<(double, SensorReading)> rows) => this.rows = rows;

    public int Count => rows.Count;

    /// <summary>The time of the last row, in seconds.</summary>
    public double Duration => rows[^1].Time;

    public (double Time, SensorReading Reading) this[int index] => rows[index];

    /// <summary>The largest trace read: two hours of readings at 60 rows a second take about a tenth of it.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Reads a trace file line by line; a file that is empty, is no regular file (a pipe or a device reports no
    /// size, and is never opened, since opening a pipe waits for a writer) or is larger than <see cref="MaxFileBytes"/>
    /// is refused as a whole.</summary>
    public static SensorTrace Load(string path)
    {
        var length = new FileInfo(path).Length;
        if (length == 0) throw new SensorTraceException(0, "the file is empty, or is not a regular file (a pipe or a device)");
        if (length > MaxFileBytes) throw new SensorTraceException(0, $"the trace is {length} bytes, more than {MaxFileBytes}");
        using var reader = new StreamReader(path);
        return Parse(Lines(reader));
    }

    public static SensorTrace Parse(string text) => Parse(text.Split('\n'));

    private static IEnumerable<string> Lines(StreamReader reader)
    {
        long read = 0;
        while (reader.ReadLine() is { } line)
        {
            read += line.Length + 1;
            // the file may grow while it is read
            if (read > MaxFileBytes) throw new SensorTraceException(0, $"the trace is more than {MaxFileBytes} bytes");
            yield return line;
        }
    }

    private static SensorTrace Parse(IEnumerable<string> lines)
    {
        var rows = new List<(double, SensorReading)>();
        var first = true;
        var i = -1;
        foreach (var text in lines)
        {
            i++;
            var line = text.Trim();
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
        // the first row at or after the time: a long trace is searched, not walked, every frame
        int low = 1, high = rows.Count - 1;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (rows[middle].Time < time) low = middle + 1;
            else high = middle;
        }
        var next = low;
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
        for (var c = 5; c < Columns; c++)
        {
            var limit = c < 8 ? MaxRate : c < 11 ? MaxAcceleration : MaxHeading;
            var least = c < 11 ? -limit : 0;
            if (values[c] < least || values[c] > limit)
                throw new SensorTraceException(number, $"column {c + 1} ({ColumnName(c)}): {cells[c].Trim()} is outside {Text(least)} to {Text(limit)}");
        }
        // scaled by its largest component before it is squared: an attitude of any finite size gives a unit quaternion
        var largest = Math.Max(Math.Max(Math.Abs(values[1]), Math.Abs(values[2])), Math.Max(Math.Abs(values[3]), Math.Abs(values[4])));
        if (!(largest > 0)) throw new SensorTraceException(number, "the attitude has no length");
        double x = values[1] / largest, y = values[2] / largest, z = values[3] / largest, w = values[4] / largest;
        var scaled = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (!(largest * scaled > 1e-6)) throw new SensorTraceException(number, "the attitude has no length");
        var attitude = new Quaternion((float)(x / scaled), (float)(y / scaled), (float)(z / scaled), (float)(w / scaled));
        var reading = new SensorReading(
            attitude,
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
