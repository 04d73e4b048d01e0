using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Rendering;

/// <summary>One mesh to draw this frame with its material and world placement.</summary>
/// <param name="Distance">From the camera to the centre of the mesh's world bounds.</param>
/// <param name="Radius">Half the diagonal of the world bounds; among transparent meshes at the same distance the larger draws first.</param>
public readonly record struct RenderItem(MeshRenderer Renderer, Mesh Mesh, Material Material, Matrix4x4 World, float Distance, float Radius)
{
    public bool IsTransparent => Material.IsTransparent;
}
