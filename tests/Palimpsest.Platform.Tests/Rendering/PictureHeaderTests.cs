using Palimpsest.Platform.Rendering;
using SkiaSharp;

namespace Palimpsest.Platform.Tests.Rendering;

public sealed class PictureHeaderTests
{
    private static byte[] Encoded(int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.SteelBlue);
        using var data = bitmap.Encode(format, 80);
        return data.ToArray();
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    [InlineData(SKEncodedImageFormat.Png)]
    public void The_header_gives_the_pictures_size(SKEncodedImageFormat format)
    {
        Assert.Equal((37, 21), PictureHeader.Read(new MemoryStream(Encoded(37, 21, format))));
    }

    [Fact]
    public void A_jpeg_frame_header_is_found_after_long_segments_before_it()
    {
        var jpeg = Encoded(50, 30, SKEncodedImageFormat.Jpeg);
        // an application segment of 60,000 bytes and a comment, with a fill byte, between the start marker and the rest
        var app = new byte[60_004];
        app[0] = 0xFF; app[1] = 0xE5; app[2] = 60_002 >> 8; app[3] = 60_002 & 0xFF;
        byte[] comment = [0xFF, 0xFF, 0xFE, 0x00, 0x04, (byte)'h', (byte)'i'];
        byte[] file = [.. jpeg[..2], .. app, .. comment, .. jpeg[2..]];

        Assert.Equal((50, 30), PictureHeader.Read(new MemoryStream(file)));
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x01 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x08, 1, 2, 3, 4, 5, 6 })]
    [InlineData(new byte[] { 0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 1, 0, 1, 0 })]
    public void A_file_without_a_readable_header_gives_no_size(byte[] file)
    {
        Assert.Null(PictureHeader.Read(new MemoryStream(file)));
    }
}
