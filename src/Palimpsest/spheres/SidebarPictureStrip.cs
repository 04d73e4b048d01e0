using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>Lays out the shown picture slots of a panel, each with its picture's proportions: the first across the whole
/// width, the others side by side below it at one height. The strip takes the height of what it shows.</summary>
public sealed class SidebarPictureStrip : Component
{
    public const float Gap = 12f;

    /// <summary>The tallest the lead picture gets, so that a portrait picture does not push the text out of sight.</summary>
    public const float MaxLeadHeight = 420f;

    protected override void OnUpdate() => Arrange();

    public void Arrange()
    {
        if (Transform is not RectTransform row) return;
        var slots = new List<(RectTransform Rect, float Aspect)>();
        foreach (var child in row.Children)
            if (child is RectTransform rect && child.SceneObject.ActiveSelf)
                slots.Add((rect, AspectOf(child.SceneObject)));
        if (slots.Count == 0) return;

        var width = row.RectWidth;
        var (lead, leadAspect) = slots[0];
        var leadHeight = MathF.Min(MaxLeadHeight, width / leadAspect);
        Place(lead, new Vector2((width - leadHeight * leadAspect) / 2f, 0f), new Vector2(leadHeight * leadAspect, leadHeight));
        var height = leadHeight;

        var rest = slots.Skip(1).ToList();
        if (rest.Count > 0)
        {
            var available = width - Gap * (rest.Count - 1);
            var rowHeight = available / rest.Sum(s => s.Aspect);
            var x = 0f;
            foreach (var (rect, aspect) in rest)
            {
                Place(rect, new Vector2(x, -(leadHeight + Gap)), new Vector2(rowHeight * aspect, rowHeight));
                x += rowHeight * aspect + Gap;
            }
            height += Gap + rowHeight;
        }
        // The slots fill the strip's viewport, so the strip ("Scroll View") two levels up is what the panel's column sizes.
        if (row.Parent?.Parent is RectTransform strip) strip.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    private static void Place(RectTransform rect, Vector2 topLeft, Vector2 size)
    {
        rect.SizeDelta = size;
        rect.AnchoredPosition = topLeft;
    }

    /// <summary>Width over height of the slot's picture; 4:3 until a picture is loaded.</summary>
    public static float AspectOf(SceneObject slot) =>
        slot.GetComponent<RawImage>()?.Texture is { IsDestroyed: false, Width: > 0, Height: > 0 } texture
            ? (float)texture.Width / texture.Height
            : 4f / 3f;
}
