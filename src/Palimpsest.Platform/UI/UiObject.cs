using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>Creates scene objects that carry a <see cref="RectTransform"/>, the placement every widget needs.</summary>
public static class UiObject
{
    /// <summary>A widget object under <paramref name="parent"/>, or at the root of the current scene when null.</summary>
    public static SceneObject Create(string name, SceneObject? parent = null) =>
        new(name, parent, static o => new RectTransform(o));

    /// <summary>A widget template, outside every scene until cloned.</summary>
    public static SceneObject CreateTemplate(string name, SceneObject? parent = null) =>
        SceneObject.CreateTemplate(name, parent, static o => new RectTransform(o));

    /// <summary>A root canvas object at the reference resolution, stretched over the window.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = Create(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>Makes <paramref name="rect"/> fill its parent's rectangle exactly.</summary>
    public static RectTransform Stretch(this RectTransform rect)
    {
        rect.AnchorMin = Mathematics.Vector2.Zero;
        rect.AnchorMax = Mathematics.Vector2.One;
        rect.SizeDelta = Mathematics.Vector2.Zero;
        rect.AnchoredPosition = Mathematics.Vector2.Zero;
        return rect;
    }

    /// <summary>The rect transform of a widget object.</summary>
    public static RectTransform Rect(this SceneObject obj) => obj.Transform as RectTransform
        ?? throw new InvalidOperationException($"\"{obj.Name}\" is no widget object: create it with UiObject.Create.");
}
