using System.Numerics;
using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour.Render;

/// <summary>The sky of the panoramas: a horizon-to-zenith gradient, the sun with its glow, and drifting clouds.</summary>
internal sealed class Sky(Vector3 sun, Period period)
{
    private readonly Vector3 zenith = period == Period.Today ? new Vector3(0.30f, 0.48f, 0.78f) : new Vector3(0.28f, 0.46f, 0.76f);
    private readonly Vector3 horizon = period == Period.Y1780 ? new Vector3(0.86f, 0.84f, 0.80f) : new Vector3(0.78f, 0.85f, 0.92f);
    private readonly float cover = period switch { Period.Y1780 => 0.50f, Period.Y1860 => 0.56f, Period.Y1914 => 0.46f, _ => 0.60f };

    public Vector3 Horizon => horizon;

    public Vector3 Colour(Vector3 d)
    {
        float h = MathF.Max(d.Y, 0);
        var c = Vector3.Lerp(horizon, zenith, MathF.Pow(h, 0.55f));
        float cosSun = Vector3.Dot(d, sun);
        if (d.Y > 0.015f)
        {
            float px = d.X / d.Y * 0.9f, pz = d.Z / d.Y * 0.9f;
            float n = Noise.Fbm(px + 11.3f, pz - 4.7f, 5, 900);
            float coverage = SmoothStep(cover, cover + 0.22f, n) * SmoothStep(0.015f, 0.12f, d.Y);
            if (coverage > 0)
            {
                float shade = Noise.Fbm(px * 1.7f + 3.1f, pz * 1.7f, 3, 901);
                var cloud = Vector3.Lerp(new Vector3(0.70f, 0.72f, 0.76f), new Vector3(1.0f, 0.98f, 0.95f), SmoothStep(0.3f, 0.7f, shade));
                cloud += new Vector3(0.25f, 0.2f, 0.1f) * MathF.Pow(MathF.Max(cosSun, 0), 6);
                c = Vector3.Lerp(c, cloud, coverage * 0.9f);
            }
        }
        if (cosSun > 0)
        {
            c += new Vector3(1.0f, 0.85f, 0.6f) * (0.35f * MathF.Pow(cosSun, 10) + 0.6f * MathF.Pow(cosSun, 300));
            if (cosSun > 0.99994f) c = new Vector3(1.6f, 1.5f, 1.3f);
        }
        return c;
    }

    public static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
