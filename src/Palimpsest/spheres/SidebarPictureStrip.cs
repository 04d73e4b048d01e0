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

    // The shown slots and what was last written to each, reused from frame to frame: every panel of the scene arranges its
    // strip each frame, most of them closed beside the window, and a rectangle written to syncs the whole chain above it.
    private List<(RectTransform Rect, float Aspect)> slots = new();
    private Dictionary<RectTransform, (Vector2 Position, Vector2 Size)> placed = new();

    protected override void OnUpdate() => Arrange();

    protected override void OnCloned(CloneMap map)
    {
        slots = new();
        placed = new();
    }

    public void Arrange()
    {
        if (Transform is not RectTransform row) return;
        slots.Clear();
        foreach (var child in row.Children)
            if (child is RectTransform rect && child.SceneObject.ActiveSelf)
                slots.Add((rect, AspectOf(child.SceneObject)));
        if (slots.Count == 0) return;

        var width = row.RectWidth;
        var (lead, leadAspect) = slots[0];
        var leadHeight = MathF.Min(MaxLeadHeight, width / leadAspect);
        Place(lead, new Vector2((width - leadHeight * leadAspect) / 2f, 0f), new Vector2(leadHeight * leadAspect, leadHeight));
        var height = leadHeight;

        if (slots.Count > 1)
        {
            var aspects = 0f;
            for (var i = 1; i < slots.Count; i++) aspects += slots[i].Aspect;
            var available = width - Gap * (slots.Count - 2);
            var rowHeight = available / aspects;
            var x = 0f;
            for (var i = 1; i < slots.Count; i++)
            {
                var (rect, aspect) = slots[i];
                Place(rect, new Vector2(x, -(leadHeight + Gap)), new Vector2(rowHeight * aspect, rowHeight));
                x += rowHeight * aspect + Gap;
            }
            height += Gap + rowHeight;
        }
        // The slots fill the strip's viewport, so the strip ("Scroll View") two levels up is what the panel's column sizes.
        if (row.Parent?.Parent is RectTransform strip && strip.RectHeight != height) strip.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    // Writes only what changed since the last frame: a slot keeps its place until its picture, the panel's width or the shown
    // slots change.
    private void Place(RectTransform rect, Vector2 topLeft, Vector2 size)
    {
        if (placed.TryGetValue(rect, out var last) && last.Position == topLeft && last.Size == size && rect.SizeDelta == size) return;
        rect.SizeDelta = size;
        rect.AnchoredPosition = topLeft;
        placed[rect] = (topLeft, size);
    }

    /// <summary>Width over height of the slot's picture; 4:3 until a picture is loaded.</summary>
    public static float AspectOf(SceneObject slot) =>
        slot.GetComponent<RawImage>()?.Texture is { IsDestroyed: false, Width: > 0, Height: > 0 } texture
            ? (float)texture.Width / texture.Height
            : 4f / 3f;
}
