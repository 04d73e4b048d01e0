using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>Stacks the panel's heading, picture strip and description from the top, each as tall as it needs, so that a long
/// heading wraps onto more lines and pushes the rest down, and a hidden strip leaves no gap.</summary>
public sealed class SidebarColumn : Component
{
    public const float Gap = 26f;

    // The top last given to each item: every panel arranges its column each frame, most of them closed beside the window, and
    // a rectangle written to (or asked for its position) syncs the whole chain above it.
    private Dictionary<RectTransform, float> placedTops = new();

    protected override void OnUpdate() => Arrange();

    protected override void OnCloned(CloneMap map) => placedTops = new();

    public void Arrange()
    {
        if (Transform is not RectTransform content) return;
        var top = 0f;
        foreach (var child in content.Children)
        {
            if (child is not RectTransform item || !child.SceneObject.ActiveSelf) continue;
            var height = HeightOf(item, content.RectWidth);
            if (item.RectHeight != height) item.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
            if (!placedTops.TryGetValue(item, out var placed) || placed != top)
            {
                item.AnchoredPosition = new Vector2(item.AnchoredPosition.X, -top);
                placedTops[item] = top;
            }
            top += height + Gap;
        }
        var total = MathF.Max(0f, top - Gap);
        if (content.RectHeight != total) content.SetSizeWithCurrentAnchors(RectAxis.Vertical, total);
    }

    /// <summary>A label's wrapped height; a container of one label (the description's) takes that label's; others keep theirs.</summary>
    private static float HeightOf(RectTransform item, float width)
    {
        if (item.SceneObject.GetComponent<Text>() is { } label) return label.PreferredHeightAt(width);
        if (item.ChildCount == 1 && item.GetChild(0) is RectTransform inner && inner.SceneObject.GetComponent<Text>() is { } text)
        {
            var height = text.PreferredHeightAt(width);
            if (inner.RectHeight != height) inner.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
            if (inner.AnchoredPosition != Vector2.Zero) inner.AnchoredPosition = Vector2.Zero;
            return height;
        }
        return item.RectHeight;
    }
}
