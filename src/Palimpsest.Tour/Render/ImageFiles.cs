using SkiaSharp;

namespace Palimpsest.Tour.Render;

/// <summary>Encodes rendered images as JPEG or PNG bytes with SkiaSharp.</summary>
internal static class ImageFiles
{
    public static byte[] Jpeg(Rgb image, int quality = 85) => Encode(image, SKEncodedImageFormat.Jpeg, quality);

    public static byte[] Png(Rgb image) => Encode(image, SKEncodedImageFormat.Png, 100);

    private static byte[] Encode(Rgb image, SKEncodedImageFormat format, int quality)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        using var data = bitmap.Encode(format, quality);
        return data.ToArray();
    }
}
