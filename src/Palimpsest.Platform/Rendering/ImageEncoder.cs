using SkiaSharp;

namespace Palimpsest.Platform.Rendering;

/// <summary>Encodes a texture's pixels as a PNG file, for caches that keep pictures on disk in one format.</summary>
public static class ImageEncoder
{
    /// <summary>RGBA pixels with straight alpha, rows from the top, as PNG; safe on any thread.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), Math.Min(rgba.Length, info.BytesSize));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static byte[] EncodePng(Texture texture)
    {
        var info = texture.Format == TextureFormat.Alpha8
            ? new SKImageInfo(texture.Width, texture.Height, SKColorType.Alpha8, SKAlphaType.Premul)
            : new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(texture.Pixels, 0, bitmap.GetPixels(), Math.Min(texture.Pixels.Length, info.BytesSize));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
