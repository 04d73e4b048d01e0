using System.Numerics;
using NetVips;
using Palimpsest.Tour.Tiles;

namespace Palimpsest.Tests.Pack.Tiles;

/// <summary>An equirectangular picture whose every pixel's colour spells the direction it looks along, (x, y, z) from
/// −1..1 to 0..255, so that a reprojected pixel tells by its colour where it was sampled.</summary>
public static class DirectionPanorama
{
    public static void Write(string path, int width)
    {
        var height = width / 2;
        var pixels = new byte[width * height * 3];
        for (var row = 0; row < height; row++)
            for (var column = 0; column < width; column++)
            {
                var yaw = ((column + 0.5) / width - 0.5) * 2 * Math.PI;
                var pitch = (0.5 - (row + 0.5) / height) * Math.PI;
                var d = new Vector3((float)(Math.Sin(yaw) * Math.Cos(pitch)), (float)Math.Sin(pitch), (float)(Math.Cos(yaw) * Math.Cos(pitch)));
                var at = (row * width + column) * 3;
                pixels[at] = Channel(d.X);
                pixels[at + 1] = Channel(d.Y);
                pixels[at + 2] = Channel(d.Z);
            }
        using var image = Image.NewFromMemory(pixels, width, height, 3, Enums.BandFormat.Uchar);
        image.WriteToFile(path);
    }

    /// <summary>The direction a pixel's colour spells.</summary>
    public static Vector3 Decode(byte r, byte g, byte b) => Vector3.Normalize(new Vector3(r / 127.5f - 1, g / 127.5f - 1, b / 127.5f - 1));

    /// <summary>The angle in degrees between two unit directions.</summary>
    public static double Degrees(Vector3 a, Vector3 b) => Math.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1)) * 180 / Math.PI;

    /// <summary>A decoded tile's pixels, three bytes each, row by row.</summary>
    public static (byte[] Pixels, int Width, int Height) Pixels(byte[] jpeg)
    {
        using var image = Image.NewFromBuffer(jpeg);
        return (image.WriteToMemory<byte>(), image.Width, image.Height);
    }

    private static byte Channel(float v) => (byte)Math.Clamp(Math.Round((v + 1) * 127.5), 0, 255);
}
