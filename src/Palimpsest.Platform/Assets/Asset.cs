using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Assets;

/// <summary>A resource shared by scene objects (texture, mesh, material, 3D package) that lives until destroyed or released as unused.</summary>
public abstract class Asset
{
    protected Asset(string name)
    {
        Name = name;
        Engine.Current.Assets.Register(this);
    }

    public string Name { get; set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Kept even when nothing refers to it (built-in materials and fonts).</summary>
    public bool KeepWhenUnused { get; set; }

    public void Destroy()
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
