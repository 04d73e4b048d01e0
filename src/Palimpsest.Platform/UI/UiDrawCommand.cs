using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.UI;

/// <summary>One rectangle for the window host to draw over the 3D view, solid or textured, optionally clipped.</summary>
/// <param name="ScreenRect">Pixels, y down from the top-left corner of the window.</param>
/// <param name="Color">The tint, with the alpha of every canvas group above already multiplied in.</param>
/// <param name="Texture">The image to draw, or null for a solid rectangle of <paramref name="Color"/>.</param>
/// <param name="Uv">The part of the texture to show, in 0..1 with v down from the top of the image.</param>
/// <param name="Clip">The scissor rectangle, in the same pixel space as <paramref name="ScreenRect"/>; null when unclipped.</param>
public readonly record struct UiDrawCommand(Rect ScreenRect, Color Color, Texture? Texture, Rect Uv, Rect? Clip)
{
    public static readonly Rect FullUv = new(0f, 0f, 1f, 1f);

    /// <summary>Whether any of the rectangle can show in a window of <paramref name="width"/> × <paramref name="height"/>
    /// pixels, inside its clip; a rectangle drawn mirrored (negative width or height) counts by the area it covers.</summary>
    public bool CanShowIn(float width, float height)
    {
        var r = ScreenRect;
        float x0 = MathF.Min(r.XMin, r.XMax), x1 = MathF.Max(r.XMin, r.XMax);
        float y0 = MathF.Min(r.YMin, r.YMax), y1 = MathF.Max(r.YMin, r.YMax);
        var area = new Rect(x0, y0, x1 - x0, y1 - y0);
        return area.Overlaps(new Rect(0f, 0f, width, height)) && (Clip is not { } clip || area.Overlaps(clip));
    }
}
