using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.App;

/// <summary>Small builders for the widgets of the tour's screens, in canvas units of the 1920 × 1080 layout.</summary>
public static class Widgets
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>The least room around a button's caption once a larger text size makes the button grow.</summary>
    public static readonly Vector2 CaptionPadding = new(48f, 24f);

    /// <summary>A widget object placed at one anchor point, with its pivot there too unless another is given.</summary>
    public static SceneObject At(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = UiObject.Create(name, parent);
        var rect = obj.Rect();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? anchor;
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
        // a label placed at a point grows downwards from its built height when a larger text size needs the room; one that
        // fills its parent (a caption) leaves the parent to grow
        if (obj.Rect().AnchorMin == obj.Rect().AnchorMax) obj.AddComponent<ContentSizeFitter>().GrowOnly = true;
        return text;
    }

    /// <summary>Keeps a label (a name, a title) on one line: its rectangle widens with a larger text size instead of breaking
    /// the word.</summary>
    public static Text OneLine(Text label)
    {
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        if (label.SceneObject.GetComponent<ContentSizeFitter>() is { } fitter) fitter.FitWidth = true;
        return label;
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
        var text = Label(Filling("Text", obj), caption, fontSize, ink, FontStyle.Bold, TextAnchor.MiddleCenter);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = obj.AddComponent<ContentSizeFitter>();
        fitter.FitWidth = true;
        fitter.GrowOnly = true;
        fitter.Caption = text;
        fitter.Padding = CaptionPadding;
        return button;
    }

    /// <summary>A caption that fills a small box (a period's tag, a badge): the box grows around it, from its pivot, once a
    /// larger text size needs more room than it was built with.</summary>
    public static Text Tag(SceneObject box, string value, float size, Color color, Vector2? padding = null)
    {
        var text = Label(Filling("Text", box), value, size, color, FontStyle.Bold, TextAnchor.MiddleCenter);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = box.AddComponent<ContentSizeFitter>();
        fitter.FitWidth = true;
        fitter.GrowOnly = true;
        fitter.Caption = text;
        fitter.Padding = padding ?? CaptionPadding;
        return text;
    }

    /// <summary>The least room around a badge's letter or sign once a larger text size makes the badge grow.</summary>
    public static readonly Vector2 BadgePadding = new(16f, 8f);

    /// <summary>A soft dark rectangle offset behind a panel, so that the panel lifts off the 3D view.</summary>
    public static void DropShadow(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float offset = 10f) =>
        At(name, parent, anchor, position + new Vector2(offset * 0.4f, -offset), size + new Vector2(offset * 0.6f, offset * 0.6f))
            .Fill(Palette.Shadow).RaycastTarget = false;

    /// <summary>A horizontal slider with the children "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        float min, float max, bool wholeNumbers)
    {
        var obj = At(name, parent, anchor, position, size);
        Bar(Filling("Background", obj)).Fill(Palette.Sand);
        var fillArea = Bar(Filling("Fill Area", obj));
        var fill = Filling("Fill", fillArea).Fill(Palette.Terracotta);
        var handleArea = Filling("Handle Slide Area", obj);
        var handle = UiObject.Create("Handle", handleArea);
        var handleRect = handle.Rect();
        handleRect.AnchorMin = new Vector2(0f, 0f);
        handleRect.AnchorMax = new Vector2(0f, 1f);
        handleRect.SizeDelta = new Vector2(36f, 0f);
        var slider = obj.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handleRect;
        slider.TargetGraphic = handle.Fill(Palette.Ink);
        return slider;
    }

    /// <summary>A vertical scroll view "NAME/Viewport/Content" filling its parent, whose content grows with what it holds; returns the content.</summary>
    public static SceneObject ScrollView(SceneObject parent, string name = "Scroll View", float inset = 0f)
    {
        var obj = Filling(name, parent, inset);
        var viewport = Filling("Viewport", obj);
        viewport.Fill(Color.Clear);
        var content = UiObject.Create("Content", viewport);
        var contentRect = content.Rect();
        contentRect.AnchorMin = TopLeft;
        contentRect.AnchorMax = TopRight;
        contentRect.Pivot = TopCentre;
        contentRect.SizeDelta = Vector2.Zero;
        content.AddComponent<ContentSizeFitter>();
        var scroll = obj.AddComponent<ScrollView>();
        scroll.Viewport = viewport.Rect();
        scroll.Content = contentRect;
        return content;
    }

    /// <summary>Narrows a filling widget to the middle third of its parent's height: a slider's track.</summary>
    private static SceneObject Bar(SceneObject obj)
    {
        var rect = obj.Rect();
        rect.AnchorMin = new Vector2(0f, 0.35f);
        rect.AnchorMax = new Vector2(1f, 0.65f);
        return obj;
    }
}
