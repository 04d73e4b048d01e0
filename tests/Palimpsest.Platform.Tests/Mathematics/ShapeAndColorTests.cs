/*
 * Checks the small value types Color, Rect and Ray. Most comparisons are exact, because the inputs
 * are whole numbers or simple fractions. The rules worth keeping are strict hex parsing,
 * rectangles that leave out their maximum edges, and a ray direction that stays at unit length.
 */
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Mathematics;

public class ShapeAndColorTests
{
    /// <summary>
    /// The leading # is optional, and text with no alpha pair gives a fully opaque 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#00000080", 0, 0, 0, 128)]
    [InlineData("1a2B3c", 26, 43, 60, 255)]
    public void FromHex_reads_RGB_and_optional_alpha(string hex, byte r, byte g, byte b, byte a)
    {
        var color = Color.FromHex(hex);

        Assert.Equal(Color.FromBytes(r, g, b, a), color);
        Assert.Equal(r / 255f, color.R);
        Assert.Equal(a / 255f, color.A);
    }

    /// <summary>
    /// The text "#+12345" has a valid length, so only a check on the characters can reject it. Bad
    /// text must throw and not yield a default colour.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("#+12345")]
    public void FromHex_rejects_malformed_text(string hex) =>
        Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void Colour_Lerp_clamps_and_WithAlpha_keeps_the_hue()
    {
        Assert.True(Color.Lerp(Color.Black, Color.White, 0.5f).ApproximatelyEquals(Color.Gray));
        // A t of 4 is held at 1; extrapolating would push the channels past white.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 4));
        Assert.Equal(new Color(1, 0, 0, 0.25f), Color.Red.WithAlpha(0.25f));
        Assert.Equal(0f, Color.Clear.A);
    }

    /// <summary>
    /// Leaving out the maximum edges means a point on the border shared by two side by side
    /// rectangles belongs to one of them only.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(100f, 20f, false)]
    [InlineData(50f, 50f, false)]
    [InlineData(-0.01f, 5f, false)]
    public void Rect_contains_its_min_edges_but_not_its_max_edges(float x, float y, bool expected) =>
        Assert.Equal(expected, new Rect(0, 0, 100, 50).Contains(new Vector2(x, y)));

    /// <summary>
    /// Touching along an edge, as at x = 100 or y = 50, does not count. The third row surrounds the
    /// whole rectangle, so none of its own corners lie inside.
    /// </summary>
    [Theory]
    [InlineData(90f, 40f, 20f, 20f, true)]
    [InlineData(100f, 0f, 10f, 10f, false)]
    [InlineData(-5f, -5f, 200f, 200f, true)]
    [InlineData(20f, 50f, 5f, 5f, false)]
    public void Rect_overlaps_only_when_areas_are_shared(float x, float y, float w, float h, bool expected)
    {
        var rect = new Rect(0, 0, 100, 50);
        var other = new Rect(x, y, w, h);

        Assert.Equal(expected, rect.Overlaps(other));
        Assert.Equal(expected, other.Overlaps(rect));
    }

    [Fact]
    public void Rect_edges_and_centre()
    {
        var rect = new Rect(10, 20, 30, 40);

        Assert.Equal((10f, 40f, 20f, 60f), (rect.XMin, rect.XMax, rect.YMin, rect.YMax));
        Assert.Equal(new Vector2(25, 40), rect.Center);
    }

    [Fact]
    public void Ray_keeps_a_unit_direction()
    {
        var ray = new Ray(new Vector3(1, 1, 1), new Vector3(0, 0, 10));

        Assert.Equal(Vector3.Forward, ray.Direction);
        // The direction given has length 10, yet distance 3 moves z from 1 to 4. A direction left
        // unscaled would reach 31.
        Approx.Equal(new Vector3(1, 1, 4), ray.GetPoint(3));
        // The setter must normalise as the constructor does, or GetPoint would stop measuring real
        // distance.
        ray.Direction = new Vector3(0, -2, 0);
        Assert.Equal(Vector3.Down, ray.Direction);
    }
}
