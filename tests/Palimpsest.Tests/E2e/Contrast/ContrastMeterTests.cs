namespace Palimpsest.Tests.E2e.Contrast;

/// <summary>The measure on small drawn pictures whose contrast is known.</summary>
public class ContrastMeterTests
{
    [Theory]
    [InlineData(0, 0, 0, 255, 255, 255, 21.0)]
    [InlineData(119, 119, 119, 255, 255, 255, 4.48)] // #777 on white: just under the line
    [InlineData(118, 118, 118, 255, 255, 255, 4.54)]
    [InlineData(255, 255, 255, 192, 96, 56, 4.22)]
    public void The_ratio_is_the_wcag_one(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2, double expected) =>
        Assert.Equal(expected, ContrastMeter.Ratio(ContrastMeter.Luminance(r1, g1, b1), ContrastMeter.Luminance(r2, g2, b2)), 2);

    [Fact]
    public void Text_on_a_flat_ground_measures_the_two_colours()
    {
        var image = Ground(60, 30, (255, 255, 255));
        Glyph(image, 10, 8, 20, 12, (119, 119, 119));
        Assert.Equal(4.48, ContrastMeter.Measure(image, 0, 0, 60, 30, (119, 119, 119))!.Value, 2);
    }

    [Fact]
    public void Smoothed_edges_between_text_and_ground_do_not_lower_the_ratio()
    {
        var image = Ground(60, 30, (255, 255, 255));
        Glyph(image, 9, 7, 22, 14, (187, 187, 187)); // a grey halo round the glyph
        Glyph(image, 10, 8, 20, 12, (0, 0, 0));
        Assert.Equal(21.0, ContrastMeter.Measure(image, 0, 0, 60, 30, (0, 0, 0))!.Value, 1);
    }

    [Fact]
    public void A_thin_stroke_split_across_two_pixel_columns_is_text_not_ground()
    {
        // a black stem half on each of two columns, far from the full-black strokes, on white
        var image = Ground(60, 30, (255, 255, 255));
        Glyph(image, 4, 8, 10, 12, (0, 0, 0));
        Glyph(image, 30, 6, 1, 18, (119, 119, 119));
        Glyph(image, 31, 6, 1, 18, (136, 136, 136));
        Assert.Equal(21.0, ContrastMeter.Measure(image, 0, 0, 60, 30, (0, 0, 0))!.Value, 1);
    }

    [Fact]
    public void A_half_tone_picture_beside_the_plate_is_not_taken_for_strokes()
    {
        // white text on a dark plate; past the plate's end, still inside the label's rectangle, a sky half-way in tone
        var image = Ground(80, 30, (20, 20, 20));
        Glyph(image, 50, 0, 30, 30, (137, 137, 137));
        Glyph(image, 10, 10, 20, 6, (255, 255, 255));
        Assert.InRange(ContrastMeter.Measure(image, 0, 0, 80, 30, (255, 255, 255))!.Value, 18.0, 21.0);
    }

    [Fact]
    public void A_bright_part_of_a_picture_behind_light_text_decides_over_a_dark_mean()
    {
        // two white words on a dark ground with pale sky between them: the pale part is what the eye fights
        var image = Ground(80, 30, (20, 20, 20));
        Glyph(image, 28, 0, 16, 30, (230, 230, 230));
        Glyph(image, 20, 10, 8, 4, (255, 255, 255));
        Glyph(image, 44, 10, 8, 4, (255, 255, 255));
        Assert.InRange(ContrastMeter.Measure(image, 0, 0, 80, 30, (255, 255, 255))!.Value, 1.0, 1.3);
    }

    [Fact]
    public void Text_of_the_ground_s_own_colour_cannot_be_told_from_it()
    {
        var image = Ground(40, 20, (200, 100, 50));
        Assert.Equal(1.0, ContrastMeter.Measure(image, 0, 0, 40, 20, (200, 100, 50))!.Value, 2);
    }

    [Theory]
    [InlineData(0, 0, 60, 30)] // the glyph drawn in another colour than the label's
    [InlineData(40, 0, 60, 30)] // the rectangle away from the glyph
    [InlineData(70, 0, 90, 30)] // off the picture
    public void A_label_whose_colour_is_not_there_is_not_seen(int x0, int y0, int x1, int y1)
    {
        var image = Ground(60, 30, (255, 255, 255));
        Glyph(image, 10, 8, 20, 12, x0 == 0 ? ((byte)200, (byte)0, (byte)0) : ((byte)0, (byte)0, (byte)0));
        Assert.Null(ContrastMeter.Measure(image, x0, y0, x1, y1, (0, 0, 0)));
    }

    private static Screenshot Ground(int width, int height, (byte R, byte G, byte B) colour)
    {
        var image = new Screenshot(width, height, new byte[width * height * 4]);
        Glyph(image, 0, 0, width, height, colour);
        return image;
    }

    private static void Glyph(Screenshot image, int x, int y, int width, int height, (byte R, byte G, byte B) colour)
    {
        for (var row = y; row < y + height; row++)
            for (var col = x; col < x + width; col++) Set(image, col, row, colour);
    }

    private static void Set(Screenshot image, int x, int y, (byte R, byte G, byte B) c)
    {
        var i = (y * image.Width + x) * 4;
        (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]) = (c.R, c.G, c.B, 255);
    }
}
