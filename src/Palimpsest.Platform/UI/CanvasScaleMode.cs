namespace Palimpsest.Platform.UI;

/// <summary>How a canvas turns its reference resolution into a scale for the window it is shown in.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blends the width and height ratios in log space by <see cref="Canvas.MatchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller of the width and height ratios, so the whole reference area always fits.</summary>
    Shrink,

    /// <summary>One canvas unit is one pixel, whatever the window.</summary>
    ConstantPixelSize,
}
