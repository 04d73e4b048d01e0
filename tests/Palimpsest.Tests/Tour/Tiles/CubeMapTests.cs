using System.Numerics;
using Palimpsest.Tour.Tiles;

namespace Palimpsest.Tests.Tour.Tiles;

public class CubeMapTests
{
    // a face of two pixels: each pixel's centre lies half-way between the face's middle and its edges
    [Theory]
    [InlineData(0, 0, -0.5f, 0.5f)]
    [InlineData(1, 0, 0.5f, 0.5f)]
    [InlineData(0, 1, -0.5f, -0.5f)]
    [InlineData(1, 1, 0.5f, -0.5f)]
    public void A_pixel_looks_through_its_centre(int column, int row, float x, float y)
    {
        var expected = Vector3.Normalize(new Vector3(x, y, 1));
        var direction = CubeMap.Direction(CubeFace.PositiveZ, column, row, 2);
        Assert.True(Vector3.Distance(expected, direction) < 1e-6f, $"{direction} is not {expected}");
    }
}
