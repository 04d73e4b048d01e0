using SkiaSharp;

namespace Palimpsest.Platform.Rendering;

/// <summary>Decodes JPEG and PNG files into straight-alpha RGBA pixels.</summary>
public static class ImageDecoder
{
    public static (int Width, int Height, byte[] Pixels)? DecodeRgba(ReadOnlySpan<byte> encoded)
    {
        if (encoded.IsEmpty) return null;
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = GC.AllocateUninitializedArray<byte>(info.BytesSize);
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var result = codec.GetPixels(info, (IntPtr)p);
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
            }
        }
        return (info.Width, info.Height, pixels);
    }
}
