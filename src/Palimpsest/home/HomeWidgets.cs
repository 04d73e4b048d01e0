using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.HomeScreen;

/// <summary>Small builders for the widgets of the home screen and its side panel, in canvas units of the 1920 × 1080 layout.</summary>
public static class HomeWidgets
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>A widget object placed at one anchor point with its pivot there too.</summary>
    public static SceneObject At(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = UiObject.Create(name, parent);
        var rect = obj.Rect();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>A widget object that fills its parent, inset by a margin on every side.</summary>
    public static SceneObject Filling(string name, SceneObject parent, float inset = 0f)
    {
        var obj = UiObject.Create(name, parent);
        var rect = obj.Rect().Stretch();
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return obj;
    }

    public static Image Fill(this SceneObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(SceneObject obj, string value, float size, Color color, FontStyle style = FontStyle.Normal,
        TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.FontStyle = style;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A label object at an anchor point.</summary>
    public static Text LabelAt(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string value,
        float fontSize, Color color, FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.UpperLeft) =>
        Label(At(name, parent, anchor, position, size), value, fontSize, color, style, alignment);

    /// <summary>A solid button with a centred caption in a child named "Text".</summary>
    public static Button TextButton(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        string caption, Color fill, Color ink, float fontSize = 30f)
    {
        var obj = At(name, parent, anchor, position, size);
        obj.Fill(fill);
        var button = obj.AddComponent<Button>();
        Label(Filling("Text", obj), caption, fontSize, ink, FontStyle.Bold, TextAnchor.MiddleCenter);
        return button;
    }

    /// <summary>A soft dark rectangle offset behind a panel, so that the panel lifts off the 3D view.</summary>
    public static void DropShadow(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float offset = 10f) =>
        At(name, parent, anchor, position + new Vector2(offset * 0.4f, -offset), size + new Vector2(offset * 0.6f, offset * 0.6f))
            .Fill(HomePalette.Shadow).RaycastTarget = false;
}
