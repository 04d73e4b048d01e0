using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Content;

/// <summary>Which scene opened each picture and package of the library, so that leaving the scene releases them.</summary>
internal sealed class SceneLoads
{
    private readonly Engine engine;
    private readonly List<(Scene Scene, Texture Texture)> textures = new();
    private readonly List<(Scene Scene, IModelPackage Package)> packages = new();

    public SceneLoads(Engine engine) => this.engine = engine;

    public void Add(Texture texture) => Add(texture, engine.Scenes.ActiveScene);

    public void Add(Texture texture, Scene scene) => textures.Add((scene, texture));

    public void Add(IModelPackage package) => Add(package, engine.Scenes.ActiveScene);

    public void Add(IModelPackage package, Scene scene) => packages.Add((scene, package));

    public void Forget(IModelPackage package) => packages.RemoveAll(p => ReferenceEquals(p.Package, package));

    /// <summary>Releases what every scene but <paramref name="current"/> opened; runs once the scene left has been destroyed.</summary>
    public void ReleaseAllBut(Scene current, ContentPackages shelf)
    {
        foreach (var (_, package) in packages.Where(p => p.Scene != current).ToList()) shelf.Release(package);
        foreach (var (_, texture) in textures.Where(t => t.Scene != current)) texture.Destroy();
        textures.RemoveAll(t => t.Scene != current || t.Texture.IsDestroyed);
    }
}
