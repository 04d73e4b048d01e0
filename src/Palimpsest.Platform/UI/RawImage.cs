using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.UI;

/// <summary>A texture shown as it is, tinted by a colour with alpha: pictures loaded at run time.</summary>
public sealed class RawImage : Graphic, IAssetUser
{
    public Texture? Texture { get; set; }

    public IEnumerable<Asset> ReferencedAssets => Texture is null ? [] : [Texture];

    /// <summary>The part of the texture shown, in 0..1 with v down from the top of the image.</summary>
    public Rect UvRect { get; set; } = UiDrawCommand.FullUv;

    internal override void Draw(UiDrawList list, Rect screenRect, Color tint, Rect? clip, float scale)
    {
        var texture = Texture is { IsDestroyed: false } t ? t : null;
        list.AddRect(screenRect, tint, texture, UvRect, clip);
    }
}
