using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.Physics;

/// <summary>The triangles of a mesh as a raycast target: the object's mesh filter's mesh, or one set explicitly.</summary>
/// <remarks>Only front faces are hit (corners clockwise seen from the ray), as drawn; a ray that meets a
/// triangle from behind passes through it.</remarks>
public sealed class MeshCollider : Collider
{
    private Mesh? sharedMesh;

    /// <summary>The mesh to hit; when none was set, the mesh of the object's <see cref="MeshFilter"/>.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh ?? GetComponent<MeshFilter>()?.Mesh;
        set => sharedMesh = value;
    }

    internal override bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var mesh = SharedMesh;
        if (mesh is null || mesh.IsDestroyed || mesh.TriangleCount == 0) return false;

        var worldToLocal = Transform.LocalToWorldMatrix.Inverse;
        if (!MeshRaycast.Nearest(mesh, worldToLocal, ray, out distance, out var localNormal)) return false;
        normal = WorldNormal(worldToLocal, localNormal.Normalized);
        return true;
    }
}
