using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.App;

/// <summary>Builds the widgets of the tour's screens in the house style, with the child names the scenes rely on.</summary>
public static class Widgets
{
    /// <summary>Places a widget by its anchor (0..1 in the parent), pivot, offset from the anchor and size, in canvas units.</summary>
    public static RectTransform Place(this SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = obj.Rect();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public static RectTransform Fill(this SceneObject obj, float margin = 0f)
    {
        var rect = obj.Rect().Stretch();
        rect.OffsetMin = new Vector2(margin, margin);
        rect.OffsetMax = new Vector2(-margin, -margin);
        return rect;
    }

    public static Image Panel(SceneObject parent, string name, Color color)
    {
        var image = UiObject.Create(name, parent).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string value, float size = Theme.BodySize,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var text = UiObject.Create(name, parent).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color ?? Theme.Ink;
        text.Alignment = alignment;
        text.FontStyle = style;
        return text;
    }

    /// <summary>A button: an image that takes the tints, and a child "Text" with the caption.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Color? background = null, Color? captionColor = null,
        float captionSize = Theme.BodySize)
    {
        var obj = UiObject.Create(name, parent);
        var image = obj.AddComponent<Image>();
        image.Color = background ?? Theme.Brass;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(obj, "Text", caption, captionSize, captionColor ?? Theme.White, style: FontStyle.Bold);
        label.SceneObject.Fill(8f);
        return button;
    }

    /// <summary>A horizontal slider with the children "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(SceneObject parent, string name, float min, float max, bool wholeNumbers)
    {
        var obj = UiObject.Create(name, parent);
        var background = Panel(obj, "Background", Theme.PaperDim);
        var bar = background.SceneObject.Fill();
        bar.AnchorMin = new Vector2(0f, 0.35f);
        bar.AnchorMax = new Vector2(1f, 0.65f);
        bar.OffsetMin = bar.OffsetMax = Vector2.Zero;

        var fillArea = UiObject.Create("Fill Area", obj).Fill();
        fillArea.AnchorMin = new Vector2(0f, 0.35f);
        fillArea.AnchorMax = new Vector2(1f, 0.65f);
        fillArea.OffsetMin = fillArea.OffsetMax = Vector2.Zero;
        var fill = Panel(fillArea.SceneObject, "Fill", Theme.Brass);
        fill.SceneObject.Fill();

        var handleArea = UiObject.Create("Handle Slide Area", obj).Fill();
        var handle = Panel(handleArea.SceneObject, "Handle", Theme.BrassDark);
        var handleRect = handle.SceneObject.Rect();
        handleRect.AnchorMin = new Vector2(0f, 0f);
        handleRect.AnchorMax = new Vector2(0f, 1f);
        handleRect.SizeDelta = new Vector2(36f, 0f);

        var slider = obj.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handleRect;
        slider.TargetGraphic = handle;
        return slider;
    }

    /// <summary>A vertical scroll view "NAME/Viewport/Content" whose content grows with what it holds; returns the content.</summary>
    public static SceneObject ScrollView(SceneObject parent, string name = "Scroll View")
    {
        var obj = UiObject.Create(name, parent);
        var viewport = UiObject.Create("Viewport", obj);
        viewport.Fill();
        viewport.AddComponent<Image>().Color = Color.Clear;
        var content = UiObject.Create("Content", viewport);
        var contentRect = content.Rect();
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = new Vector2(1f, 1f);
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = Vector2.Zero;
        content.AddComponent<ContentSizeFitter>();
        var scroll = obj.AddComponent<ScrollView>();
        scroll.Viewport = viewport.Rect();
        scroll.Content = contentRect;
        return content;
    }
}
