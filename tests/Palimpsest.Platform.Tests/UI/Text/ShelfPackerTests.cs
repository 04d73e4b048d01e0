using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class ShelfPackerTests
{
    [Theory]
    [InlineData(1, 8, 40)]
    [InlineData(2, 6, 120)]
    [InlineData(3, 1, 256)]
    [InlineData(4, 30, 31)]
    public void Rectangles_of_mixed_sizes_never_overlap_and_stay_on_their_page(int seed, int smallest, int largest)
    {
        var packer = new ShelfPacker(256);
        var random = new Random(seed);
        var placed = new List<(int Page, int X, int Y, int W, int H)>();

        for (var i = 0; i < 3000; i++)
        {
            var (w, h) = (random.Next(smallest, largest + 1), random.Next(smallest, largest + 1));
            var (page, x, y) = packer.Place(w, h);
            Assert.True(x >= 0 && y >= 0 && x + w <= 256 && y + h <= 256, $"{w}×{h} at ({x}, {y}) leaves the page");
            Assert.InRange(page, 0, packer.PageCount - 1);
            placed.Add((page, x, y, w, h));
        }

        foreach (var group in placed.GroupBy(p => p.Page))
        {
            var rects = group.ToList();
            for (var a = 0; a < rects.Count; a++)
                for (var b = a + 1; b < rects.Count; b++)
                {
                    var (p, q) = (rects[a], rects[b]);
                    var overlap = p.X < q.X + q.W && q.X < p.X + p.W && p.Y < q.Y + q.H && q.Y < p.Y + p.H;
                    Assert.False(overlap, $"page {p.Page}: {p.W}×{p.H} at ({p.X}, {p.Y}) overlaps {q.W}×{q.H} at ({q.X}, {q.Y})");
                }
        }
    }

    [Fact]
    public void Equal_squares_fill_a_page_exactly_before_the_next_page_opens()
    {
        var packer = new ShelfPacker(64);

        for (var i = 0; i < 16; i++) Assert.Equal(0, packer.Place(16, 16).Page);
        Assert.Equal(1, packer.PageCount);

        Assert.Equal((1, 0, 0), packer.Place(16, 16));
        Assert.Equal(2, packer.PageCount);
    }

    [Fact]
    public void A_glyph_much_shorter_than_a_shelf_opens_its_own_shelf_instead_of_wasting_the_row()
    {
        var packer = new ShelfPacker(1024);
        packer.Place(10, 100);

        Assert.Equal((0, 10, 0), packer.Place(10, 80));
        Assert.Equal((0, 0, 100), packer.Place(10, 79));
        Assert.Equal((0, 10, 100), packer.Place(10, 70));
    }

    [Fact]
    public void A_glyph_goes_on_the_open_shelf_closest_to_its_height()
    {
        var packer = new ShelfPacker(1024);
        packer.Place(1000, 100);
        Assert.Equal((0, 0, 100), packer.Place(30, 90));

        Assert.Equal((0, 30, 100), packer.Place(20, 85));
        Assert.Equal((0, 1000, 0), packer.Place(20, 95));

        var other = new ShelfPacker(1024);
        other.Place(1000, 90);
        Assert.Equal((0, 0, 90), other.Place(30, 100));
        Assert.Equal((0, 1000, 0), other.Place(20, 85));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(65, 10)]
    [InlineData(10, 65)]
    public void A_rectangle_that_cannot_fit_a_page_is_refused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ShelfPacker(64).Place(width, height));
    }
}
