using System.Numerics;
using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour.Render;

/// <summary>What a surface looks like at one point: its colour, how much of the sky it mirrors and how sharply it shines.</summary>
internal readonly record struct SurfaceSample(Vector3 Albedo, float Reflect = 0, float Shine = 0);

/// <summary>The procedural patterns of every surface kind: house fronts with windows and shops, tiles, slates, ashlar, wood, leaves.</summary>
internal static class Patterns
{
    private static readonly Vector3 GlassDark = new(0.07f, 0.08f, 0.10f);
    private static readonly Vector3 Frame = new(0.86f, 0.85f, 0.80f);

    public static SurfaceSample Sample(Solid s, Vector3 p, Vector3 n, float footprint)
    {
        var surface = s.Surface;
        return surface.Kind switch
        {
            SurfaceKind.Wall => Wall(s, p, n, footprint),
            SurfaceKind.Roof => Roof(s, p, n, 0.28f, 0.32f, 0.35f),
            SurfaceKind.Slate => Roof(s, p, n, 0.2f, 0.36f, 0.15f) with { Shine = 0.15f },
            SurfaceKind.Stone => Stone(s, p, n, footprint),
            SurfaceKind.Glass => new SurfaceSample(surface.Colour * 0.35f, 0.5f, 0.6f),
            SurfaceKind.Metal => new SurfaceSample(surface.Colour, 0.12f, 0.5f),
            SurfaceKind.Wood => new SurfaceSample(surface.Colour * (0.8f + 0.35f * Noise.Value(p.X * 3 + p.Z * 3, p.Y * 0.4f, surface.Seed))),
            SurfaceKind.Foliage => Foliage(surface, p, n),
            SurfaceKind.Water => new SurfaceSample(surface.Colour, 0.55f, 0.9f),
            SurfaceKind.Vehicle => Vehicle(s, p, n),
            SurfaceKind.Awning => Stripes(s, p, n),
            SurfaceKind.Fabric => new SurfaceSample(surface.Colour * (0.92f + 0.1f * Noise.Value(p.X * 2, p.Z * 2, surface.Seed))),
            _ => new SurfaceSample(surface.Colour),
        };
    }

    /// <summary>Coordinate along a vertical face, measured from the solid's corner, and the face's width.</summary>
    private static (float along, float width) Along(Solid s, Vector3 p, Vector3 n) =>
        MathF.Abs(n.Z) > MathF.Abs(n.X) ? (p.X - s.Min.X, s.Max.X - s.Min.X) : (p.Z - s.Min.Z, s.Max.Z - s.Min.Z);

