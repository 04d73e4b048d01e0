using System.Numerics;
using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>The virtual square's surroundings seen from its centre, as an equirectangular BGR picture: plastered house
/// fronts with windows, shutters and doors on four sides, cobbles underfoot, sky above. Drawn once by tracing a ray per
/// pixel; the same picture on every run.</summary>
public static class SquarePanorama
{
    public const int DefaultWidth = 4096;

    private static readonly Lazy<Mat> Shared = new(() => Render(DefaultWidth));

    /// <summary>The picture at <see cref="DefaultWidth"/>, drawn on first use and shared (read only) by every camera.</summary>
    public static Mat Default => Shared.Value;

    /// <summary>Draws the panorama <paramref name="width"/> pixels wide and half as high.</summary>
    public static Mat Render(int width)
    {
        int height = width / 2;
        var pixels = new byte[width * height * 3];
        var fronts = Enumerable.Range(0, 4).Select(HouseRow.For).ToArray();
        Parallel.For(0, height, v =>
        {
            var lat = (0.5 - (v + 0.5) / height) * Math.PI;
            for (var u = 0; u < width; u++)
            {
                var lon = ((u + 0.5) / width - 0.5) * 2 * Math.PI;
                var dir = new Vector3((float)(Math.Sin(lon) * Math.Cos(lat)), (float)Math.Sin(lat), (float)(Math.Cos(lon) * Math.Cos(lat)));
                var c = Shade(dir, fronts);
                var i = (v * width + u) * 3;
                pixels[i] = ToByte(c.Z);
                pixels[i + 1] = ToByte(c.Y);
                pixels[i + 2] = ToByte(c.X);
            }
        });
        var picture = new Mat(height, width, MatType.CV_8UC3);
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, picture.Data, pixels.Length);
        return picture;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(value * 255f + 0.5f, 0, 255);

    // The colour (r, g, b in 0..1) seen along a direction from the eye.
    private static Vector3 Shade(Vector3 dir, HouseRow[] fronts)
    {
        var eye = VirtualSquare.Eye;
        var s = VirtualSquare.HalfSize;
        float tx = MathF.Abs(dir.X) > 1e-6f ? s / MathF.Abs(dir.X) : float.MaxValue;
        float tz = MathF.Abs(dir.Z) > 1e-6f ? s / MathF.Abs(dir.Z) : float.MaxValue;
        float t = MathF.Min(tx, tz);
        if (dir.Y < 0)
        {
            var ground = eye.Y / -dir.Y;
            if (ground < t) return Cobbles(eye + dir * ground, ground);
        }
        var hit = eye + dir * t;
        // the front the ray meets, and the distance along it from the viewer's left as they face it
        int wall;
        float along;
        if (tz <= tx) { wall = dir.Z > 0 ? 0 : 2; along = dir.Z > 0 ? hit.X + s : s - hit.X; }
        else { wall = dir.X > 0 ? 1 : 3; along = dir.X > 0 ? s - hit.Z : hit.Z + s; }
        var colour = fronts[wall].Shade(along, hit.Y);
        return colour ?? Sky(dir);
    }

    private static Vector3 Sky(Vector3 dir)
    {
        var k = MathF.Pow(MathF.Max(dir.Y, 0), 0.6f);
        return Vector3.Lerp(new Vector3(0.80f, 0.85f, 0.90f), new Vector3(0.38f, 0.58f, 0.86f), k);
    }

    private static Vector3 Cobbles(Vector3 p, float distance)
    {
        const float stone = 0.3f;
        var row = MathF.Floor(p.Z / stone);
        var x = p.X / stone + (((int)row & 1) == 0 ? 0 : 0.5f);
        var col = MathF.Floor(x);
        float fx = x - col, fz = p.Z / stone - row;
        var edge = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fz, 1 - fz));
        var tone = 0.42f + 0.16f * Hash.Unit((int)col, (int)row, 7);
        var value = edge < 0.08f ? 0.25f : tone;
        // far stones blur into their mean tone instead of flickering
        var detail = Math.Clamp(1 - distance / 25f, 0, 1);
        value = 0.40f + (value - 0.40f) * detail;
        return new Vector3(value * 1.02f, value * 0.97f, value * 0.9f);
    }
}
