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

    // A start marker, the segments given, then a frame header of the kind given for 300 x 200 (height first)
    private static byte[] Jpeg(byte frame, params byte[][] before) =>
        [0xFF, 0xD8, .. before.SelectMany(b => b), 0xFF, frame, 0x00, 0x11, 8, 200 >> 8, 200 & 0xFF, 300 >> 8, 300 & 0xFF, 3];

    private static readonly byte[] HuffmanTable = [0xFF, 0xC4, 0x00, 0x06, 0xC0, 0x01, 0x02, 0x03];
    private static readonly byte[] ArithmeticTable = [0xFF, 0xCC, 0x00, 0x04, 0xC8, 0x01];
    private static readonly byte[] Extension = [0xFF, 0xC8, 0x00, 0x04, 0xC2, 0x01];
    private static readonly byte[] Restart = [0xFF, 0xD3];
    private static readonly byte[] Temporary = [0xFF, 0x01];

    // Tables whose markers sit among the frame headers' (and carry bytes that look like one) are passed over, as are
    // markers without a length; every kind of frame header gives the size
    public static TheoryData<byte, byte[][]> FramesAfterOtherSegments => new()
    {
        { 0xC0, [HuffmanTable] },
        { 0xC2, [ArithmeticTable, Extension] },
        { 0xCF, [Restart, Temporary, HuffmanTable] },
        { 0xC1, [] },
    };

    [Theory]
    [MemberData(nameof(FramesAfterOtherSegments))]
    public void The_frame_header_is_read_past_tables_and_markers_without_a_length(byte frame, byte[][] before)
    {
        Assert.Equal((300, 200), PictureHeader.Read(new MemoryStream(Jpeg(frame, before))));
    }

    [Theory]
    [InlineData(0, 200)]
    [InlineData(300, 0)]
    public void A_size_of_zero_is_no_size(int width, int height)
    {
        var jpeg = Jpeg(0xC0);
        jpeg[^3] = (byte)(width >> 8);
        jpeg[^2] = (byte)width;
        jpeg[^5] = (byte)(height >> 8);
        jpeg[^4] = (byte)height;
        var png = Encoded(4, 4, SKEncodedImageFormat.Png);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);

        Assert.Null(PictureHeader.Read(new MemoryStream(jpeg)));
        Assert.Null(PictureHeader.Read(new MemoryStream(png)));
    }

    [Theory]
    [InlineData(3)]   // inside the start marker's segment list: a lone 0xFF
    [InlineData(5)]   // a marker whose length is cut
    [InlineData(12)]  // a frame header cut before its width
    public void A_header_cut_short_gives_no_size(int length)
    {
        Assert.Null(PictureHeader.Read(new MemoryStream(Jpeg(0xC0, HuffmanTable)[..(length + HuffmanTable.Length - 3)])));
    }

    [Fact]
    public void A_segment_length_under_two_gives_no_size()
    {
        Assert.Null(PictureHeader.Read(new MemoryStream(Jpeg(0xC0, [0xFF, 0xE1, 0x00, 0x01]))));
    }
}