    private static SurfaceSample Wall(Solid s, Vector3 p, Vector3 n, float footprint)
    {
        var surface = s.Surface;
        var f = surface.Facade!;
        float grain = 0.93f + 0.1f * Noise.Value(p.X * 0.9f + p.Z * 0.9f, p.Y * 0.9f, surface.Seed);
        var wallColour = surface.Colour * grain;
        if (MathF.Abs(n.Y) > 0.5f) return new SurfaceSample(wallColour * 0.8f);

        var (along, width) = Along(s, p, n);
        float y = p.Y - s.Min.Y;
        float height = s.Max.Y - s.Min.Y;
        // Rain streaks and a darker plinth weather the plaster.
        float streak = Noise.Value(along * 2.5f, y * 0.15f, surface.Seed + 5);
        wallColour *= 0.9f + 0.1f * streak;
        if (y < 0.5f) wallColour *= 0.78f;
        if (height - y < 0.45f) return new SurfaceSample(surface.Trim * 0.95f);

        int bays = f.BayCount(width);
        float bay = width / bays;
        int bi = Math.Clamp((int)(along / bay), 0, bays - 1);
        float lx = along - (bi + 0.5f) * bay;
        int fi = (int)(y / f.FloorHeight);
        float fy = y - fi * f.FloorHeight;
        uint h = Noise.Hash(bi, fi, surface.Seed);

        if (f.HalfTimbered && fi > 0)
        {
            float edge = MathF.Abs(lx) - bay / 2;
            if (edge > -0.13f || fy < 0.2f) return new SurfaceSample(Palette.Timber);
            if ((h & 3) == 0 && MathF.Abs(MathF.Abs(lx) - (bay / 2 - 0.15f) * fy / f.FloorHeight) < 0.09f && fy < 0.95f) return new SurfaceSample(Palette.Timber);
        }
        else if (fi > 0 && fy < 0.16f)
        {
            return new SurfaceSample(surface.Trim * 0.9f);
        }

        // Fine detail (frames, bars) fades out where a pixel covers more than its size.
        float detail = 1 - Sky.SmoothStep(0.05f, 0.25f, footprint);

        if (fi == 0)
        {
            if (f.ShopFront)
            {
                if (y > 2.75f && y < 3.2f) return new SurfaceSample(f.ShopColour * 1.1f);
                if (MathF.Abs(lx) < bay / 2 - 0.3f && y > 0.4f && y < 2.75f)
                {
                    if (detail > 0.5f && (MathF.Abs(lx) < 0.03f || MathF.Abs(y - 2.2f) < 0.03f)) return new SurfaceSample(f.ShopColour);
                    var inside = new Vector3(0.16f, 0.13f, 0.1f) * (0.8f + 0.6f * Noise.Hash01(bi, 7, surface.Seed));
                    return new SurfaceSample(inside, 0.35f, 0.7f);
                }
                return new SurfaceSample(f.ShopColour * 0.85f);
            }
            if (((h >> 4) % 3) == 0 && MathF.Abs(lx) < 0.65f && y < 2.4f)
            {
                if (y > 2.2f || MathF.Abs(lx) > 0.55f) return new SurfaceSample(surface.Trim * 0.85f);
                return new SurfaceSample(new Vector3(0.28f, 0.17f, 0.1f) * (0.85f + 0.3f * Noise.Value(lx * 8, y * 0.5f, surface.Seed)));
            }
        }

        float w = f.WindowWidth / 2;
        float sill = fi == 0 ? 1.1f : 0.9f;
        float top = MathF.Min(sill + f.WindowHeight, f.FloorHeight - 0.25f);
        bool inRows = fy > sill && fy < top;
        if (inRows && MathF.Abs(lx) < w)
        {
            if (detail > 0.3f && (MathF.Abs(lx) < 0.035f || MathF.Abs(fy - (sill + (top - sill) * 0.62f)) < 0.03f)) return new SurfaceSample(Frame);
            bool curtain = (h & 16) != 0;
            var glass = curtain ? new Vector3(0.55f, 0.5f, 0.42f) * 0.35f : GlassDark;
            return new SurfaceSample(glass, 0.4f, 0.85f);
        }
        if (fy > sill - 0.14f && fy < top + 0.14f && MathF.Abs(lx) < w + 0.14f) return new SurfaceSample(surface.Trim);
        if (f.Shutters is { } shutter && inRows && (h & 96) != 0 && MathF.Abs(lx) < w * 2 + 0.16f && MathF.Abs(lx) > w + 0.16f)
        {
            float slat = 0.85f + 0.15f * MathF.Sin(fy * 60) * detail;
            return new SurfaceSample(shutter * slat);
        }
        return new SurfaceSample(wallColour);
    }

    private static SurfaceSample Roof(Solid s, Vector3 p, Vector3 n, float row, float col, float variation)
    {
        var surface = s.Surface;
        if (MathF.Abs(n.Y) < 0.05f) return new SurfaceSample(surface.Trim * 0.95f);
        if (n.Y < 0) return new SurfaceSample(surface.Colour * 0.5f);
        float along = MathF.Abs(n.X) > MathF.Abs(n.Z) ? p.Z : p.X;
        int r = (int)MathF.Floor(p.Y / row);
        float fr = p.Y / row - r;
        int c = (int)MathF.Floor(along / col + (r & 1) * 0.5f);
        float tint = 1 - variation / 2 + variation * Noise.Hash01(r, c, surface.Seed);
        float moss = Noise.Fbm(along * 0.3f, p.Y * 0.5f, 3, surface.Seed);
        var colour = surface.Colour * tint * (0.85f + 0.3f * moss);
        if (fr < 0.16f) colour *= 0.72f;
        return new SurfaceSample(colour);
    }

