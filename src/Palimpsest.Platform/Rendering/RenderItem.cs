using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Rendering;

/// <summary>One mesh to draw this frame with its material and world placement.</summary>
/// <param name="Distance">From the camera to the centre of the mesh's world bounds.</param>
/// <param name="Radius">Half the diagonal of the world bounds; among transparent meshes at the same distance the larger draws first.</param>
/// <param name="SortDistance">What transparent meshes are sorted by: <paramref name="Distance"/>, or for a mesh whose bounds hold
/// the camera, the distance of its far side (distance + radius).</param>
public readonly record struct RenderItem(MeshRenderer Renderer, Mesh Mesh, Material Material, Matrix4x4 World, float Distance, float Radius, float SortDistance)
{
    public bool IsTransparent => Material.IsTransparent;
}
