using Palimpsest.Platform.Rendering;
using SkiaSharp;

namespace Palimpsest.Platform.Tests.Rendering;

public sealed class TextureFormatTests : IDisposable
{
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    [Theory]
    [InlineData(TextureFormat.Rgba32, 5, 3, 60)]
    [InlineData(TextureFormat.Alpha8, 5, 3, 15)]
    [InlineData(TextureFormat.Alpha8, 1024, 1024, 1024 * 1024)]
    public void A_texture_holds_the_bytes_of_its_format(TextureFormat format, int width, int height, int bytes)
    {
        var texture = new Texture(width, height, format);

        Assert.Equal(format, texture.Format);
        Assert.Equal(bytes, texture.Pixels.Length);
        texture.Resize(2, 2);
        Assert.Equal(4 * bytes / (width * height), texture.Pixels.Length);
    }

    [Theory]
    [InlineData(TextureFormat.Rgba32, 16, true)]
    [InlineData(TextureFormat.Rgba32, 4, false)]
    [InlineData(TextureFormat.Alpha8, 4, true)]
    [InlineData(TextureFormat.Alpha8, 16, false)]
    public void New_pixels_must_match_the_format_and_size(TextureFormat format, int bytes, bool taken)
    {
        var texture = new Texture(2, 2, format);
        var version = texture.Version;
        var pixels = new byte[bytes];

        if (taken)
        {
            texture.SetPixels(pixels);
            Assert.Same(pixels, texture.Pixels);
            Assert.True(texture.Version > version);
        }
        else
        {
            Assert.Throws<ArgumentException>(() => texture.SetPixels(pixels));
            Assert.Equal(version, texture.Version);
        }
    }

    [Fact]
    public void A_single_channel_texture_that_loads_a_picture_becomes_rgba()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(3, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(10, 200, 30, 255));
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        var texture = new Texture(8, 8, TextureFormat.Alpha8);
        var version = texture.Version;

        Assert.True(texture.LoadImage(png.ToArray()));

        Assert.Equal((TextureFormat.Rgba32, 3, 2, 24), (texture.Format, texture.Width, texture.Height, texture.Pixels.Length));
        Assert.Equal(new byte[] { 10, 200, 30, 255 }, texture.Pixels[..4]);
        Assert.True(texture.Version > version);
        Assert.False(texture.LoadImage([1, 2, 3]));
        Assert.Equal(TextureFormat.Rgba32, texture.Format);
    }

    [Fact]
    public void A_single_channel_texture_saved_as_png_keeps_its_coverage_as_alpha()
    {
        var texture = new Texture(4, 1, TextureFormat.Alpha8);
        texture.SetPixels([0, 64, 200, 255]);

        var decoded = ImageDecoder.DecodeRgba(ImageEncoder.EncodePng(texture));

        Assert.NotNull(decoded);
        Assert.Equal((4, 1), (decoded.Value.Width, decoded.Value.Height));
        Assert.Equal(new byte[] { 0, 64, 200, 255 }, Enumerable.Range(0, 4).Select(i => decoded.Value.Pixels[i * 4 + 3]).ToArray());
    }
}
