using Palimpsest.Platform.Rendering;

namespace Palimpsest.Fuzz.Targets;

/// <summary>The input as a content picture, decoded as the app decodes every JPEG and PNG; a picture that does not decode is null.</summary>
internal static class PictureTarget
{
    public static void Run(byte[] bytes)
    {
        if (ImageDecoder.DecodeRgba(bytes) is not { } picture) return;
        if (picture.Width <= 0 || picture.Height <= 0 || picture.Pixels.Length != (long)picture.Width * picture.Height * 4)
            throw Scratch.Finding($"a {picture.Width} x {picture.Height} picture of {picture.Pixels.Length} bytes");
    }
}
