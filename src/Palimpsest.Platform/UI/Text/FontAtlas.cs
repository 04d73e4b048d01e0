using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using SkiaSharp;

namespace Palimpsest.Platform.UI;

/// <summary>Glyphs of one face at one pixel size, rasterised on first use into white-on-transparent texture pages.</summary>
/// <remarks>Pages are never resized, so the coordinates of a glyph stay valid. The atlas keeps its pages for the whole
/// run: a scene that destroys every texture when it closes spares them.</remarks>
internal sealed class FontAtlas
{
    public const int PageSize = 1024;
    private const int Padding = 1;
    private readonly FontFace face;
    private readonly SKFont font;
    private readonly Dictionary<ushort, AtlasGlyph> glyphs = new();
    private readonly List<Texture> pages = new();
    private int cursorX;
    private int cursorY;
    private int shelfHeight;

    public FontAtlas(FontFace face, int pixelSize)
    {
        this.face = face;
        PixelSize = pixelSize;
        font = new SKFont(face.Typeface, pixelSize) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight };
    }

    public int PixelSize { get; }
    public IReadOnlyList<Texture> Pages => pages;

    public AtlasGlyph Get(ushort glyph)
    {
        if (glyphs.TryGetValue(glyph, out var known)) return known;
        var entry = Rasterise(glyph);
        glyphs[glyph] = entry;
        return entry;
    }

    private AtlasGlyph Rasterise(ushort glyph)
    {
        using var path = font.GetGlyphPath(glyph);
        if (path is null || path.IsEmpty) return default;
        var bounds = path.Bounds;
        var left = (int)MathF.Floor(bounds.Left) - Padding;
        var top = (int)MathF.Floor(bounds.Top) - Padding;
        var width = (int)MathF.Ceiling(bounds.Right) + Padding - left;
        var height = (int)MathF.Ceiling(bounds.Bottom) + Padding - top;
        if (width <= 0 || height <= 0) return default;
        width = Math.Min(width, PageSize);
        height = Math.Min(height, PageSize);

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-left, -top);
            canvas.DrawPath(path, paint);
        }

        var (page, x, y) = Allocate(width, height);
        var coverage = bitmap.GetPixelSpan();
        var rowBytes = bitmap.RowBytes;
        var pixels = page.Pixels;
        for (var row = 0; row < height; row++)
        {
            var target = ((y + row) * PageSize + x) * 4;
            for (var col = 0; col < width; col++, target += 4)
            {
                pixels[target] = 255;
                pixels[target + 1] = 255;
                pixels[target + 2] = 255;
                pixels[target + 3] = coverage[row * rowBytes + col];
            }
        }
        page.Apply();
        var uv = new Rect((float)x / PageSize, (float)y / PageSize, (float)width / PageSize, (float)height / PageSize);
        return new AtlasGlyph(page, uv, left, top, width, height);
    }

    private (Texture Page, int X, int Y) Allocate(int width, int height)
    {
        if (pages.Count == 0) AddPage();
        if (cursorX + width > PageSize)
        {
            cursorX = 0;
            cursorY += shelfHeight;
            shelfHeight = 0;
        }
        if (cursorY + height > PageSize) AddPage();
        var result = (pages[^1], cursorX, cursorY);
        cursorX += width;
        shelfHeight = Math.Max(shelfHeight, height);
        return result;
    }

    private void AddPage()
    {
        var page = new Texture(PageSize, PageSize, $"Font {face.Name} {PixelSize}px #{pages.Count}") { Mipmaps = false };
        page.Keep();
        pages.Add(page);
        cursorX = cursorY = shelfHeight = 0;
    }
}
