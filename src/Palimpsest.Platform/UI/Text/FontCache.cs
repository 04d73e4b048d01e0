using System.Runtime.CompilerServices;
using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.UI;

/// <summary>The font atlases of one engine, by face and pixel size.</summary>
internal sealed class FontCache
{
    private static readonly ConditionalWeakTable<Engine, FontCache> caches = new();
    private readonly Dictionary<(FontFace, int), FontAtlas> atlases = new();

    public static FontCache Of(Engine engine) => caches.GetValue(engine, _ => new FontCache());

    public FontAtlas Atlas(FontFace face, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        if (!atlases.TryGetValue((face, pixelSize), out var atlas))
        {
            atlas = new FontAtlas(face, pixelSize);
            atlases[(face, pixelSize)] = atlas;
        }
        return atlas;
    }
}
