using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Palimpsest.Platform.Rendering;

/// <summary>Decodes JPEG and PNG files into straight-alpha RGBA pixels; safe to call from any thread.</summary>
/// <remarks>JPEG goes to libjpeg-turbo where the system has it, for speed; whatever it does not decode cleanly (and PNG,
/// and every image on a machine without it) goes to SkiaSharp, which also decides what a damaged file gives. A picture of more
/// than <see cref="MaxPixels"/>, or in another format, gives null.</remarks>
public static class ImageDecoder
{
    /// <summary>The most pixels a picture may have: a 16384 × 8192 panorama, 512 MB decoded. A header may claim any size in a
    /// few bytes, so a larger claim gives no picture rather than an array of that size.</summary>
    public const long MaxPixels = 16384L * 8192;

    public static (int Width, int Height, byte[] Pixels)? DecodeRgba(ReadOnlySpan<byte> encoded)
    {
        // SkiaSharp reads more formats, some with headers of a few unchecked bytes; pictures are JPEG or PNG
        var jpeg = IsJpeg(encoded);
        if (!jpeg && !IsPng(encoded)) return null;
        byte[]? spent = null;
        if (jpeg && TurboJpeg.DecodeRgba(encoded, out spent) is { } fast) return fast;
        return DecodeWithSkia(encoded, spent);
    }

    /// <summary>Sets the alpha of every RGBA pixel to full, leaving the colours as they are.</summary>
    public static void MakeOpaque(Span<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var wide = new Vector<uint>(alpha);
        var vectors = MemoryMarshal.Cast<uint, Vector<uint>>(pixels);
        for (var i = 0; i < vectors.Length; i++) vectors[i] |= wide;
        for (var i = vectors.Length * Vector<uint>.Count; i < pixels.Length; i++) pixels[i] |= alpha;
    }

    internal static bool IsPng(ReadOnlySpan<byte> encoded) => encoded.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    internal static bool IsJpeg(ReadOnlySpan<byte> encoded) =>
        encoded.Length >= 3 && encoded[0] == 0xFF && encoded[1] == 0xD8 && encoded[2] == 0xFF;

    /// <summary>Decodes with SkiaSharp, into <paramref name="reuse"/> where it is an array of the picture's size.</summary>
    internal static (int Width, int Height, byte[] Pixels)? DecodeWithSkia(ReadOnlySpan<byte> encoded, byte[]? reuse = null)
    {
        if (encoded.IsEmpty) return null;
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        if ((long)codec.Info.Width * codec.Info.Height > MaxPixels) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = reuse?.Length == info.BytesSize ? reuse : GC.AllocateUninitializedArray<byte>(info.BytesSize);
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
