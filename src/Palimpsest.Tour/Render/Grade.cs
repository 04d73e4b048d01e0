using System.Numerics;
using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour.Render;

/// <summary>A period's colour grade (old periods are warmer and paler, like aged prints) and the soft shoulder of bright values.</summary>
internal readonly record struct Grade(float Saturation, Vector3 Tint, float Exposure)
{
    public static Grade For(Period period) => period switch
    {
        Period.Y1780 => new Grade(0.72f, new Vector3(1.07f, 1.0f, 0.84f), 1.02f),
        Period.Y1860 => new Grade(0.62f, new Vector3(1.06f, 1.0f, 0.88f), 1.0f),
        Period.Y1914 => new Grade(0.55f, new Vector3(1.03f, 1.0f, 0.93f), 1.0f),
        _ => new Grade(0.95f, Vector3.One, 1.0f),
    };

    public Vector3 Apply(Vector3 c)
    {
        float luma = 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;
        c = Vector3.Lerp(new Vector3(luma), c, Saturation) * Tint * Exposure;
        // Soft shoulder: values above 0.8 approach 1 instead of clipping.
        return new Vector3(Shoulder(c.X), Shoulder(c.Y), Shoulder(c.Z));
    }

    private static float Shoulder(float x) => x < 0.8f ? MathF.Max(x, 0) : 1 - 0.2f * MathF.Exp(-(x - 0.8f) / 0.2f);
}
