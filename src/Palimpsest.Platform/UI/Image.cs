using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.UI;

/// <summary>A solid or textured panel: the usual background of buttons, bars and dialogs.</summary>
public sealed class Image : Graphic, IAssetUser
{
    /// <summary>The picture to show; null draws a solid rectangle of the colour.</summary>
    public Texture? Texture { get; set; }

    public IEnumerable<Asset> ReferencedAssets => Texture is null ? [] : [Texture];

    internal override void Draw(UiDrawList list, Rect screenRect, Color tint, Rect? clip, float scale) =>
        list.AddRect(screenRect, tint, Texture is { IsDestroyed: false } t ? t : null, UiDrawCommand.FullUv, clip);
}
