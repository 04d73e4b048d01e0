using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.HomeScreen;

/// <summary>Makes the counter box at the top right as large as a larger text needs: the caption above the count, the
/// "Lieux" button beside them, the box widening to the left and the "Réglages" button keeping its place beside it. At the
/// designed text size it leaves the box as built.</summary>
public sealed class SidebarInfoReflow : Component
{
    public const float Inset = 28f;
    public const float Gap = 20f;

    /// <summary>The button that stands to the left of the box; once the box grows it moves under <see cref="brandLine"/>, on
    /// the left, where the name leaves room.</summary>
    public RectTransform? beside;

    /// <summary>The brand's last line (its tagline).</summary>
    public RectTransform? brandLine;

    private Vector2 builtSize;

    protected override void OnFirstFrame() => builtSize = ((RectTransform)Transform).SizeDelta;

    protected override void OnUpdate()
    {
        if (Transform is not RectTransform box || builtSize == Vector2.Zero) return;
        if (box.Find("Container") is not RectTransform block || Label(block, "Caption") is not { } caption
            || Label(block, "Counter") is not { } counter || Label(block, "Total") is not { } total
            || box.Find("Sidebar Button") is not RectTransform button)
            return;
        var captionSize = new Vector2(caption.PreferredWidth, caption.PreferredHeightAt(float.PositiveInfinity));
        var countHeight = MathF.Max(counter.PreferredHeightAt(float.PositiveInfinity), total.PreferredHeightAt(float.PositiveInfinity));
        var countWidth = counter.PreferredWidth + 8f + total.PreferredWidth;
        var blockSize = new Vector2(MathF.Max(captionSize.X, countWidth), captionSize.Y + countHeight);
        var built = blockSize.X <= block.SizeDelta.X + 0.5f && blockSize.Y <= block.SizeDelta.Y + 0.5f;
        if (built && box.SizeDelta == builtSize) return;

        var width = MathF.Max(builtSize.X, Inset + blockSize.X + Gap + button.RectWidth + Gap);
        var height = MathF.Max(builtSize.Y, MathF.Max(blockSize.Y + 20f, button.RectHeight + 36f));
        box.SizeDelta = new Vector2(width, height);
        block.SizeDelta = new Vector2(MathF.Max(block.SizeDelta.X, blockSize.X), MathF.Max(block.SizeDelta.Y, blockSize.Y));
        Place(caption.RectTransform, 0f, captionSize);
        counter.RectTransform.SizeDelta = new Vector2(counter.PreferredWidth, countHeight);
        total.RectTransform.SizeDelta = new Vector2(total.PreferredWidth, countHeight);
        total.RectTransform.AnchoredPosition = new Vector2(counter.PreferredWidth + 8f, total.RectTransform.AnchoredPosition.Y);
        if (beside is not null && brandLine?.Parent is RectTransform brand && box.Parent is RectTransform container)
        {
            // from the container's top-left corner: the brand's left edge, under its last line
            var left = brand.AnchoredPosition.X + brandLine.AnchoredPosition.X;
            var top = brand.AnchoredPosition.Y + brandLine.AnchoredPosition.Y - brandLine.SizeDelta.Y - Gap;
            beside.AnchoredPosition = new Vector2(-(container.RectWidth - left - beside.RectWidth), top);
        }
    }

    private static void Place(RectTransform rect, float top, Vector2 size)
    {
        rect.SizeDelta = size;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -top);
    }

    private static Text? Label(RectTransform parent, string name) => parent.Find(name)?.SceneObject.GetComponent<Text>();
}
