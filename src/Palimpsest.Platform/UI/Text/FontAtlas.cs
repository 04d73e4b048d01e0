using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using SkiaSharp;

namespace Palimpsest.Platform.UI;

/// <summary>Glyphs of one face at every pixel size in use, rasterised on first use into shared single-channel texture pages.</summary>
/// <remarks>Each glyph is rasterised at the exact size it is drawn at, so sharing pages between sizes costs no sharpness;
/// a page holds one coverage byte a pixel, which the drawing colour tints. Pages are never resized, so the coordinates of
/// a glyph stay valid. The atlas keeps its pages for the whole run: a scene that destroys every texture when it closes
/// spares them.</remarks>
internal sealed class FontAtlas
{
    public const int PageSize = 1024;
    public const int MaxPixelSize = 512;
    private const int Padding = 1;
    private readonly FontFace face;
    private readonly Dictionary<int, SKFont> fonts = new();
    private readonly Dictionary<(ushort Glyph, int PixelSize), AtlasGlyph> glyphs = new();
    private readonly List<Texture> pages = new();
    private readonly ShelfPacker packer = new(PageSize);

    public FontAtlas(FontFace face) => this.face = face;

    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>The glyph rasterised at <paramref name="pixelSize"/> (clamped to 1 … <see cref="MaxPixelSize"/>).</summary>
    public AtlasGlyph Get(ushort glyph, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        if (glyphs.TryGetValue((glyph, pixelSize), out var known)) return known;
        var entry = Rasterise(glyph, FontAt(pixelSize));
        glyphs[(glyph, pixelSize)] = entry;
        return entry;
    }

    private SKFont FontAt(int pixelSize)
    {
        if (!fonts.TryGetValue(pixelSize, out var font))
        {
            font = new SKFont(face.Typeface, pixelSize);
            fonts[pixelSize] = font;
        }
        return font;
    }

    private AtlasGlyph Rasterise(ushort glyph, SKFont font)
    {
        using var path = font.GetGlyphPath(glyph);
        if (path is null || path.IsEmpty) return default;
        var bounds = path.Bounds;
        var left = (int)MathF.Floor(bounds.Left) - Padding;
        var top = (int)MathF.Floor(bounds.Top) - Padding;
        var width = (int)MathF.Ceiling(bounds.Right) + Padding - left;
        var height = (int)MathF.Ceiling(bounds.Bottom) + Padding - top;
        width = Math.Min(width, PageSize);
        height = Math.Min(height, PageSize);

        var (pageIndex, x, y) = packer.Place(width, height);
        while (pages.Count < packer.PageCount) AddPage();
        var page = pages[pageIndex];

        // Skia draws the coverage straight into the page, through a bitmap that wraps the glyph's rectangle of it.
        var info = new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul);
        unsafe
        {
            fixed (byte* pixels = page.Pixels)
            {
                using var bitmap = new SKBitmap();
                bitmap.InstallPixels(info, (IntPtr)(pixels + y * PageSize + x), PageSize);
                using var canvas = new SKCanvas(bitmap);
                using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
                canvas.Translate(-left, -top);
                canvas.DrawPath(path, paint);
            }
        }
        page.Apply();
        var uv = new Rect((float)x / PageSize, (float)y / PageSize, (float)width / PageSize, (float)height / PageSize);
        return new AtlasGlyph(page, uv, left, top, width, height);
    }

    private void AddPage()
    {
        var page = new Texture(PageSize, PageSize, TextureFormat.Alpha8, $"Font {face.Name} #{pages.Count}") { Mipmaps = false, KeepPixels = true };
        page.Keep();
        pages.Add(page);
    }
}
