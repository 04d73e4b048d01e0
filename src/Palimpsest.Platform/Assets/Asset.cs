using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Assets;

/// <summary>A resource shared by scene objects (texture, mesh, material, 3D package) that lives until destroyed or released as unused.</summary>
public abstract class Asset
{
    private AssetKeeper? keeper;

    protected Asset(string name)
    {
        Name = name;
        Engine.Current.Assets.Register(this);
    }

    public string Name { get; set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Kept even when nothing refers to it, and spared when every texture is destroyed (the font atlases); see <see cref="Keep"/>.</summary>
    public bool KeepWhenUnused => keeper is not null;

    /// <summary>Marks the asset to be kept; from then on only the returned keeper, held by the asset's owner, destroys it.</summary>
    public AssetKeeper Keep()
    {
        if (IsDestroyed) throw new InvalidOperationException($"{this} is destroyed and cannot be kept.");
        if (keeper is not null) throw new InvalidOperationException($"{this} is already kept by its owner.");
        keeper = new AssetKeeper(this);
        return keeper;
    }

    /// <summary>Destroys the asset; a kept asset refuses, since only its owner destroys it, through its keeper.</summary>
    public void Destroy()
    {
        if (keeper is not null) throw new InvalidOperationException($"{this} is kept by its owner; only its keeper destroys it.");
        DestroyNow();
    }

    /// <summary>Only <see cref="Keep"/> makes a keeper, bound to this asset, so the call comes from its owner.</summary>
    internal void DestroyKept()
    {
        keeper = null;
        DestroyNow();
    }

    private void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnDestroyed();
        Engine.Current.Assets.Forget(this);
    }

    /// <summary>Frees what the asset holds (pixels, GPU handles).</summary>
    protected virtual void OnDestroyed() { }

    public override string ToString() => $"{GetType().Name} \"{Name}\"";
}
