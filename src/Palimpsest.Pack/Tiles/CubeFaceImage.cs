using NetVips;
using Palimpsest.Tour.Tiles;

namespace Palimpsest.Pack.Tiles;

/// <summary>One cube face reprojected from an equirectangular panorama by libvips, lazily: the map from face pixel to
/// panorama point is made of libvips operations on a coordinate image, so no table of the face's size is ever held, and
/// the panorama is sampled bilinearly with its left and right edges joined.</summary>
internal static class CubeFaceImage
{
    public static Image Make(Image panorama, CubeFace face, int size)
    {
        var (forward, right, up) = CubeMap.Axes(face);
        using var xy = Image.Xyz(size, size);
        // a = 2(i+0.5)/N - 1 across the face, b = 1 - 2(j+0.5)/N up it, as CubeMap.Direction
        var a = xy[0] * (2.0 / size) + (1.0 / size - 1);
        var b = xy[1] * (-2.0 / size) + (1 - 1.0 / size);
        Image Component(float f, float r, float u) => a * r + b * u + f;
        var dx = Component(forward.X, right.X, up.X);
        var dy = Component(forward.Y, right.Y, up.Y);
        var dz = Component(forward.Z, right.Z, up.Z);
        var yaw = Degrees(dx.Math2(dz, Enums.OperationMath2.Atan2));
        var pitch = Degrees(dy.Math2((dx * dx + dz * dz).Pow(0.5), Enums.OperationMath2.Atan2));
        int width = panorama.Width, height = panorama.Height;
        // pixel-centre coordinates: (0, 0) is the middle of the top-left pixel, the middle column looks along +z and the top
        // row straight up; rows are clamped at the poles, columns wrap through the panorama's seam
        var u = yaw * (width / 360.0) + (width / 2.0 - 0.5);
        var v = pitch * (-height / 180.0) + (height / 2.0 - 0.5);
        v = (v < 0).Ifthenelse(0, v);
        v = (v > height - 1).Ifthenelse(height - 1, v);
        var index = u.Bandjoin(v).Cast(Enums.BandFormat.Float);
        return panorama.Mapim(index, interpolate: Interpolate.NewFromName("bilinear"), extend: Enums.Extend.Repeat);
    }

    // libvips gives atan2 in degrees within [0, 360); the map wants (-180, 180]
    private static Image Degrees(Image angle) => (angle > 180).Ifthenelse(angle - 360, angle);
}
