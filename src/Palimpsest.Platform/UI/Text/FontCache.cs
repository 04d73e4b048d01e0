using System.Runtime.CompilerServices;
using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.UI;

/// <summary>The font atlases of one engine, one a face.</summary>
internal sealed class FontCache
{
    private static readonly ConditionalWeakTable<Engine, FontCache> Caches = new();
    private readonly Dictionary<FontFace, FontAtlas> atlases = new();

    public static FontCache Of(Engine engine) => Caches.GetValue(engine, _ => new FontCache());

    public FontAtlas Atlas(FontFace face)
    {
        if (!atlases.TryGetValue(face, out var atlas))
        {
            atlas = new FontAtlas(face);
            atlases[face] = atlas;
        }
        return atlas;
    }
}
