using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.UI;
using SkiaSharp;

namespace Palimpsest.Platform.Tests.UI;

public class FontAtlasTests
{
    /// <summary>The glyph rasterised on its own on a canvas with room all round, its pen on the baseline at (margin,
    /// margin): the rasterisation of the atlas, moved by whole pixels, must be the same pixels, none clipped.</summary>
    private static (byte[] Pixels, int Side, int Margin) Alone(FontFace face, ushort glyph, int pixelSize)
    {
        var margin = pixelSize * 2;
        var side = margin * 2;
        using var font = new SKFont(face.Typeface, pixelSize);
        using var path = font.GetGlyphPath(glyph);
        using var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(margin, margin);
            canvas.DrawPath(path, paint);
        }
        return (bitmap.GetPixelSpan().ToArray(), side, margin);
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

        var page = Assert.Single(atlas.Pages);
        Assert.Equal(TextureFormat.Alpha8, page.Format);
        Assert.Equal(page.Width * page.Height, page.Pixels.Length);
        Assert.False(page.Mipmaps, "mipmapped glyph pages would blur small text");
        foreach (var (size, glyph, at) in placed)
        {
            Assert.Equal(at, atlas.Get(glyph, size));
            Assert.Equal((at.Width, at.Height), ((int)MathF.Round(at.Uv.Width * page.Width), (int)MathF.Round(at.Uv.Height * page.Height)));
            var region = Region(at);
            var (alone, side, margin) = Alone(face, glyph, size);
            Assert.Equal(alone.Sum(b => (long)b), region.Sum(b => (long)b));
            for (var row = 0; row < at.Height; row++)
                for (var col = 0; col < at.Width; col++)
                {
                    var onEdge = row == 0 || col == 0 || row == at.Height - 1 || col == at.Width - 1;
                    var expected = onEdge ? 0 : alone[(margin + (int)at.OffsetY + row) * side + margin + (int)at.OffsetX + col];
                    Assert.True(expected == region[row * at.Width + col],
                        $"glyph {glyph} at {size} px, pixel ({col}, {row}): {region[row * at.Width + col]} instead of {expected}");
                }
        }
    }

    [Fact]
    public void A_glyph_added_to_a_page_marks_it_changed_so_that_the_window_uploads_it_again()
    {
        using var test = new TestEngine();
        var atlas = new FontAtlas(FontFace.Regular);
        atlas.Get(FontFace.Regular.Glyph('a').Glyph, 20);
        var page = atlas.Pages[0];
        var version = page.Version;

        atlas.Get(FontFace.Regular.Glyph('a').Glyph, 20);
        Assert.Equal(version, page.Version);
        atlas.Get(FontFace.Regular.Glyph('b').Glyph, 20);
        Assert.True(page.Version > version);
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
