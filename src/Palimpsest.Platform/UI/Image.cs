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

    /// <summary>Keeps the picture's proportions, centred in the rectangle, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Draw(UiDrawList list, Rect screenRect, Color tint, Rect? clip, float scale)
    {
        var texture = Texture is { IsDestroyed: false } t ? t : null;
        var rect = PreserveAspect && texture is not null ? FitAspect(screenRect, texture.Width, texture.Height) : screenRect;
        list.AddRect(rect, tint, texture, UiDrawCommand.FullUv, clip);
    }

    /// <summary>The largest rectangle of the image's aspect that fits centred in <paramref name="area"/>.</summary>
    internal static Rect FitAspect(Rect area, int width, int height)
    {
        if (width <= 0 || height <= 0 || area.Width <= 0f || area.Height <= 0f) return area;
        var aspect = (float)width / height;
        if (area.Width / area.Height > aspect)
        {
            var w = area.Height * aspect;
            return new Rect(area.X + (area.Width - w) / 2f, area.Y, w, area.Height);
        }
        var h = area.Width / aspect;
        return new Rect(area.X, area.Y + (area.Height - h) / 2f, area.Width, h);
    }
}
