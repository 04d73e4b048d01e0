using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Physics;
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
        if (obj.GetComponent<MeshFilter>()?.Mesh is { IsDestroyed: false } mesh && MeshRaycast.Nearest(mesh, obj.Transform.LocalToWorldMatrix.Inverse, ray, out var t, out _) && t < nearest)
            nearest = t;
        foreach (var child in obj.Transform.Children) Visit(child.SceneObject, ray, skip, ref nearest);
    }
}
