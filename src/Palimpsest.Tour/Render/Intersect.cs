using System.Numerics;
using System.Runtime.CompilerServices;
using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour.Render;

/// <summary>Analytic ray tests against one solid: slabs for boxes, clipping by face planes for other polytopes, the quadratic for balls.</summary>
internal static class Intersect
{
    private const float Epsilon = 1e-3f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Ray(Solid s, Vector3 o, Vector3 d, Vector3 inv, float tMax, out float t, out Vector3 normal)
    {
        if (s.IsBall) return Ball(s, o, d, tMax, out t, out normal);
        if (s.IsBox) return Box(s, o, inv, tMax, out t, out normal);
        return Polytope(s, o, d, tMax, out t, out normal);
    }

    private static bool Ball(Solid s, Vector3 o, Vector3 d, float tMax, out float t, out Vector3 normal)
    {
        var oc = o - s.Centre;
        float b = Vector3.Dot(oc, d);
        float c = Vector3.Dot(oc, oc) - s.Radius * s.Radius;
        float disc = b * b - c;
        t = 0;
        normal = default;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < Epsilon || t > tMax) return false;
        normal = (oc + d * t) / s.Radius;
        return true;
    }

    private static bool Box(Solid s, Vector3 o, Vector3 inv, float tMax, out float t, out Vector3 normal)
    {
        var t1 = (s.Min - o) * inv;
        var t2 = (s.Max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        float near = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
        float far = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        t = near;
        normal = default;
        if (near > far || near < Epsilon || near > tMax) return false;
        if (near == lo.X) normal = new Vector3(inv.X > 0 ? -1 : 1, 0, 0);
        else if (near == lo.Y) normal = new Vector3(0, inv.Y > 0 ? -1 : 1, 0);
        else normal = new Vector3(0, 0, inv.Z > 0 ? -1 : 1);
        return true;
    }

    private static bool Polytope(Solid s, Vector3 o, Vector3 d, float tMax, out float t, out Vector3 normal)
    {
        float near = -1, far = tMax;
        normal = default;
        t = 0;
        var normals = s.Normals;
        var offsets = s.Offsets;
        for (int i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            float denom = Vector3.Dot(n, d);
            float dist = offsets[i] - Vector3.Dot(n, o);
            if (MathF.Abs(denom) < 1e-9f)
            {
                if (dist < 0) return false;
                continue;
            }
            float ti = dist / denom;
            if (denom < 0)
            {
                if (ti > near)
                {
                    near = ti;
                    normal = n;
                }
            }
            else if (ti < far)
            {
                far = ti;
            }
            if (near > far) return false;
        }
        if (near < Epsilon) return false;
        t = near;
        return true;
    }

    /// <summary>Quick reject of a ray against a solid's bounding box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Bounds(Solid s, Vector3 o, Vector3 inv, float tMax)
    {
        var t1 = (s.Min - o) * inv;
        var t2 = (s.Max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        float near = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
        float far = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        return near <= far && far > 0 && near < tMax;
    }
}
