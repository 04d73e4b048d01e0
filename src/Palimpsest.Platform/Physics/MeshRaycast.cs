using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.Physics;

/// <summary>A ray against a mesh's triangles, for colliders and for tools that pick the drawn meshes themselves.</summary>
/// <remarks>Only front faces are hit (corners clockwise seen from the ray), as drawn; a ray that meets a triangle from
/// behind passes through it.</remarks>
public static class MeshRaycast
{
    /// <summary>The nearest front-face hit of a world ray on a mesh placed by <paramref name="worldToLocal"/>.</summary>
    /// <param name="distance">The ray's parameter at the hit, the same in the mesh's frame as in the world's.</param>
    /// <param name="localNormal">The hit face's normal in the mesh's frame, not normalised.</param>
    public static bool Nearest(Mesh mesh, Matrix4x4 worldToLocal, in Ray ray, out float distance, out Vector3 localNormal)
    {
        distance = 0f;
        localNormal = Vector3.Zero;
        // The local direction keeps the world length, so the ray parameter stays the world distance.
        var origin = worldToLocal.MultiplyPoint3x4(ray.Origin);
        var direction = worldToLocal.MultiplyVector(ray.Direction);
        if (!MayHitBounds(mesh.Bounds, origin, direction)) return false;

        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var nearest = float.PositiveInfinity;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var edge1 = vertices[triangles[i + 1]] - a;
            var edge2 = vertices[triangles[i + 2]] - a;
            var p = Vector3.Cross(direction, edge2);
            var determinant = Vector3.Dot(edge1, p);
            // A positive determinant means the ray runs against the face normal Cross(edge1, edge2): a front face.
            if (determinant <= 1e-12f) continue;
            var inverse = 1f / determinant;
            var toOrigin = origin - a;
            var u = Vector3.Dot(toOrigin, p) * inverse;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(toOrigin, edge1);
            var v = Vector3.Dot(direction, q) * inverse;
            if (v < 0f || u + v > 1f) continue;
            var t = Vector3.Dot(edge2, q) * inverse;
            if (t < 0f || t >= nearest) continue;
            nearest = t;
            localNormal = Vector3.Cross(edge1, edge2);
        }
        if (float.IsPositiveInfinity(nearest)) return false;
        distance = nearest;
        return true;
    }

    /// <summary>Whether the ray meets the mesh's box at all, from outside or from within.</summary>
    private static bool MayHitBounds(Bounds bounds, Vector3 origin, Vector3 direction)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        var enter = 0f;
        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            var d = axis == 0 ? direction.X : axis == 1 ? direction.Y : direction.Z;
            var lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        return true;
    }
}
