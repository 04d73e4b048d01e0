using System.Numerics;
using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour.Render;

/// <summary>The solids projected along the sun direction onto a grid, so a shadow ray tests only those it can meet.</summary>
internal sealed class ShadowIndex
{
    private const float CellSize = 1.5f;
    private readonly IReadOnlyList<Solid> solids;
    private readonly Vector3 sun, e1, e2;
    private readonly float a0, b0;
    private readonly int na, nb;
    private readonly int[] start;
    private readonly int[] items;

    public ShadowIndex(IReadOnlyList<Solid> solids, Vector3 sun)
    {
        this.solids = solids;
        this.sun = sun;
        e1 = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, sun));
        e2 = Vector3.Cross(sun, e1);
        var rects = new (float a0, float a1, float b0, float b1)[solids.Count];
        float amin = float.MaxValue, amax = float.MinValue, bmin = float.MaxValue, bmax = float.MinValue;
        for (int i = 0; i < solids.Count; i++)
        {
            var s = solids[i];
            float a0 = float.MaxValue, a1 = float.MinValue, b0 = float.MaxValue, b1 = float.MinValue;
            for (int c = 0; c < 8; c++)
            {
                var p = new Vector3((c & 1) == 0 ? s.Min.X : s.Max.X, (c & 2) == 0 ? s.Min.Y : s.Max.Y, (c & 4) == 0 ? s.Min.Z : s.Max.Z);
                float a = Vector3.Dot(p, e1), b = Vector3.Dot(p, e2);
                a0 = MathF.Min(a0, a); a1 = MathF.Max(a1, a);
                b0 = MathF.Min(b0, b); b1 = MathF.Max(b1, b);
            }
            rects[i] = (a0, a1, b0, b1);
            amin = MathF.Min(amin, a0); amax = MathF.Max(amax, a1);
            bmin = MathF.Min(bmin, b0); bmax = MathF.Max(bmax, b1);
        }
        a0 = amin;
        b0 = bmin;
        na = (int)((amax - amin) / CellSize) + 1;
        nb = (int)((bmax - bmin) / CellSize) + 1;
        var buckets = CellBuckets.Build(na * nb, rects.Length, (i, add) => Cells(rects[i], add));
        start = buckets.Start;
        items = buckets.Items;
    }

    /// <summary>Whether something stands between the point and the sun.</summary>
    public bool InShadow(Vector3 point)
    {
        int ia = (int)((Vector3.Dot(point, e1) - a0) / CellSize);
        int ib = (int)((Vector3.Dot(point, e2) - b0) / CellSize);
        if (ia < 0 || ib < 0 || ia >= na || ib >= nb) return false;
        int c = ib * na + ia;
        var inv = new Vector3(1 / sun.X, 1 / sun.Y, 1 / sun.Z);
        for (int k = start[c]; k < start[c + 1]; k++)
        {
            var s = solids[items[k]];
            if (Intersect.Bounds(s, point, inv, 1e4f) && Intersect.Ray(s, point, sun, inv, 1e4f, out _, out _)) return true;
        }
        return false;
    }

    private void Cells((float a0, float a1, float b0, float b1) r, Action<int> add)
    {
        int ia0 = (int)((r.a0 - a0) / CellSize), ia1 = (int)((r.a1 - a0) / CellSize);
        int ib0 = (int)((r.b0 - b0) / CellSize), ib1 = (int)((r.b1 - b0) / CellSize);
        for (int b = ib0; b <= ib1; b++)
            for (int a = ia0; a <= ia1; a++)
                add(b * na + a);
    }
}
