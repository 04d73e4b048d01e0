using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.UI;

/// <summary>A widget as one frame's pass over the canvases found it: where it is, how it is tinted and what it may catch.</summary>
/// <param name="ScreenRect">Pixels, y down from the top-left.</param>
/// <param name="Clip">The scissor of the masks above it, y down; null when none.</param>
/// <param name="Raycastable">Active target whose groups let pointers stop on it.</param>
/// <param name="Modal">The nearest modal layer on or above it, if any.</param>
internal readonly record struct UiElement(Graphic Graphic, Rect ScreenRect, Rect? Clip, float Alpha, float Scale,
    bool Raycastable, ModalLayer? Modal)
{
    /// <summary>Whether a point (pixels, y down) falls on the element, inside its clip.</summary>
    public bool Contains(Vector2 topDownPoint) =>
        UiMath.ContainsInclusive(ScreenRect, topDownPoint) && (Clip is not { } clip || UiMath.ContainsInclusive(clip, topDownPoint));
}
