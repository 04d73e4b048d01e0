using System.Numerics;
using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour.Render;

/// <summary>The floor of the square: earth and cobbles, then paving, pavements, tram rails and the modern road.</summary>
internal static class Ground
{
    public static SurfaceSample Sample(Period period, float x, float z, float footprint)
    {
        bool inSquare = MathF.Abs(x) < SquareBuilder.HalfWidth && MathF.Abs(z) < SquareBuilder.HalfDepth;
        float edge = MathF.Min(SquareBuilder.HalfWidth - MathF.Abs(x), SquareBuilder.HalfDepth - MathF.Abs(z));
        var colour = period switch
        {
            Period.Y1780 => Earth(x, z, footprint),
            Period.Today => inSquare ? Slabs(x, z, 1.0f, 0.5f, new Vector3(0.70f, 0.67f, 0.62f), footprint, 5) : Asphalt(x, z),
            _ => Cobbles(x, z, footprint),
        };
        if (period >= Period.Y1860 && inSquare && edge < 3)
            colour = Slabs(x, z, 0.6f, 0.6f, new Vector3(0.62f, 0.60f, 0.56f), footprint, 6);
        if (period == Period.Y1914 && z > -19.6f && z < -17.4f)
        {
            float rail = MathF.Min(MathF.Abs(z + 18.0f), MathF.Abs(z + 19.0f));
            float k = Sky.SmoothStep(0.01f, 0.06f, footprint);
            if (rail < 0.05f + 0.6f * footprint * 0.1f) colour = Vector3.Lerp(new Vector3(0.55f, 0.55f, 0.56f), colour, k * 0.5f);
            else if (rail < 0.09f) colour *= 0.6f;
        }
        if (period == Period.Today && z > -23.2f && z < -15.5f && (MathF.Abs(x) < 60))
        {
            colour = Asphalt(x, z);
            if (MathF.Abs(z + 18.4f) < 0.08f && (x - MathF.Floor(x / 6) * 6) < 3) colour = new Vector3(0.82f, 0.82f, 0.78f);
            if (MathF.Abs(z + 21.3f) < 0.07f) colour = new Vector3(0.78f, 0.78f, 0.74f);
            if (MathF.Abs(x) < 3.5f && z > -21.2f && z < -15.8f && (z - MathF.Floor(z / 1.0f)) < 0.5f) colour = new Vector3(0.85f, 0.85f, 0.82f);
        }
        // Darker where the ground meets the fronts.
        if (inSquare) colour *= 0.82f + 0.18f * Sky.SmoothStep(0, 2.5f, edge);
        return new SurfaceSample(colour);
    }

    private static Vector3 Earth(float x, float z, float footprint)
    {
        float n = Noise.Fbm(x * 0.15f, z * 0.15f, 4, 300);
        var earth = new Vector3(0.46f, 0.39f, 0.30f) * (0.75f + 0.3f * Noise.Fbm(x * 0.8f, z * 0.8f, 3, 301) + 0.2f * Noise.Value(x * 7, z * 7, 302) * (1 - Sky.SmoothStep(0.02f, 0.15f, footprint)));
        if (n > 0.47f)
        {
            var stones = Cobbles(x, z, footprint) * 0.95f;
            return Vector3.Lerp(earth, stones, Sky.SmoothStep(0.47f, 0.55f, n));
        }
        float ruts = MathF.Abs(z + 18) < 0.3f || MathF.Abs(z + 19.8f) < 0.3f ? 0.88f : 1;
        return earth * ruts;
    }

    private static Vector3 Cobbles(float x, float z, float footprint)
    {
        const float sx = 0.2f, sz = 0.14f;
        int row = (int)MathF.Floor(z / sz);
        float fz = z / sz - row;
        float u = x / sx + (row & 1) * 0.5f;
        int col = (int)MathF.Floor(u);
        float fx = u - col;
        var stone = new Vector3(0.52f, 0.49f, 0.45f) * (0.8f + 0.4f * Noise.Hash01(col, row, 310));
        var mean = new Vector3(0.48f, 0.45f, 0.41f);
        float joint = MathF.Min(MathF.Min(fx, 1 - fx) * sx, MathF.Min(fz, 1 - fz) * sz);
        var c = joint < 0.014f ? stone * 0.62f : stone;
        float k = Sky.SmoothStep(0.04f, 0.2f, footprint);
        return Vector3.Lerp(c, mean * (0.92f + 0.16f * Noise.Fbm(x * 0.2f, z * 0.2f, 3, 311)), k);
    }

    private static Vector3 Slabs(float x, float z, float sx, float sz, Vector3 tone, float footprint, int seed)
    {
        int row = (int)MathF.Floor(z / sz);
        float fz = z / sz - row;
        float u = x / sx + (row & 1) * 0.5f;
        int col = (int)MathF.Floor(u);
        float fx = u - col;
        var slab = tone * (0.9f + 0.2f * Noise.Hash01(col, row, seed));
        float joint = MathF.Min(MathF.Min(fx, 1 - fx) * sx, MathF.Min(fz, 1 - fz) * sz);
        float k = Sky.SmoothStep(0.05f, 0.3f, footprint);
        var c = joint < 0.015f ? slab * 0.7f : slab;
        return Vector3.Lerp(c, tone * 0.95f, k);
    }

    private static Vector3 Asphalt(float x, float z) => new Vector3(0.25f, 0.25f, 0.26f) * (0.9f + 0.2f * Noise.Fbm(x * 0.5f, z * 0.5f, 3, 320));
}
