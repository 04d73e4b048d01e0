using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>A widget that shows something in its rectangle and can catch pointers there.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers stop at this widget; a transparent widget still catches them when this is on.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a control puts on its target for its state (normal, hover, pressed, disabled), times <see cref="Color"/>.</summary>
    public Color StateTint => TintSource is { IsDestroyed: false } source && source.TargetGraphic == this ? source.CurrentTint : Color.White;

    /// <summary>The control whose state tints this widget.</summary>
    internal Selectable? TintSource { get; set; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The widget \"{Name}\" needs a rect transform: create it with UiObject.Create.");

    /// <summary>Appends this widget's rectangles to the list.</summary>
    /// <param name="screenRect">The widget's area in pixels, y down from the top-left.</param>
    /// <param name="tint">The colour with the state tint and the group alpha applied.</param>
    /// <param name="scale">Screen pixels per canvas unit for this widget.</param>
    internal abstract void Draw(UiDrawList list, Rect screenRect, Color tint, Rect? clip, float scale);
}
