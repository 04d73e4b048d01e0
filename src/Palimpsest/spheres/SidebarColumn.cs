using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>Stacks the panel's heading, picture strip and description from the top, each as tall as it needs, so that a long
/// heading wraps onto more lines and pushes the rest down, and a hidden strip leaves no gap.</summary>
public sealed class SidebarColumn : Component
{
    public const float Gap = 26f;

    protected override void OnUpdate() => Arrange();

    public void Arrange()
    {
        if (Transform is not RectTransform content) return;
        var top = 0f;
        foreach (var child in content.Children)
        {
            if (child is not RectTransform item || !child.SceneObject.ActiveSelf) continue;
            var height = HeightOf(item, content.RectWidth);
            item.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
            item.AnchoredPosition = new Vector2(item.AnchoredPosition.X, -top);
            top += height + Gap;
        }
        content.SetSizeWithCurrentAnchors(RectAxis.Vertical, MathF.Max(0f, top - Gap));
    }

    /// <summary>A label's wrapped height; a container of one label (the description's) takes that label's; others keep theirs.</summary>
    private static float HeightOf(RectTransform item, float width)
    {
        if (item.SceneObject.GetComponent<Text>() is { } label) return label.PreferredHeightAt(width);
        if (item.ChildCount == 1 && item.GetChild(0) is RectTransform inner && inner.SceneObject.GetComponent<Text>() is { } text)
        {
            var height = text.PreferredHeightAt(width);
            inner.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
            inner.AnchoredPosition = Vector2.Zero;
            return height;
        }
        return item.RectHeight;
    }
}