    private static SurfaceSample Stone(Solid s, Vector3 p, Vector3 n, float footprint)
    {
        var surface = s.Surface;
        var (along, _) = Along(s, p, n);
        float course = p.Y / 0.5f;
        int ci = (int)MathF.Floor(course);
        float block = along / 0.95f + (ci & 1) * 0.5f;
        int bi = (int)MathF.Floor(block);
        float tint = 0.88f + 0.2f * Noise.Hash01(bi, ci, surface.Seed);
        var colour = surface.Colour * tint * (0.9f + 0.12f * Noise.Value(along * 0.4f, p.Y * 0.4f, surface.Seed));
        float detail = 1 - Sky.SmoothStep(0.05f, 0.3f, footprint);
        if (detail > 0 && (course - ci < 0.07f || block - bi < 0.04f)) colour = Vector3.Lerp(colour, colour * 1.12f, detail);
        if (p.Y < 0.6f) colour *= 0.8f;
        if (!surface.ChurchWindows || MathF.Abs(n.Y) > 0.5f) return new SurfaceSample(colour);

        float height = s.Max.Y - s.Min.Y;
        if (height > 25) return Tower(s, p, n, colour);
        // Tall pointed windows along the nave and the aisles.
        float bottom = height > 12 ? 7.5f : 2.2f, topY = height - (height > 12 ? 2.8f : 2.0f);
        float spacing = 5;
        float lx = along - (MathF.Floor(along / spacing) + 0.5f) * spacing;
        if (Lancet(lx, p.Y, 0.75f, bottom, topY)) return new SurfaceSample(new Vector3(0.10f, 0.10f, 0.16f), 0.3f, 0.7f);
        return new SurfaceSample(colour);
    }

    private static SurfaceSample Tower(Solid s, Vector3 p, Vector3 n, Vector3 colour)
    {
        float cx = MathF.Abs(n.Z) > MathF.Abs(n.X) ? p.X - (s.Min.X + s.Max.X) / 2 : p.Z - (s.Min.Z + s.Max.Z) / 2;
        float y = p.Y;
        bool front = n.Z < -0.5f;
        if (front)
        {
            // Portal with its tympanum.
            if (Lancet(cx, y, 1.7f, 0, 4.6f)) return new SurfaceSample(new Vector3(0.24f, 0.14f, 0.08f) * (MathF.Abs(cx) < 0.04f ? 0.5f : 1));
            if (Lancet(cx, y, 2.2f, 0, 5.6f)) return new SurfaceSample(colour * 0.8f);
            // Rose window.
            float dy = y - 12.5f, r = MathF.Sqrt(cx * cx + dy * dy);
            if (r < 2.0f)
            {
                if (r > 1.8f) return new SurfaceSample(colour * 0.75f);
                float a = MathF.Atan2(dy, cx) * 12 / MathF.PI;
                if (MathF.Abs(a - MathF.Round(a)) < 0.08f * (2.2f - r) || MathF.Abs(r - 0.7f) < 0.06f) return new SurfaceSample(colour * 0.7f);
                var tint = ((int)MathF.Floor(a) & 1) == 0 ? new Vector3(0.16f, 0.12f, 0.28f) : new Vector3(0.30f, 0.10f, 0.10f);
                return new SurfaceSample(tint, 0.25f, 0.7f);
            }
            // Clock face.
            dy = y - 19.5f;
            r = MathF.Sqrt(cx * cx + dy * dy);
            if (r < 1.25f)
            {
                if (r > 1.12f) return new SurfaceSample(new Vector3(0.1f, 0.1f, 0.1f));
                if (HandDistance(cx, dy, 0.5236f * 2, 0.6f) < 0.05f || HandDistance(cx, dy, -0.5236f * 2.5f, 0.95f) < 0.035f) return new SurfaceSample(new Vector3(0.08f, 0.08f, 0.08f));
                float tick = MathF.Atan2(dy, cx) * 6 / MathF.PI;
                if (r > 0.95f && MathF.Abs(tick - MathF.Round(tick)) < 0.08f) return new SurfaceSample(new Vector3(0.1f, 0.1f, 0.1f));
                return new SurfaceSample(new Vector3(0.92f, 0.90f, 0.84f));
            }
        }
        // Belfry openings on every side.
        float lx = MathF.Abs(cx) - 1.4f;
        if (Lancet(lx, y, 0.6f, 22.5f, 27.2f))
        {
            float louvre = 0.7f + 0.3f * MathF.Sin(y * 40);
            return new SurfaceSample(new Vector3(0.06f, 0.05f, 0.05f) * louvre);
        }
        if (!front && Lancet(cx, y, 0.45f, 9, 13.5f)) return new SurfaceSample(new Vector3(0.08f, 0.08f, 0.12f));
        return new SurfaceSample(colour);
    }

