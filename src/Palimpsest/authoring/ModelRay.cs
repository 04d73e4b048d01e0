using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Authoring;

/// <summary>Where a ray first meets the drawn meshes of a model, colliders or not: a model carries none, and its markers'
/// colliders are not the model.</summary>
/// <remarks>Only front faces count (corners clockwise seen from the ray), as the engine's mesh raycasts and the drawing do.</remarks>
public static class ModelRay
{
    /// <summary>The nearest point where <paramref name="ray"/> meets a mesh on <paramref name="root"/> or an active object
    /// below it, leaving out the branches that <paramref name="skip"/> names.</summary>
    public static bool Nearest(SceneObject root, Ray ray, Func<SceneObject, bool> skip, out Vector3 point)
    {
        var nearest = float.PositiveInfinity;
        Visit(root, ray, skip, ref nearest);
        point = float.IsPositiveInfinity(nearest) ? Vector3.Zero : ray.GetPoint(nearest);
        return !float.IsPositiveInfinity(nearest);
    }

    private static void Visit(SceneObject obj, Ray ray, Func<SceneObject, bool> skip, ref float nearest)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || skip(obj)) return;
        if (obj.GetComponent<MeshFilter>()?.Mesh is { IsDestroyed: false } mesh && Hit(mesh, obj.Transform.LocalToWorldMatrix.Inverse, ray) is { } t && t < nearest)
            nearest = t;
        foreach (var child in obj.Transform.Children) Visit(child.SceneObject, ray, skip, ref nearest);
    }

    /// <summary>The ray's parameter at its nearest front-face hit on the mesh, the same in the mesh's frame as in the world's.</summary>
    private static float? Hit(Mesh mesh, Matrix4x4 worldToLocal, Ray ray)
    {
        var origin = worldToLocal.MultiplyPoint3x4(ray.Origin);
        var direction = worldToLocal.MultiplyVector(ray.Direction);
        if (!MayHit(mesh.Bounds, origin, direction)) return null;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        float? nearest = null;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var edge1 = vertices[triangles[i + 1]] - a;
            var edge2 = vertices[triangles[i + 2]] - a;
            var p = Vector3.Cross(direction, edge2);
            var determinant = Vector3.Dot(edge1, p);
            if (determinant <= 1e-12f) continue;
            var inverse = 1f / determinant;
            var toOrigin = origin - a;
            var u = Vector3.Dot(toOrigin, p) * inverse;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(toOrigin, edge1);
            var v = Vector3.Dot(direction, q) * inverse;
            if (v < 0f || u + v > 1f) continue;
            var t = Vector3.Dot(edge2, q) * inverse;
            if (t >= 0f && (nearest is null || t < nearest)) nearest = t;
        }
        return nearest;
    }

    /// <summary>Whether the ray meets the mesh's box at all, from outside or from within.</summary>
    private static bool MayHit(Bounds bounds, Vector3 origin, Vector3 direction)
    {
        float enter = 0f, exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var (o, d, lo, hi) = axis switch
            {
                0 => (origin.X, direction.X, bounds.Min.X, bounds.Max.X),
                1 => (origin.Y, direction.Y, bounds.Min.Y, bounds.Max.Y),
                _ => (origin.Z, direction.Z, bounds.Min.Z, bounds.Max.Z),
            };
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
