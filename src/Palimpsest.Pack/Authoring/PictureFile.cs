using SkiaSharp;

namespace Palimpsest.Pack.Authoring;

/// <summary>What a picture file is, once decoded whole: its format and size, or why it does not decode.</summary>
public sealed record PictureFile(string Extension, int Width, int Height)
{
    /// <summary>Decodes the file; a picture cut short or damaged is refused, since the app would show it grey or broken.</summary>
    public static (PictureFile? Picture, string? Problem) Read(byte[] bytes)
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
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (info.BytesSize64 > Array.MaxLength) return (null, $"the picture is too large to decode ({info.Width} × {info.Height})");
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result != SKCodecResult.Success)
            return (null, result == SKCodecResult.IncompleteInput
                ? "the picture is cut short: it does not decode whole"
                : $"the picture does not decode ({result})");
        return (new PictureFile(extension, info.Width, info.Height), null);
    }
}
