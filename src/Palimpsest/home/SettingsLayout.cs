using Palimpsest.App;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.HomeScreen;

/// <summary>Lays the settings card out for the window and the text size: the card as large as the window allows, the heading
/// and "Fermer" as tall as their text, the rows stacked between them in a column that scrolls when it is taller than the card.</summary>
public sealed class SettingsLayout : Component
{
    public const float RowGap = 36f;
    public const float CaptionGap = 10f;
    public const float ValueGap = 24f;
    public const float MinControlHeight = 56f;

    protected override void OnUpdate() => Arrange();

    public void Arrange()
    {
        if (!SceneObject.ActiveInHierarchy || Transform.Find("Card") is not RectTransform card) return;
        var canvas = (Transform.Parent as RectTransform)?.Rect.Size ?? Canvas.DefaultReferenceResolution;
        var width = MathF.Min(SettingsPanel.CardWidth, canvas.X - 2f * SettingsPanel.Margin);
        Size(card, width, canvas.Y - 2f * SettingsPanel.Margin);
        var inner = width - 2f * SettingsPanel.Inset;

        var top = 40f;
        if (card.Find("Heading")?.SceneObject.GetComponent<Text>() is { } heading)
            top = Place(heading.RectTransform, SettingsPanel.Inset, top, inner, heading.PreferredHeightAt(inner)) + 24f;
        var bottom = 36f;
        if (card.Find("Close") is RectTransform close) bottom += close.RectHeight + 24f;
        if (card.Find("Scroll View") is RectTransform scroll)
        {
            scroll.OffsetMin = new Vector2(SettingsPanel.Inset, bottom);
            scroll.OffsetMax = new Vector2(-SettingsPanel.Inset, -top);
            if (scroll.Find("Viewport/Content") is RectTransform content) Stack(content, inner);
        }
    }

    private static void Stack(RectTransform content, float width)
    {
        var top = 0f;
        foreach (var child in content.Children)
        {
            if (child is not RectTransform row || !row.SceneObject.ActiveSelf) continue;
            var height = ArrangeRow(row, width);
            Place(row, 0f, top, width, height);
            top += height + RowGap;
        }
    }

    /// <summary>The caption on top; below it the slider with its value on the right, or the switching button.</summary>
    private static float ArrangeRow(RectTransform row, float width)
    {
        var y = 0f;
        if (row.Find("Caption")?.SceneObject.GetComponent<Text>() is { } caption)
            y = Place(caption.RectTransform, 0f, 0f, width, caption.PreferredHeightAt(width)) + CaptionGap;
        if (row.Find("Button") is RectTransform button) return Place(button, 0f, y, button.RectWidth, button.RectHeight);
        var valueWidth = 0f;
        var controlHeight = MinControlHeight;
        if (row.Find("Value")?.SceneObject.GetComponent<Text>() is { } value)
        {
            // wide enough for the widest value the row shows, so that the slider keeps still as the value changes
            valueWidth = MathF.Max(value.PreferredWidth, TextLayout.MeasureWidth("× 0,75", value.FontStyle, value.ScaledFontSize));
            controlHeight = MathF.Max(controlHeight, value.PreferredHeightAt(valueWidth) + 8f);
            Place(value.RectTransform, width - valueWidth, y, valueWidth, controlHeight);
        }
        if (row.Find("Slider") is RectTransform slider)
            Place(slider, 0f, y, MathF.Max(120f, width - valueWidth - ValueGap), controlHeight);
        return y + controlHeight;
    }

    /// <summary>Puts a top-left anchored rectangle at (x, −top) with a size; gives the bottom edge's distance from the top.</summary>
    private static float Place(RectTransform rect, float x, float top, float width, float height)
    {
        rect.AnchorMin = rect.AnchorMax = Widgets.TopLeft;
        rect.Pivot = Widgets.TopLeft;
        Size(rect, width, height);
        var position = new Vector2(x, -top);
        if (rect.AnchoredPosition != position) rect.AnchoredPosition = position;
        return top + height;
    }

    private static void Size(RectTransform rect, float width, float height)
    {
        var size = new Vector2(width, height);
        if (rect.SizeDelta != size) rect.SizeDelta = size;
    }
}
