namespace Palimpsest.Tour.Render;

/// <summary>Integer hashes and value noise: the deterministic randomness of every procedural pattern.</summary>
internal static class Noise
{
    public static uint Hash(int x, int y, int z = 0)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)z * 2147483647u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    /// <summary>A value in [0, 1) for a lattice point.</summary>
    public static float Hash01(int x, int y, int z = 0) => (Hash(x, y, z) & 0xFFFFFF) / 16777216f;

    public static float Value(float x, float y, int seed = 0)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash01(xi, yi, seed), b = Hash01(xi + 1, yi, seed);
        float c = Hash01(xi, yi + 1, seed), d = Hash01(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    public static float Value(float x, float y, float z, int seed)
    {
        int zi = (int)MathF.Floor(z);
        float fz = z - zi;
        fz = fz * fz * (3 - 2 * fz);
        float a = Value(x + zi * 17.31f, y + zi * 9.17f, seed);
        float b = Value(x + (zi + 1) * 17.31f, y + (zi + 1) * 9.17f, seed);
        return a + (b - a) * fz;
    }

    public static float Fbm(float x, float y, int octaves, int seed = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += amp * Value(x, y, seed + i * 31);
            norm += amp;
            x = x * 2.03f + 1.7f;
            y = y * 2.01f - 3.1f;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}
