using SkiaSharp;

namespace Palimpsest.Benchmarks;

/// <summary>Makes photo-like equirectangular test images: a sky-to-ground gradient, fine noise that JPEG cannot squeeze away,
/// a grid every 30°, and labels that show which way round the image is.</summary>
public static class PanoramaImages
{
    public const int Width = 4096;
    public const int Height = 2048;

    public static byte[] CreateJpeg(int seed, int width = Width, int height = Height, int quality = 90)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        var hue = seed * 90f;
        var random = new Random(seed);
        var pixels = bitmap.GetPixelSpan();
        for (var y = 0; y < height; y++)
        {
            var t = (float)y / height;
            var sky = SKColor.FromHsv(hue % 360f, 45f, 90f - 40f * t);
            for (var x = 0; x < width; x++)
            {
                var noise = random.Next(-18, 19);
                var i = (y * width + x) * 4;
                pixels[i] = Clamp(sky.Red + noise);
                pixels[i + 1] = Clamp(sky.Green + noise);
                pixels[i + 2] = Clamp(sky.Blue + noise);
                pixels[i + 3] = 255;
            }
        }

        using var canvas = new SKCanvas(bitmap);
        using var line = new SKPaint { Color = SKColors.White.WithAlpha(160), StrokeWidth = width / 1024f, IsAntialias = true };
        for (var degrees = 0; degrees <= 360; degrees += 30)
        {
            var x = degrees / 360f * width;
            canvas.DrawLine(x, 0, x, height, line);
        }
        for (var degrees = 0; degrees <= 180; degrees += 30)
        {
            var y = degrees / 180f * height;
            canvas.DrawLine(0, y, width, y, line);
        }
        using var font = new SKFont(SKTypeface.Default, height / 14f);
        using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        // Yaw 0 (straight ahead) is the image centre; yaw grows to the right.
        var labels = new[] { ("BEHIND", 0f), ("LEFT -90", 0.25f), ("AHEAD 0", 0.5f), ("RIGHT +90", 0.75f), ("BEHIND", 1f) };
        foreach (var (text, u) in labels)
            canvas.DrawText($"{text} #{seed}", u * width, height * 0.5f - height / 40f, SKTextAlign.Center, font, ink);
        canvas.DrawText("UP", width * 0.5f, height * 0.12f, SKTextAlign.Center, font, ink);
        canvas.DrawText("DOWN", width * 0.5f, height * 0.92f, SKTextAlign.Center, font, ink);

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, quality);
        return data.ToArray();
    }

    private static byte Clamp(int value) => (byte)Math.Clamp(value, 0, 255);
}
