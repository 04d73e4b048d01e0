using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>Lays the shown picture slots of a panel side by side at one height, each as wide as its picture's proportions
/// ask, scaled down together when they would not fit the strip's width; the strip takes the height of its pictures.</summary>
public sealed class SidebarPictureRow : Component
{
    public const float Gap = 12f;

    protected override void OnUpdate() => Arrange();

    public void Arrange()
    {
        if (Transform is not RectTransform row) return;
        var slots = new List<(RectTransform Rect, float Aspect)>();
        foreach (var child in row.Children)
            if (child is RectTransform rect && child.SceneObject.ActiveSelf)
                slots.Add((rect, AspectOf(child.SceneObject)));
        if (slots.Count == 0) return;

        var available = row.RectWidth - Gap * (slots.Count - 1);
        var aspects = slots.Sum(s => s.Aspect);
        var height = MathF.Min(SidebarTemplate.StripHeight, aspects > 0f ? available / aspects : SidebarTemplate.StripHeight);
        var x = 0f;
        foreach (var (rect, aspect) in slots)
        {
            var width = height * aspect;
            rect.SizeDelta = new Vector2(width, height);
            rect.AnchoredPosition = new Vector2(x, 0f);
            x += width + Gap;
        }
        // The row fills the strip's viewport, so the strip ("Scroll View") two levels up is what the panel's column sizes.
        if (row.Parent?.Parent is RectTransform strip) strip.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    /// <summary>Width over height of the slot's picture; 4:3 until a picture is loaded.</summary>
    public static float AspectOf(SceneObject slot) =>
        slot.GetComponent<RawImage>()?.Texture is { IsDestroyed: false, Width: > 0, Height: > 0 } texture
            ? (float)texture.Width / texture.Height
            : 4f / 3f;
}
