using System.Numerics;

namespace Palimpsest.Tour.Render;

/// <summary>The two kinds of picture: equirectangular panoramas around an eye, and perspective views aimed at a point.</summary>
internal static class Views
{
    private static readonly ParallelOptions Unbounded = new();

    /// <summary>
    /// Column u ∈ [0, 1) looks at yaw (u − 0.5) × 360° (u = 0.5 along +z, positive yaw towards +x);
    /// row v ∈ [0, 1] at pitch from +90° (top) to −90°.
    /// </summary>
    public static Rgb Panorama(Tracer tracer, Vector3 eye, int width, ParallelOptions? parallel = null)
    {
        int height = width / 2;
        var image = new Rgb(width, height);
        var index = tracer.IndexFor(eye);
        var sinYaw = new float[width];
        var cosYaw = new float[width];
        for (int x = 0; x < width; x++)
        {
            float yaw = ((x + 0.5f) / width - 0.5f) * 2 * MathF.PI;
            sinYaw[x] = MathF.Sin(yaw);
            cosYaw[x] = MathF.Cos(yaw);
        }
        float pixelAngle = 2 * MathF.PI / width;
        Parallel.For(0, height, parallel ?? Unbounded, y =>
        {
            float pitch = (0.5f - (y + 0.5f) / height) * MathF.PI;
            float cp = MathF.Cos(pitch), sp = MathF.Sin(pitch);
            for (int x = 0; x < width; x++)
            {
                var d = new Vector3(sinYaw[x] * cp, sp, cosYaw[x] * cp);
                image.Set(x, y, tracer.Shade(index, d, pixelAngle));
            }
        });
        return image;
    }

    /// <summary>A perspective picture from eye towards target with a vertical field of view in degrees; samples² rays a pixel.</summary>
    public static Rgb Perspective(Tracer tracer, Vector3 eye, Vector3 target, float fovDegrees, int width, int height, int samples = 1,
        ParallelOptions? parallel = null)
    {
        var image = new Rgb(width, height);
        var index = tracer.IndexFor(eye);
        var forward = Vector3.Normalize(target - eye);
        // Left-handed frame: right = up × forward.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        float tanHalf = MathF.Tan(fovDegrees * MathF.PI / 360);
        float aspect = (float)width / height;
        float pixelAngle = 2 * tanHalf / height / samples;
        Parallel.For(0, height, parallel ?? Unbounded, y =>
        {
            for (int x = 0; x < width; x++)
            {
                var sum = Vector3.Zero;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        float px = ((x + (sx + 0.5f) / samples) / width * 2 - 1) * tanHalf * aspect;
                        float py = (1 - (y + (sy + 0.5f) / samples) / height * 2) * tanHalf;
                        var d = Vector3.Normalize(forward + right * px + up * py);
                        sum += tracer.Shade(index, d, pixelAngle);
                    }
                image.Set(x, y, sum / (samples * samples));
            }
        });
        return image;
    }
}
