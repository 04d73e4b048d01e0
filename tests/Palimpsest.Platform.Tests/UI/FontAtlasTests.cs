using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.UI;
using SkiaSharp;

namespace Palimpsest.Platform.Tests.UI;

public class FontAtlasTests
{
    /// <summary>The glyph rasterised on its own, as the atlas must hold it: same face, size, hinting and padding.</summary>
    private static byte[] Alone(FontFace face, ushort glyph, int pixelSize, AtlasGlyph placed)
    {
        using var font = new SKFont(face.Typeface, pixelSize) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight };
        using var path = font.GetGlyphPath(glyph);
        using var bitmap = new SKBitmap(new SKImageInfo(placed.Width, placed.Height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-placed.OffsetX, -placed.OffsetY);
            canvas.DrawPath(path, paint);
        }
        return bitmap.GetPixelSpan().ToArray();
    }

    private static byte[] Region(AtlasGlyph placed)
    {
        var page = placed.Page!;
        var x = (int)MathF.Round(placed.Uv.X * page.Width);
        var y = (int)MathF.Round(placed.Uv.Y * page.Height);
        var region = new byte[placed.Width * placed.Height];
        for (var row = 0; row < placed.Height; row++)
            page.Pixels.AsSpan((y + row) * page.Width + x, placed.Width).CopyTo(region.AsSpan(row * placed.Width));
        return region;
    }

    [Fact]
    public void Glyphs_of_many_sizes_share_single_channel_pages_and_each_holds_its_own_rasterisation()
    {
        using var test = new TestEngine();
        var face = FontFace.Regular;
        var atlas = new FontAtlas(face);
        var glyphs = "Aég@Wj".EnumerateRunes().Select(r => face.Glyph(r.Value).Glyph).ToArray();
        int[] sizes = [9, 12, 13, 19, 28, 29, 41, 64, 96];

        var placed = sizes.SelectMany(size => glyphs.Select(g => (Size: size, Glyph: g, Placed: atlas.Get(g, size)))).ToList();

        Assert.Single(atlas.Pages);
        Assert.All(atlas.Pages, page => Assert.Equal(TextureFormat.Alpha8, page.Format));
        Assert.All(atlas.Pages, page => Assert.Equal(page.Width * page.Height, page.Pixels.Length));
        foreach (var (size, glyph, at) in placed)
        {
            Assert.Equal(Alone(face, glyph, size, at), Region(at));
            Assert.Equal(at, atlas.Get(glyph, size));
        }
    }

    [Fact]
    public void Sizes_out_of_range_are_drawn_at_the_nearest_size_the_atlas_rasterises()
    {
        using var test = new TestEngine();
        var atlas = new FontAtlas(FontFace.Bold);
        var glyph = FontFace.Bold.Glyph('O').Glyph;

        Assert.Equal(atlas.Get(glyph, 1), atlas.Get(glyph, 0));
        Assert.Equal(atlas.Get(glyph, FontAtlas.MaxPixelSize), atlas.Get(glyph, 4000));
        Assert.True(atlas.Get(glyph, FontAtlas.MaxPixelSize).Height < FontAtlas.PageSize);
    }

    [Fact]
    public void A_blank_glyph_takes_no_place()
    {
        using var test = new TestEngine();
        var atlas = new FontAtlas(FontFace.Regular);

        Assert.True(atlas.Get(FontFace.Regular.Glyph(' ').Glyph, 30).IsBlank);
        Assert.Empty(atlas.Pages);
    }
}
