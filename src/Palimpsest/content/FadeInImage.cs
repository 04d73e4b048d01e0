using System.Collections;
using Palimpsest.App;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.UI;

namespace Palimpsest.Content;

/// <summary>A picture from a server: shows its placeholder, asks the image cache for the picture, and cross-fades from the
/// placeholder to the picture, whether or not one arrived.</summary>
public sealed class FadeInImage : Component
{
    public Texture? placeholder;
    public float duration = 1f;
    public Image? _placeholder;
    public Image? _image;

    protected override void OnCreated()
    {
        _image = SceneContract.Find<Image>(this, SceneObject, "Image");
        _placeholder = SceneContract.Find<Image>(this, SceneObject, "Placeholder");
        if (_placeholder is not null) _placeholder.Texture = placeholder;
    }

    public void SetImage(string imageURL)
    {
        if (ImageCache.IsInCache(imageURL))
        {
            if (_image is not null) _image.Texture = ImageCache.GetCachedSprite(imageURL);
            StartTask(Animate());
            return;
        }
        StartTask(DownloadImage(imageURL));
    }

    public IEnumerator DownloadImage(string imageURL)
    {
        if (_image is not null) yield return StartTask(ImageCache.SetItemImage(imageURL, _image, this));
        StartTask(Animate());
    }

    public IEnumerator Animate()
    {
        StartTask(FadeImage(_placeholder, fadeAway: true, duration));
        yield return Wait.Seconds(duration * 0.5f);
        StartTask(FadeImage(_image, fadeAway: false, duration));
    }

    /// <summary>Sets the widget's opacity to a timer that steps once a frame; the opacity is the time itself, so a fade longer
    /// than a second holds full opacity for its extra time. It ends on its closing value (0 or 1) so that nothing is left
    /// half-shown.</summary>
    public IEnumerator FadeImage(Image? image, bool fadeAway, float duration)
    {
        if (image is null) yield break;
        if (fadeAway)
        {
            for (var t = duration; t >= 0f; t -= Engine.Time.DeltaTime)
            {
                image.Color = Color.White.WithAlpha(t);
                yield return Wait.NextFrame;
            }
            image.Color = Color.White.WithAlpha(0f);
        }
        else
        {
            for (var t = 0f; t <= duration; t += Engine.Time.DeltaTime)
            {
                image.Color = Color.White.WithAlpha(t);
                yield return Wait.NextFrame;
            }
            image.Color = Color.White.WithAlpha(1f);
        }
    }
}
