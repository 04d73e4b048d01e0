using System.Numerics;
using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour.Render;

/// <summary>
/// For one eye point, the solids that may be seen in each cell of a yaw × pitch grid, so that each ray tests
/// only the few solids in its direction. Bounds are conservative: a solid is listed in every cell its
/// bounding box can project into.
/// </summary>
internal sealed class DirectionIndex
{
    public const int YawBins = 720;
    public const int PitchBins = 360;
    private readonly int[] start;
    private readonly int[] items;

    public DirectionIndex(IReadOnlyList<Solid> solids, Vector3 eye)
    {
        Eye = eye;
        var ranges = new (int y0, int y1, int p0, int p1)[solids.Count];
        for (int i = 0; i < solids.Count; i++) ranges[i] = Range(solids[i], eye);
        var buckets = CellBuckets.Build(YawBins * PitchBins, solids.Count, (i, add) => ForEachCell(ranges[i], add));
        start = buckets.Start;
        items = buckets.Items;
    }

    public Vector3 Eye { get; }

    public ReadOnlySpan<int> Cell(int yawBin, int pitchBin)
    {
        int c = pitchBin * YawBins + yawBin;
        return items.AsSpan(start[c], start[c + 1] - start[c]);
    }

    public static int YawBin(Vector3 d)
    {
        float u = MathF.Atan2(d.X, d.Z) / (2 * MathF.PI) + 0.5f;
        return Math.Clamp((int)(u * YawBins), 0, YawBins - 1);
    }

    public static int PitchBin(Vector3 d)
    {
        float v = 0.5f - MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI;
        return Math.Clamp((int)(v * PitchBins), 0, PitchBins - 1);
    }

    private static void ForEachCell((int y0, int y1, int p0, int p1) r, Action<int> add)
    {
        for (int p = r.p0; p <= r.p1; p++)
            for (int y = r.y0; y <= r.y1; y++)
                add(p * YawBins + ((y % YawBins) + YawBins) % YawBins);
    }

    private static (int, int, int, int) Range(Solid s, Vector3 eye)
    {
        float ex = eye.X, ez = eye.Z;
        float dx = MathF.Max(MathF.Max(s.Min.X - ex, ex - s.Max.X), 0);
        float dz = MathF.Max(MathF.Max(s.Min.Z - ez, ez - s.Max.Z), 0);
        float dMin = MathF.Sqrt(dx * dx + dz * dz);
        float fx = MathF.Max(MathF.Abs(s.Min.X - ex), MathF.Abs(s.Max.X - ex));
        float fz = MathF.Max(MathF.Abs(s.Min.Z - ez), MathF.Abs(s.Max.Z - ez));
        float dMax = MathF.Sqrt(fx * fx + fz * fz);
        float top = s.Max.Y - eye.Y, bottom = s.Min.Y - eye.Y;
        float pitchMax = MathF.Atan2(top, top > 0 ? dMin : dMax);
        float pitchMin = MathF.Atan2(bottom, bottom < 0 ? dMin : dMax);
        int p0 = Math.Clamp((int)((0.5f - pitchMax / MathF.PI) * PitchBins) - 1, 0, PitchBins - 1);
        int p1 = Math.Clamp((int)((0.5f - pitchMin / MathF.PI) * PitchBins) + 1, 0, PitchBins - 1);
        if (dMin < 1e-4f) return (0, YawBins - 1, p0, p1);

        float cx = (s.Min.X + s.Max.X) / 2 - ex, cz = (s.Min.Z + s.Max.Z) / 2 - ez;
        float centre = MathF.Atan2(cx, cz);
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var (x, z) in new[] { (s.Min.X, s.Min.Z), (s.Max.X, s.Min.Z), (s.Min.X, s.Max.Z), (s.Max.X, s.Max.Z) })
        {
            float delta = MathF.Atan2(x - ex, z - ez) - centre;
            if (delta > MathF.PI) delta -= 2 * MathF.PI;
            if (delta < -MathF.PI) delta += 2 * MathF.PI;
            lo = MathF.Min(lo, delta);
            hi = MathF.Max(hi, delta);
        }
        int y0 = (int)MathF.Floor(((centre + lo) / (2 * MathF.PI) + 0.5f) * YawBins) - 1;
        int y1 = (int)MathF.Floor(((centre + hi) / (2 * MathF.PI) + 0.5f) * YawBins) + 1;
        if (y1 - y0 >= YawBins) return (0, YawBins - 1, p0, p1);
        return (y0, y1, p0, p1);
    }
}
