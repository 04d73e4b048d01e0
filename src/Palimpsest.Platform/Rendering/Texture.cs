using Palimpsest.Platform.Assets;

namespace Palimpsest.Platform.Rendering;

/// <summary>An image held as pixels on the CPU; the window host uploads it when it is first drawn, and from then on the
/// graphics side alone holds the pixels unless <see cref="KeepPixels"/> says they are read or edited again.</summary>
/// <remarks>Rows run from the top of the image down, four bytes a pixel (R, G, B, A, straight alpha), or one coverage
/// byte a pixel in <see cref="TextureFormat.Alpha8"/>. Loading an image makes the texture RGBA.</remarks>
public sealed class Texture : Asset
{
    public Texture(int width, int height, string name = "Texture") : this(width, height, TextureFormat.Rgba32, name)
    {
    }

    public Texture(int width, int height, TextureFormat format, string name = "Texture") : base(name)
    {
        Format = format;
        Resize(width, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; private set; }
    /// <summary>The pixels; empty once <see cref="PixelsReleased"/>, when only the graphics side has them.</summary>
    public byte[] Pixels { get; private set; } = [];

    /// <summary>True once the graphics side holds the current pixels and managed memory has let go of them.</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>Whether there is an image to draw: pixels here, or on the graphics side only.</summary>
    public bool HasImage => Pixels.Length > 0 || PixelsReleased;

    /// <summary>Keeps the pixels in managed memory after the upload, for a texture that is edited in place or read back;
    /// turned off once they are no longer needed, it lets go of pixels the graphics side already holds.</summary>
    public bool KeepPixels
    {
        get => keepPixels;
        set
        {
            keepPixels = value;
            if (!value && uploadedVersion == Version) ReleasePixels();
        }
    }

    private bool keepPixels;
    private int uploadedVersion = -1;

    public int BytesPerPixel => Format == TextureFormat.Alpha8 ? 1 : 4;

    /// <summary>Rises at every change of the pixels, so that the GPU copy knows when to refresh.</summary>
    public int Version { get; private set; }

    public bool Mipmaps { get; set; } = true;
    public bool Repeat { get; set; }

    /// <summary>GPU-side state owned by the window host; released when the texture is destroyed.</summary>
    public IDisposable? GpuHandle { get; set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1 × 1.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * BytesPerPixel];
        Changed();
    }

    /// <summary>Decodes JPEG or PNG bytes into this texture, which takes the image's size; false when the bytes are no image.</summary>
    public bool LoadImage(ReadOnlySpan<byte> encoded)
    {
        var decoded = ImageDecoder.DecodeRgba(encoded);
        if (decoded is null) return false;
        (Width, Height, Pixels) = decoded.Value;
        Format = TextureFormat.Rgba32;
        Changed();
        return true;
    }

    /// <summary>Takes a decoded image of any size as the texture's pixels, without a copy.</summary>
    public void SetImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1 × 1.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel array does not match the image's size.", nameof(rgba));
        (Width, Height, Pixels, Format) = (width, height, rgba, TextureFormat.Rgba32);
        Changed();
    }

    /// <summary>Replaces the pixels, in the texture's own format and size.</summary>
    public void SetPixels(byte[] pixels)
    {
        if (pixels.Length != Width * Height * BytesPerPixel)
            throw new ArgumentException("The pixel array does not match the texture's size.", nameof(pixels));
        Pixels = pixels;
        Changed();
    }

    /// <summary>Marks the pixels changed after they were edited in place.</summary>
    public void Apply() => Changed();

    /// <summary>The window host: the graphics side now holds version <paramref name="version"/> of the pixels, which
    /// managed memory lets go of unless they are to be kept or have changed since.</summary>
    public void Uploaded(int version)
    {
        uploadedVersion = version;
        if (!keepPixels && version == Version) ReleasePixels();
    }

    private void ReleasePixels()
    {
        if (Pixels.Length == 0) return;
        Pixels = [];
        PixelsReleased = true;
    }

    private void Changed()
    {
        PixelsReleased = false;
        Version++;
    }

    protected override void OnDestroyed()
    {
        GpuHandle?.Dispose();
        GpuHandle = null;
        Pixels = [];
        PixelsReleased = false;
    }
}
