using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Rendering;

/// <summary>Holds the mesh of its object, which the object's mesh renderer draws and a mesh collider hits.</summary>
public sealed class MeshFilter : Component, IAssetUser
{
    public Mesh? Mesh { get; set; }

    public IEnumerable<Asset> ReferencedAssets => Mesh is null ? [] : [Mesh];
}
