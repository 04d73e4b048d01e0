using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>Tells a plausible view of a flat rectangle from the twisted, folded or tiny quads a wrong homography produces.</summary>
public static class QuadCheck
{
    /// <summary>The smallest angle at a corner, in degrees: a rectangle seen at up to about 75° keeps its corners wider.</summary>
    public const double MinCornerAngle = 20;

    /// <summary>True when the quad (in order round its edge) is convex, turns one way, has no corner sharper than
    /// <see cref="MinCornerAngle"/>, and covers at least <paramref name="minArea"/> square pixels.</summary>
    public static bool IsPlausible(IReadOnlyList<Point2f> quad, double minArea)
    {
        if (quad.Count != 4 || quad.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y))) return false;
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var previous = quad[(i + 3) % 4];
            var corner = quad[i];
            var next = quad[(i + 1) % 4];
            var (ax, ay) = (previous.X - corner.X, previous.Y - corner.Y);
            var (bx, by) = (next.X - corner.X, next.Y - corner.Y);
            var cross = (double)ax * by - (double)ay * bx;
            var turn = Math.Sign(cross);
            if (turn == 0 || (sign != 0 && turn != sign)) return false;
            sign = turn;
            var angle = Math.Atan2(Math.Abs(cross), (double)ax * bx + (double)ay * by) * 180 / Math.PI;
            if (angle < MinCornerAngle) return false;
        }
        return Area(quad) >= minArea;
    }

    /// <summary>The area of a simple quad by the shoelace formula.</summary>
    public static double Area(IReadOnlyList<Point2f> quad)
    {
        double twice = 0;
        for (var i = 0; i < quad.Count; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Count];
            twice += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return Math.Abs(twice) / 2;
    }
}
