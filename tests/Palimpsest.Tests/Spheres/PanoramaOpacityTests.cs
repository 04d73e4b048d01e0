using Palimpsest.Platform.Rendering;
using SkiaSharp;
using static Palimpsest.Tests.Spheres.SpheresFixture;

namespace Palimpsest.Tests.Spheres;

/// <summary>A panorama is a photograph of the whole surroundings: whatever its file carries, it shows no holes.</summary>
public class PanoramaOpacityTests
{
    [Fact]
    public void A_png_panorama_with_transparent_pixels_is_shown_opaque_with_its_colours_kept()
    {
        using var scene = new SpheresHarness(folder =>
        {
            WriteManifest(folder, Group("A", Sphere(folder, "A", "1780", false)));
            WriteSeeThroughPng(folder + "/SphereGroups/A/Spheres/1780.png", 8, 4);
        });

        var texture = Assert.Single(scene.Group.textures);
        var pixels = texture.Pixels;
        Assert.Equal(8 * 4 * 4, pixels.Length);
        Assert.All(Enumerable.Range(0, pixels.Length / 4), i => Assert.Equal(255, pixels[i * 4 + 3]));
        // the colour under a half-transparent pixel is what the photograph holds there, not darkened towards black
        var halfSeen = (8 - 1) * 4;
        Assert.Equal((200, 120, 80), (pixels[halfSeen], pixels[halfSeen + 1], pixels[halfSeen + 2]));
    }

    [Fact]
    public void Pictures_that_are_not_panoramas_keep_their_transparency()
    {
        var path = Path.Combine(Path.GetTempPath(), "palimpsest-see-through-" + Guid.NewGuid().ToString("N") + ".png");
        WriteSeeThroughPng(path, 8, 4);
        try
        {
            var decoded = ImageDecoder.DecodeRgba(File.ReadAllBytes(path))!.Value;
            Assert.Contains(Enumerable.Range(0, decoded.Pixels.Length / 4), i => decoded.Pixels[i * 4 + 3] < 255);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Left half fully transparent, right half half-transparent, over one colour (stored unpremultiplied).</summary>
    private static void WriteSeeThroughPng(string path, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                bitmap.SetPixel(x, y, new SKColor(200, 120, 80, x < width / 2 ? (byte)0 : (byte)128));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
