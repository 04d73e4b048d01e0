using System.Numerics;
using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour.Render;

/// <summary>Traces one ray through the square and shades what it meets: sunlight with shadows, sky light, mirrored sky, haze.</summary>
internal sealed class Tracer
{
    private static readonly Vector3 SunLight = new(1.0f, 0.93f, 0.80f);
    private readonly Solid[] solids;
    private readonly ShadowIndex shadows;
    private readonly Sky sky;
    private readonly Vector3 sun;
    private readonly Grade grade;

    public Tracer(SquareScene scene)
    {
        Scene = scene;
        solids = [.. scene.Solids];
        sun = scene.Sun;
        shadows = new ShadowIndex(scene.Solids, scene.Sun);
        sky = new Sky(scene.Sun, scene.Period);
        grade = Grade.For(scene.Period);
    }

    public SquareScene Scene { get; }

    // A marker's standpoint serves its choice, its panorama and its first picture, and a side view's eye its visibility test
    // and its picture: the last few indices are kept, since building one takes longer than rendering a small picture.
    private readonly List<DirectionIndex> recent = new();
    private const int RecentIndices = 4;

    /// <summary>The direction index of an eye point; not for use from several threads at once.</summary>
    public DirectionIndex IndexFor(Vector3 eye)
    {
        var index = recent.Find(i => i.Eye == eye);
        if (index is not null) return index;
        index = new DirectionIndex(solids, eye);
        if (recent.Count == RecentIndices) recent.RemoveAt(0);
        recent.Add(index);
        return index;
    }

    /// <summary>Nearest hit along a ray: the solid's index, or −1 for the ground, or −2 for the sky.</summary>
    public int Nearest(DirectionIndex index, Vector3 d, out float t, out Vector3 normal)
    {
        var o = index.Eye;
        var inv = new Vector3(1 / d.X, 1 / d.Y, 1 / d.Z);
        int best = -2;
        t = float.MaxValue;
        normal = default;
        if (d.Y < -1e-5f)
        {
            t = -o.Y / d.Y;
            normal = Vector3.UnitY;
            best = -1;
        }
        foreach (int i in index.Cell(DirectionIndex.YawBin(d), DirectionIndex.PitchBin(d)))
        {
            var s = solids[i];
            if (!s.IsBox && !Intersect.Bounds(s, o, inv, t)) continue;
            if (Intersect.Ray(s, o, d, inv, t, out float ti, out var ni) && ti < t)
            {
                t = ti;
                normal = ni;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The graded display colour seen along direction d; pixelAngle (radians) sets how much detail survives.</summary>
    public Vector3 Shade(DirectionIndex index, Vector3 d, float pixelAngle)
    {
        int hit = Nearest(index, d, out float t, out var n);
        if (hit == -2) return grade.Apply(sky.Colour(d));
        var p = index.Eye + d * t;
        float facing = MathF.Max(MathF.Abs(Vector3.Dot(d, n)), 0.03f);
        float footprint = t * pixelAngle / facing;
        SurfaceSample sample;
        if (hit == -1)
        {
            if (t > 900) return grade.Apply(sky.Horizon * 0.95f);
            sample = Ground.Sample(Scene.Period, p.X, p.Z, footprint);
        }
        else
        {
            sample = Patterns.Sample(solids[hit], p, n, footprint);
        }

        float lambert = Vector3.Dot(n, sun);
        float lit = 0;
        if (lambert > 0 && !shadows.InShadow(p + n * 0.02f)) lit = lambert;
        var ambient = Vector3.Lerp(new Vector3(0.30f, 0.28f, 0.25f), new Vector3(0.44f, 0.49f, 0.58f), n.Y * 0.5f + 0.5f);
        float occlusion = hit == -1 ? 1 : 0.72f + 0.28f * Sky.SmoothStep(0, 1.2f, p.Y);
        var colour = sample.Albedo * (ambient * occlusion + SunLight * (1.05f * lit));

        if (sample.Reflect > 0)
        {
            var r = Vector3.Reflect(d, n);
            float fresnel = sample.Reflect * (0.35f + 0.65f * MathF.Pow(1 - facing, 3));
            var mirrored = r.Y < 0 ? new Vector3(0.3f, 0.29f, 0.27f) : sky.Colour(r);
            colour = Vector3.Lerp(colour, mirrored * (0.6f + 0.4f * lit), fresnel);
        }
        if (sample.Shine > 0 && lit > 0)
        {
            float specular = MathF.Pow(MathF.Max(Vector3.Dot(Vector3.Reflect(d, n), sun), 0), 40 * sample.Shine + 4);
            colour += SunLight * (specular * sample.Shine * 0.8f);
        }
        float haze = 1 - MathF.Exp(-t / 420);
        colour = Vector3.Lerp(colour, sky.Horizon, haze * 0.7f);
        return grade.Apply(colour);
    }
}
