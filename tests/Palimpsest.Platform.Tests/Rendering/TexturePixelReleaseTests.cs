using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.Tests.Rendering;

/// <summary>Once the graphics side holds a texture's pixels, managed memory lets go of them, unless they are still needed.</summary>
public sealed class TexturePixelReleaseTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    private static Texture Picture(bool keep = false)
    {
        var texture = new Texture(1, 1, "picture") { KeepPixels = keep };
        texture.SetImage(4, 2, new byte[4 * 2 * 4]);
        return texture;
    }

    [Fact]
    public void An_uploaded_picture_lets_go_of_its_pixels_and_still_has_its_image_and_size()
    {
        var texture = Picture();
        texture.Uploaded(texture.Version);

        Assert.Empty(texture.Pixels);
        Assert.True(texture.PixelsReleased);
        Assert.True(texture.HasImage);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
    }

    [Fact]
    public void Pixels_changed_after_the_upload_began_stay_until_their_own_upload()
    {
        var texture = Picture();
        var sent = texture.Version;
        texture.SetImage(2, 2, new byte[2 * 2 * 4]);
        texture.Uploaded(sent);

        Assert.Equal(16, texture.Pixels.Length);
        Assert.False(texture.PixelsReleased);
        texture.Uploaded(texture.Version);
        Assert.Empty(texture.Pixels);
    }

    [Fact]
    public void Kept_pixels_stay_after_the_upload_and_go_once_they_are_no_longer_kept()
    {
        var texture = Picture(keep: true);
        texture.Uploaded(texture.Version);
        Assert.Equal(32, texture.Pixels.Length);

        texture.KeepPixels = false;
        Assert.Empty(texture.Pixels);
        Assert.True(texture.HasImage);
    }

    [Fact]
    public void New_pixels_after_the_release_are_held_again_until_they_go_up()
    {
        var texture = Picture();
        texture.Uploaded(texture.Version);
        texture.SetImage(4, 2, new byte[4 * 2 * 4]);

        Assert.False(texture.PixelsReleased);
        Assert.Equal(32, texture.Pixels.Length);
    }

    [Fact]
    public void A_destroyed_texture_has_no_image()
    {
        var texture = Picture();
        texture.Uploaded(texture.Version);
        texture.Destroy();
        Assert.False(texture.HasImage);
    }
}
