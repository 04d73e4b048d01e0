using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.UI;

/// <summary>Where a rasterised glyph sits in an atlas page, and its offset from the pen on the baseline, in pixels (y down).</summary>
internal readonly record struct AtlasGlyph(Texture? Page, Rect Uv, float OffsetX, float OffsetY, int Width, int Height)
{
    public bool IsBlank => Page is null;
}
