using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Assets;

/// <summary>An opened 3D package: object templates found by name, released together with everything loaded from it.</summary>
public interface IModelPackage
{
    string FilePath { get; }

    /// <summary>The template of the top-level object of that name, or null when the package holds none.</summary>
    SceneObject? GetTemplate(string name);

    /// <summary>Destroys the templates, meshes, materials and textures loaded from the package.</summary>
    void Release();
}
