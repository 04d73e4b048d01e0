using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Rendering;

/// <summary>Draws its object's mesh with a material; the material can be shared or the renderer's own copy.</summary>
public sealed class MeshRenderer : Component, IAssetUser
{
    private Material? material;
    private bool ownsMaterial;

    /// <summary>The material as it is, possibly shared with other renderers; setting it replaces the renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => material;
        set
        {
            material = value;
            ownsMaterial = false;
        }
    }

    /// <summary>The renderer's own material: the first read replaces a shared material by a copy that only this renderer uses.</summary>
    public Material? Material
    {
        get
        {
            if (material is not null && !ownsMaterial)
            {
                material = new Material(material, material.Name + " (Instance)");
                ownsMaterial = true;
            }
            return material;
        }
        set
        {
            material = value;
            ownsMaterial = value is not null;
        }
    }

    public IEnumerable<Asset> ReferencedAssets =>
        material is null ? [] : material.Textures.Cast<Asset>().Prepend(material);

    protected override void OnCloned(CloneMap map)
    {
        // The clone starts out sharing this renderer's material and makes its own copy when asked for one.
        ownsMaterial = false;
    }
}
