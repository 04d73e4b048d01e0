using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.HomeScreen;

/// <summary>Keeps a scroll view's content as tall as the label inside it, so that a long description scrolls and a short one does not.</summary>
public sealed class FitContentToText : Component
{
#pragma warning disable IDE1006
    public Text? text;
#pragma warning restore IDE1006

    protected override void OnUpdate()
    {
        if (!text.Exists() || Transform is not RectTransform content) return;
        var height = text.PreferredHeight;
        if (MathF.Abs(content.RectHeight - height) > 0.5f) content.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }
}
