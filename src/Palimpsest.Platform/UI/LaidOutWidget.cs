using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.UI;

/// <summary>A widget where the frame's layout put it, for tools that check what a person sees (labels that fit their
/// rectangles, text that stands out from what is drawn behind it).</summary>
/// <param name="ScreenRect">Pixels, y down from the top-left.</param>
/// <param name="Clip">The scissor of the masks above it, y down; null when none.</param>
/// <param name="Alpha">The product of the canvas groups' alphas above it.</param>
public readonly record struct LaidOutWidget(Graphic Graphic, Rect ScreenRect, Rect? Clip, float Alpha);
