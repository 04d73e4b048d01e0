using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Tests;

public sealed class QuadCheckTests
{
    public static TheoryData<string, float[], bool> Quads => new()
    {
        { "square", [100, 100, 300, 100, 300, 300, 100, 300], true },
        { "the square walked the other way round", [100, 100, 100, 300, 300, 300, 300, 100], true },
        { "a trapezoid seen at 60°", [100, 100, 260, 150, 260, 250, 100, 300], true },
        { "twisted: two corners swapped", [100, 100, 300, 300, 300, 100, 100, 300], false },
        { "concave: a corner pushed in", [100, 100, 300, 100, 180, 180, 100, 300], false },
        { "a sliver with a 6° corner", [100, 100, 300, 90, 310, 100, 300, 110], false },
        { "three corners on a line", [100, 100, 200, 100, 300, 100, 100, 300], false },
        { "a sliver with a 6° corner, turned 45°", [100, 100, 248, 241, 248, 255, 234, 255], false },
        { "just large enough: 10 × 10 pixels", [100, 100, 110, 100, 110, 110, 100, 110], true },
        { "too small: 9 × 9 pixels", [100, 100, 109, 100, 109, 109, 100, 109], false },
        { "a corner at infinity", [100, 100, float.NaN, 100, 300, 300, 100, 300], false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void Only_a_convex_quad_of_some_size_without_sharp_corners_passes(string quad, float[] xy, bool plausible)
    {
        var corners = Enumerable.Range(0, 4).Select(i => new Point2f(xy[2 * i], xy[2 * i + 1])).ToArray();

        Assert.True(QuadCheck.IsPlausible(corners, minArea: 100) == plausible, quad);
    }

    [Fact]
    public void The_area_is_the_shoelace_area_whichever_way_round()
    {
        Point2f[] quad = [new(0, 0), new(40, 0), new(40, 10), new(0, 30)];

        Assert.Equal(800, QuadCheck.Area(quad), 3);
        Assert.Equal(800, QuadCheck.Area(quad.Reverse().ToArray()), 3);
    }
}
