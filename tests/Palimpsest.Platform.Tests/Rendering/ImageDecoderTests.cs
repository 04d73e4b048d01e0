using Palimpsest.Platform.Rendering;
using SkiaSharp;

namespace Palimpsest.Platform.Tests.Rendering;

public class ImageDecoderTests
{
    // Two JPEG decoders may round the inverse DCT and the chroma upsampling differently by a step or two.
    private const int JpegTolerance = 3;

    /// <summary>A photo-like picture: a gradient with fine noise and sharp edges, so that every stage of the decoder counts.</summary>
    private static byte[] Picture(int width, int height, SKEncodedImageFormat format, bool grey = false, int seed = 1)
    {
        var info = new SKImageInfo(width, height, grey ? SKColorType.Gray8 : SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(info);
        var random = new Random(seed);
        var pixels = bitmap.GetPixelSpan();
        var bytes = info.BytesPerPixel;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * bytes;
                var edge = (x / 37 + y / 23) % 2 == 0 ? 60 : 0;
                for (var c = 0; c < Math.Min(bytes, 3); c++)
                    pixels[i + c] = (byte)Math.Clamp(40 + 150 * x / width + 50 * c + edge + random.Next(-20, 21), 0, 255);
                if (bytes == 4) pixels[i + 3] = 255;
            }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        return data.ToArray();
    }

