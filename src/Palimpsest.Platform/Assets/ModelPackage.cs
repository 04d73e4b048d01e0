using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Assets;

/// <summary>A 3D package opened from a glTF binary file: each top-level node is a template found by its name.</summary>
/// <remarks>Releasing the package destroys its templates and every mesh, material and texture loaded from it.</remarks>
public sealed class ModelPackage : Asset, IModelPackage
{
    private readonly Dictionary<string, SceneObject> templates;
    private readonly List<Asset> owned;
    private readonly AssetKeeper keeper;

    internal ModelPackage(string filePath, Dictionary<string, SceneObject> templates, List<Asset> owned) : base(Path.GetFileName(filePath))
    {
        FilePath = filePath;
        this.templates = templates;
        this.owned = owned;
        // Open until released: releasing unused assets would otherwise destroy the templates for good.
        keeper = Keep();
    }

    public string FilePath { get; }

    /// <summary>Opens a package; throws <see cref="PackageException"/> when the file is missing or is not a valid package.</summary>
    public static ModelPackage Open(string path) => GltfPackageReader.Read(path);

    /// <summary>The template of that name, or null when the package holds none.</summary>
    public SceneObject? Template(string name) =>
        !IsDestroyed && templates.TryGetValue(name, out var template) && !template.IsDestroyed ? template : null;

    SceneObject? IModelPackage.GetTemplate(string name) => Template(name);

    /// <summary>Destroys the templates and everything loaded with them.</summary>
    public void Release() => keeper.Destroy();

    protected override void OnDestroyed()
    {
        foreach (var template in templates.Values) SceneObject.DestroyImmediate(template);
        templates.Clear();
        foreach (var asset in owned) asset.Destroy();
        owned.Clear();
    }
}

/// <summary>A 3D package that cannot be opened: missing, unreadable, or not glTF.</summary>
public sealed class PackageException(string message, Exception? inner = null) : Exception(message, inner);
