using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Rendering;

/// <summary>Operations on every texture of the run, for scenes that free all pictures at once when they close.</summary>
public static class Textures
{
    /// <summary>Destroys every live texture but the kept ones (the font atlases), freeing its pixels and its GPU copy; returns how many.</summary>
    public static int DestroyAll() => DestroyAll(Engine.Current);

    public static int DestroyAll(Engine engine) => engine.Assets.DestroyAllUnkept<Texture>();

    public static List<Texture> FindAll() => Engine.Current.Assets.FindAll<Texture>();
}