    private static int MaxDifference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var max = 0;
        for (var i = 0; i < a.Length; i++) max = Math.Max(max, Math.Abs(a[i] - b[i]));
        return max;
    }

    [Fact]
    public void The_system_libjpeg_turbo_is_there_to_decode_with()
    {
        Assert.True(TurboJpeg.IsAvailable, "libturbojpeg is missing: apt-get install libturbojpeg0");
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0 }, true)]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF }, true)]
    [InlineData(new byte[] { 0xFF, 0xD8 }, false)]
    [InlineData(new byte[] { 0xFF, 0xD9, 0xFF, 0xE0 }, false)]
    [InlineData(new byte[] { 0xFE, 0xD8, 0xFF, 0xE0 }, false)]
    [InlineData(new byte[] { 0xFF, 0xD8, 0x00, 0xE0 }, false)]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, false)]
    public void Only_bytes_that_open_with_a_jpeg_start_marker_go_to_libjpeg_turbo(byte[] start, bool jpeg)
    {
        Assert.Equal(jpeg, ImageDecoder.IsJpeg(start));
    }

    [Theory]
    [InlineData(4096, 2048, false)]
    [InlineData(1001, 333, false)]
    [InlineData(517, 259, true)]
    public void A_jpeg_decodes_with_libjpeg_turbo_to_the_size_and_pixels_skia_gives(int width, int height, bool grey)
    {
        var jpeg = Picture(width, height, SKEncodedImageFormat.Jpeg, grey);

        var fast = TurboJpeg.DecodeRgba(jpeg);
        var engine = ImageDecoder.DecodeRgba(jpeg);
        var skia = ImageDecoder.DecodeWithSkia(jpeg);

        Assert.NotNull(fast);
        Assert.NotNull(engine);
        Assert.NotNull(skia);
        Assert.Equal((width, height), (engine.Value.Width, engine.Value.Height));
        Assert.Equal(fast.Value.Pixels, engine.Value.Pixels);
        Assert.InRange(MaxDifference(engine.Value.Pixels, skia.Value.Pixels), 0, JpegTolerance);
        Assert.All(Enumerable.Range(0, width * height), i => Assert.Equal(255, engine.Value.Pixels[i * 4 + 3]));
    }

    [Fact]
    public void An_exif_orientation_is_not_applied_so_the_picture_keeps_its_stored_size_and_rows()
    {
        var plain = Picture(64, 32, SKEncodedImageFormat.Jpeg);
        // An APP1 segment right after the start marker: "Exif", a little-endian TIFF header, one entry, orientation 6 (turn 90°).
        byte[] exif =
        [
            0xFF, 0xE1, 0x00, 0x22, (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0,
            (byte)'I', (byte)'I', 0x2A, 0x00, 0x08, 0x00, 0x00, 0x00,
            0x01, 0x00, 0x12, 0x01, 0x03, 0x00, 0x01, 0x00, 0x00, 0x00, 0x06, 0x00, 0x00, 0x00,
            0x00, 0x00, 0x00, 0x00,
        ];
        var rotated = plain[..2].Concat(exif).Concat(plain[2..]).ToArray();
        using (var codec = SKCodec.Create(SKData.CreateCopy(rotated)))
            Assert.Equal(SKEncodedOrigin.RightTop, codec.EncodedOrigin);

        var decoded = ImageDecoder.DecodeRgba(rotated);

        Assert.NotNull(decoded);
        Assert.Equal((64, 32), (decoded.Value.Width, decoded.Value.Height));
        Assert.Equal(ImageDecoder.DecodeRgba(plain)!.Value.Pixels, decoded.Value.Pixels);
    }

    public static TheoryData<string> BrokenJpegs => new() { "truncated in the scan", "header only", "scan overwritten", "start marker only", "not a picture after the marker" };

    private static byte[] Broken(string how)
    {
        var jpeg = Picture(640, 320, SKEncodedImageFormat.Jpeg);
        switch (how)
        {
            case "truncated in the scan": return jpeg[..(jpeg.Length / 2)];
            case "header only": return jpeg[..400];
            case "scan overwritten":
                var damaged = (byte[])jpeg.Clone();
                new Random(3).NextBytes(damaged.AsSpan(jpeg.Length / 3, 2000));
                return damaged;
            case "start marker only": return [0xFF, 0xD8, 0xFF];
            default: return [0xFF, 0xD8, 0xFF, .. "no picture here"u8];
        }
    }

    [Theory]
    [MemberData(nameof(BrokenJpegs))]
    public void A_broken_jpeg_gives_what_skia_makes_of_it_without_throwing(string how)
    {
        var bytes = Broken(how);

        var engine = ImageDecoder.DecodeRgba(bytes);
        var skia = ImageDecoder.DecodeWithSkia(bytes);

        Assert.Equal(skia.HasValue, engine.HasValue);
        if (engine is { } image) Assert.Equal(skia!.Value.Pixels, image.Pixels);
        if (how is "start marker only" or "not a picture after the marker") Assert.Null(engine);
    }

    // A damaged JPEG goes to both decoders in turn; a header that claims a large picture made each take its own array of
    // that size (a 55-byte file held 1 GB for a moment, found by fuzzing), so the second fills the array of the first.
    [Theory]
    [InlineData("truncated in the scan")]
    [InlineData("scan overwritten")]
    public void A_damaged_jpeg_is_decoded_into_one_array_of_its_size(string how)
    {
        Assert.True(TurboJpeg.IsAvailable, "libjpeg-turbo is not installed");
        var bytes = Broken(how);
        ImageDecoder.DecodeRgba(bytes);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var image = ImageDecoder.DecodeRgba(bytes);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(image);
        Assert.InRange(allocated, 640 * 320 * 4, 640 * 320 * 4 * 3 / 2);
    }

    // The first two fit in no array; the others do, but a 42-byte file of the third asked for 1.8 GB twice (found by fuzzing).
    [Theory]
    [InlineData(60000, 60000)]
    [InlineData(65535, 32768)]
    [InlineData(7952, 55551)]
    [InlineData(16385, 8192)]
    public void A_jpeg_whose_header_claims_a_picture_too_big_for_memory_gives_no_image(int width, int height)
    {
        var jpeg = Picture(64, 32, SKEncodedImageFormat.Jpeg);
        // The frame header (SOF0 or SOF2) holds the height, then the width, as big-endian 16-bit numbers.
        var sof = Enumerable.Range(2, jpeg.Length - 10).First(i => jpeg[i] == 0xFF && jpeg[i + 1] is 0xC0 or 0xC2);
        jpeg[sof + 5] = (byte)(height >> 8);
        jpeg[sof + 6] = (byte)height;
        jpeg[sof + 7] = (byte)(width >> 8);
        jpeg[sof + 8] = (byte)width;

        Assert.Null(TurboJpeg.DecodeRgba(jpeg));
        Assert.Null(ImageDecoder.DecodeRgba(jpeg));
    }

    /// <summary>A small PNG whose header claims <paramref name="width"/> × <paramref name="height"/>: its rows end early.</summary>
    private static byte[] PngClaiming(int width, int height)
    {
        var png = Picture(64, 32, SKEncodedImageFormat.Png);
        // IHDR is the first chunk: width and height as big-endian 32-bit numbers at 16 and 20, its CRC-32 after its 13 bytes
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        return png;
    }

    [Theory]
    [InlineData(16385, 8192)]
    [InlineData(8192, 16385)]
    [InlineData(65535, 65535)]
    public void A_png_whose_header_claims_more_pixels_than_a_picture_may_have_gives_no_image(int width, int height)
    {
        Assert.Null(ImageDecoder.DecodeRgba(PngClaiming(width, height)));
    }

    [Fact]
    public void A_png_of_the_most_pixels_a_picture_may_have_still_decodes()
    {
        var decoded = ImageDecoder.DecodeRgba(PngClaiming(16384, 8192));

        Assert.Equal((16384, 8192), (decoded?.Width, decoded?.Height));
    }

    // Other formats the library reads: a GIF, and the 12 bytes the fuzzer found, a wireless bitmap whose header of two
    // numbers claims 10468 x 12503 pixels, the library's to allocate without a check.
    [Theory]
    [InlineData("R0lGODlhAQABAIAAAP///wAAACwAAAAAAQABAAACAkQBADs=")]
    [InlineData("AADRZOFXAADwAXNC")]
    public void A_picture_that_is_neither_jpeg_nor_png_gives_no_image(string base64)
    {
        Assert.Null(ImageDecoder.DecodeRgba(Convert.FromBase64String(base64)));
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    [Fact]
    public void A_png_keeps_its_exact_straight_alpha_pixels()
    {
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40, 200, 100, 50, 1, 7, 7, 7, 255];
        var info = new SKImageInfo(3, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        rgba.CopyTo(bitmap.GetPixelSpan());
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);

        var decoded = ImageDecoder.DecodeRgba(data.ToArray());

        Assert.NotNull(decoded);
        Assert.Equal((3, 2), (decoded.Value.Width, decoded.Value.Height));
        Assert.Equal(rgba, decoded.Value.Pixels);
    }

    [Fact]
    public void Jpegs_decoded_on_many_threads_at_once_each_get_their_own_pixels()
    {
        var files = Enumerable.Range(1, 4).Select(seed => Picture(800 + seed * 16, 400, SKEncodedImageFormat.Jpeg, seed: seed)).ToArray();
        var expected = files.Select(f => ImageDecoder.DecodeRgba(f)!.Value.Pixels).ToArray();

        var results = new byte[32][];
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => results[i] = ImageDecoder.DecodeRgba(files[i % files.Length])!.Value.Pixels);

        for (var i = 0; i < results.Length; i++) Assert.Equal(expected[i % files.Length], results[i]);
    }

    /// <summary>Lengths below, at and past the machine's vector width, so that both the wide loop and the tail run.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(17)]
    [InlineData(67)]
    public void Making_pixels_opaque_sets_every_alpha_to_full_and_keeps_the_colours(int count)
    {
        var pixels = new byte[count * 4];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 % 251);
        var before = pixels.ToArray();

        ImageDecoder.MakeOpaque(pixels);

        for (var i = 0; i < pixels.Length; i++) Assert.Equal(i % 4 == 3 ? (byte)255 : before[i], pixels[i]);
    }
}
