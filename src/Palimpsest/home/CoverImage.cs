using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.HomeScreen;

/// <summary>Crops the picture of its raw image to fill the widget without stretching, whatever the picture's proportions.</summary>
public sealed class CoverImage : Component
{
    protected override void OnUpdate()
    {
        if (GetComponent<RawImage>() is not { } image) return;
        image.UvRect = image.Texture is { IsDestroyed: false } texture && image.Transform is RectTransform rect
            ? CoverUv(texture.Width, texture.Height, rect.RectWidth, rect.RectHeight)
            : new Rect(0f, 0f, 1f, 1f);
    }

    /// <summary>The centred part of a picture that has the widget's proportions.</summary>
    public static Rect CoverUv(int textureWidth, int textureHeight, float width, float height)
    {
        if (textureWidth <= 0 || textureHeight <= 0 || width <= 0f || height <= 0f) return new Rect(0f, 0f, 1f, 1f);
        var pictureAspect = (float)textureWidth / textureHeight;
        var widgetAspect = width / height;
        if (pictureAspect > widgetAspect)
        {
            var part = widgetAspect / pictureAspect;
            return new Rect((1f - part) / 2f, 0f, part, 1f);
        }
        var rows = pictureAspect / widgetAspect;
        return new Rect(0f, (1f - rows) / 2f, 1f, rows);
    }
}
