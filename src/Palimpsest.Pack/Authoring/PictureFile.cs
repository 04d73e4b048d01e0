using SkiaSharp;

namespace Palimpsest.Pack.Authoring;

/// <summary>What a picture file is, once decoded whole: its format and size, or why it does not decode.</summary>
public sealed record PictureFile(string Extension, int Width, int Height)
{
    /// <summary>Decodes the file; a picture cut short or damaged is refused, since the app would show it grey or broken.</summary>
    /// <param name="sizeProblem">Why a picture of this width and height is refused, or null; asked before the decoding.</param>
    public static (PictureFile? Picture, string? Problem) Read(byte[] bytes, Func<int, int, string?>? sizeProblem = null)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null) return (null, "the file does not decode as a JPEG or PNG picture");
        var extension = codec.EncodedFormat switch
        {
            SKEncodedImageFormat.Jpeg => ".jpg",
            SKEncodedImageFormat.Png => ".png",
            _ => null,
        };
        if (extension is null) return (null, $"the picture is {codec.EncodedFormat}; the app reads JPEG and PNG");
        if (sizeProblem?.Invoke(codec.Info.Width, codec.Info.Height) is { } refused) return (null, refused);
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var result = DecodeWhole(codec, info);
        if (result != SKCodecResult.Success)
            return (null, result switch
            {
                SKCodecResult.IncompleteInput => "the picture is cut short: it does not decode whole",
                SKCodecResult.InternalError when info.BytesSize64 > Array.MaxLength => $"the picture is too large to decode ({info.Width} × {info.Height})",
                _ => $"the picture does not decode ({result})",
            });
        return (new PictureFile(extension, info.Width, info.Height), null);
    }

    /// <summary>Decodes every row, one at a time into one row's memory, so that a picture of any size is checked whole in
    /// little memory; a picture the codec cannot give row by row (an interlaced PNG) is decoded at once.</summary>
    private static SKCodecResult DecodeWhole(SKCodec codec, SKImageInfo info)
    {
        var rowBytes = info.RowBytes;
        var row = GC.AllocateArray<byte>(rowBytes, pinned: true);
        var pointer = System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(row, 0);
        if (codec.StartScanlineDecode(info) == SKCodecResult.Success && codec.ScanlineOrder == SKCodecScanlineOrder.TopDown)
        {
            for (var y = 0; y < info.Height; y++)
                if (codec.GetScanlines(pointer, 1, rowBytes) != 1) return SKCodecResult.IncompleteInput;
            return SKCodecResult.Success;
        }
        if (info.BytesSize64 > Array.MaxLength) return SKCodecResult.InternalError;
        using var bitmap = new SKBitmap(info);
        return codec.GetPixels(info, bitmap.GetPixels());
    }
}
