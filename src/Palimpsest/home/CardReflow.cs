using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.HomeScreen;

/// <summary>Makes room in a visit's card for a larger text: the picture gets shorter, the heading keeps the room it needs
/// below it, and the buttons that no longer fit side by side stand one above the other, the description scrolling in what is
/// left. At the designed text size the card stays as built.</summary>
public sealed class CardReflow : Component
{
    public const float ButtonGap = 12f;
    public const float MinPictureHeight = 60f;

    /// <summary>The box whose bottom the card's top stays under, when it grows at a larger text size.</summary>
    public const string AboveBoxPath = "Canvas/Container/Sidebar Info";
    public const float BelowBoxGap = 16f;

    private Vector2? builtSize;
    private Vector2 builtPosition;

    protected override void OnFirstFrame()
    {
        var card = (RectTransform)Transform;
        builtSize = card.SizeDelta;
        builtPosition = card.AnchoredPosition;
    }

    protected override void OnUpdate()
    {
        if (Transform is not RectTransform card) return;
        var factor = TextScale.Of(Engine).Factor;
        KeepUnderBox(card);
        var picture = MathF.Max(MinPictureHeight, CardTemplate.PictureHeight / (factor * factor));
        if (card.Find("Visual") is RectTransform visual)
        {
            SetHeight(visual.Find("RawImage") as RectTransform, picture);
            var period = visual.Find("Period") as RectTransform;
            SetTop(period, -(picture - CardTemplate.PeriodOverlap));
            var title = visual.Find("Title") as RectTransform;
            // under the period's tag once a larger text makes the tag taller
            var titleTop = MathF.Max(picture + CardTemplate.TitleGap, picture - CardTemplate.PeriodOverlap + (period?.RectHeight ?? 0f) + 8f);
            SetTop(title, -titleTop);
            SetHeight(visual, titleTop + (title?.RectHeight ?? CardTemplate.TitleHeight) + CardTemplate.TitleBelow);
        }
        var rowHeight = ArrangeButtons(card.Find("Buttons") as RectTransform);
        if (card.Find("Scroll View") is RectTransform scroll)
        {
            var bottom = CardTemplate.ButtonsBottom + rowHeight + CardTemplate.DescriptionAboveButtons;
            if (scroll.OffsetMin.Y != bottom) scroll.OffsetMin = new Vector2(scroll.OffsetMin.X, bottom);
        }
        if (card.Find("Rule") is RectTransform rule)
        {
            var y = CardTemplate.ButtonsBottom + rowHeight + CardTemplate.RuleAboveButtons;
            if (rule.AnchoredPosition.Y != y) rule.AnchoredPosition = new Vector2(rule.AnchoredPosition.X, y);
        }
    }

    /// <summary>Shortens the card from the top, its bottom kept, so that it does not run under a counter box that grew.</summary>
    private void KeepUnderBox(RectTransform card)
    {
        if (builtSize is not { } size || card.Parent is not RectTransform parent) return;
        var height = size.Y;
        if (SceneObject.Find(AboveBoxPath)?.Transform is RectTransform box && box.Parent is RectTransform boxParent)
        {
            // both measured down from the top of the screen, in canvas units
            var boxBottom = boxParent.RectHeight * (1f - box.AnchorMin.Y) - box.AnchoredPosition.Y + box.SizeDelta.Y * box.Pivot.Y;
            var builtTop = parent.RectHeight * (1f - card.AnchorMin.Y) - builtPosition.Y - size.Y * (1f - card.Pivot.Y);
            height = MathF.Min(size.Y, size.Y - (boxBottom + BelowBoxGap - builtTop));
        }
        var shortened = size.Y - height;
        var position = new Vector2(builtPosition.X, builtPosition.Y - shortened * (1f - card.Pivot.Y));
        if (card.SizeDelta.Y != height) card.SizeDelta = new Vector2(size.X, height);
        if (card.AnchoredPosition != position) card.AnchoredPosition = position;
    }

    /// <summary>Side by side when they fit, else one above the other from the bottom up; gives the row's height.</summary>
    private static float ArrangeButtons(RectTransform? row)
    {
        if (row is null) return CardTemplate.ButtonHeight;
        var shown = row.Children.OfType<RectTransform>().Where(b => b.SceneObject.ActiveSelf).ToList();
        if (shown.Count == 0) return CardTemplate.ButtonHeight;
        var height = shown.Max(b => b.RectHeight);
        var fits = !Overlapping(shown, row.RectWidth);
        var y = 0f;
        foreach (var button in Enumerable.Reverse(shown))
        {
            var position = new Vector2(button.AnchoredPosition.X, fits ? 0f : y);
            if (button.AnchoredPosition != position) button.AnchoredPosition = position;
            y += height + ButtonGap;
        }
        var total = fits ? height : shown.Count * height + (shown.Count - 1) * ButtonGap;
        SetHeight(row, total);
        return total;
    }

    /// <summary>Whether two of the buttons, where their anchors put them in one line, would cover one another.</summary>
    private static bool Overlapping(List<RectTransform> shown, float rowWidth)
    {
        var spans = shown.Select(b =>
        {
            var left = b.AnchorMin.X * rowWidth + b.AnchoredPosition.X - b.Pivot.X * b.RectWidth;
            return (Left: left, Right: left + b.RectWidth);
        }).OrderBy(s => s.Left).ToList();
        for (var i = 1; i < spans.Count; i++)
            if (spans[i].Left < spans[i - 1].Right + ButtonGap / 2f) return true;
        return spans.Count > 0 && (spans[0].Left < -0.5f || spans[^1].Right > rowWidth + 0.5f);
    }

    private static void SetHeight(RectTransform? rect, float height)
    {
        if (rect is not null && rect.SizeDelta.Y != height) rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
    }

    private static void SetTop(RectTransform? rect, float y)
    {
        if (rect is not null && rect.AnchoredPosition.Y != y) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
    }
}
