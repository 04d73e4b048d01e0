using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Assets;

/// <summary>Every live asset of the run, so that all of a kind can be found, destroyed, or released when unused; kept assets are spared.</summary>
public sealed class AssetRegistry
{
    private readonly Engine engine;
    private readonly HashSet<Asset> live = new(ReferenceEqualityComparer.Instance);

    internal AssetRegistry(Engine engine) => this.engine = engine;

    public int Count => live.Count;

    internal void Register(Asset asset) => live.Add(asset);
    internal void Forget(Asset asset) => live.Remove(asset);

    public List<T> FindAll<T>() where T : Asset => live.OfType<T>().ToList();

    /// <summary>Destroys every live asset of type T except the kept ones; returns how many.</summary>
    internal int DestroyAllUnkept<T>() where T : Asset
    {
        var all = FindAll<T>().Where(asset => !asset.KeepWhenUnused).ToList();
        foreach (var asset in all) asset.Destroy();
        return all.Count;
    }

    /// <summary>Destroys the assets that no component of the scene, of the kept objects or of a template refers to, sparing the ones marked to be kept.</summary>
    public int ReleaseUnused()
    {
        var used = new HashSet<Asset>(ReferenceEqualityComparer.Instance);
        var roots = engine.Scenes.ActiveScene.Roots.Concat(engine.Scenes.KeptObjects.Roots).Concat(engine.TemplateRoots);
        foreach (var root in roots)
            foreach (var user in root.GetComponentsInChildren<IAssetUser>(includeInactive: true))
                foreach (var asset in user.ReferencedAssets) used.Add(asset);
        var released = 0;
        foreach (var asset in live.ToArray())
        {
            if (asset.KeepWhenUnused || used.Contains(asset)) continue;
            asset.Destroy();
            released++;
        }
        return released;
    }
}