    private static float HandDistance(float x, float y, float angle, float length)
    {
        var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        float t = Math.Clamp(x * dir.X + y * dir.Y, 0, length);
        float dx = x - dir.X * t, dy = y - dir.Y * t;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>A pointed-arch opening of half-width w standing between bottom and top (the arch's apex).</summary>
    private static bool Lancet(float x, float y, float w, float bottom, float top)
    {
        float ax = MathF.Abs(x);
        if (ax > w || y < bottom || y > top) return false;
        float springing = top - w * 1.7f;
        if (y <= springing) return true;
        // Two arcs of radius 2w centred on the opposite jamb.
        float r = 2 * w, cx = ax - (-w), cy = y - springing;
        return cx * cx + cy * cy < r * r && cy < w * 1.7f;
    }

    private static SurfaceSample Foliage(Surface surface, Vector3 p, Vector3 n)
    {
        float clumps = Noise.Value(p.X * 1.6f + p.Z * 0.3f, p.Y * 1.6f, p.Z * 1.6f, surface.Seed);
        float fine = Noise.Value(p.X * 6, p.Y * 6 + p.Z * 6, surface.Seed + 1);
        // Leaves let light through, so crowns are lifted well above a plain diffuse ball.
        var colour = surface.Colour * (0.95f + 0.75f * clumps + 0.3f * fine);
        return new SurfaceSample(colour, 0, 0.05f);
    }

    private static SurfaceSample Vehicle(Solid s, Vector3 p, Vector3 n)
    {
        var surface = s.Surface;
        float y = p.Y - s.Min.Y;
        var (along, width) = Along(s, p, n);
        if (MathF.Abs(n.Y) > 0.5f) return new SurfaceSample(surface.Colour, 0.2f, 0.8f);
        if (y < surface.Band.X) return new SurfaceSample(surface.Trim, 0.1f, 0.6f);
        if (y < surface.Band.Y)
        {
            if (width > 5 && MathF.Abs(along - MathF.Round(along / 1.3f) * 1.3f) < 0.09f) return new SurfaceSample(surface.Colour);
            return new SurfaceSample(GlassDark, 0.45f, 0.9f);
        }
        return new SurfaceSample(surface.Colour, 0.15f, 0.7f);
    }

    private static SurfaceSample Stripes(Solid s, Vector3 p, Vector3 n)
    {
        var (along, _) = Along(s, p, n);
        bool light = ((int)MathF.Floor(along / 0.4f) & 1) == 0;
        return new SurfaceSample(light ? new Vector3(0.9f, 0.88f, 0.82f) : s.Surface.Colour);
    }
}
