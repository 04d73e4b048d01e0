using Palimpsest.Platform.Rendering;
using Raylib_cs;
using Texture = Palimpsest.Platform.Rendering.Texture;

namespace Palimpsest.Platform.Desktop;

/// <summary>The GPU copy of a texture: uploaded when first drawn, refreshed when its pixels change, freed with the texture.</summary>
/// <remarks>
/// Where the driver's functions can be called directly (<see cref="GlLevels.Available"/>), a mipmapped texture's smaller
/// levels are worked out on a worker thread and the levels go up whole, over as many frames as the
/// <see cref="Budget"/> needs, so that no frame builds a 4096 × 2048 chain on the GPU driver's time; it is drawn once all
/// of it is up. Elsewhere, and for textures without mipmaps, the whole texture goes up at once when the budget allows.
/// </remarks>
internal sealed class GpuTexture : IDisposable
{
    private readonly int generation = GpuContext.Generation;
    private Texture2D texture;
    private int version;
    private LevelUpload? pending;

    private GpuTexture() { }

    /// <summary>Shared by every draw of the window's frame; the window host begins it each frame.</summary>
    public static UploadBudget Budget { get; set; } = new();

    /// <summary>The texture ready to draw; null when it was destroyed, holds no pixels, or is still on its way up because
    /// earlier frames' budgets were spent. A changed texture is drawn as it was until a later frame has sent the change.</summary>
    public static Texture2D? For(Texture? source)
    {
        if (source is null || source.IsDestroyed || source.Pixels.Length == 0) return null;
        if (source.GpuHandle is not GpuTexture gpu || gpu.generation != GpuContext.Generation)
        {
            gpu = new GpuTexture();
            source.GpuHandle = gpu;
        }
        return gpu.Refresh(source);
    }

    private Texture2D? Refresh(Texture source)
    {
        if (pending is { } upload)
        {
            if (upload.Version != source.Version)
            {
                // the pixels changed while on their way up: start again from the new ones
                upload.Dispose();
                pending = null;
            }
            else
            {
                if (!upload.Continue(Budget)) return Drawable;
                pending = null;
                Release();
                texture = upload.Finish(source);
                version = source.Version;
                return texture;
            }
        }
        if (texture.Id != 0 && version == source.Version) return texture;
        if (source.Mipmaps && GlLevels.Available)
        {
            pending = new LevelUpload(source);
            return Drawable;
        }
        if (!Budget.TryTake(source)) return Drawable;
        UploadWhole(source);
        return texture;
    }

    /// <summary>The copy already up, if any, while a newer one is on its way.</summary>
    private Texture2D? Drawable => texture.Id != 0 ? texture : null;

    private unsafe void UploadWhole(Texture source)
    {
        var sameSize = texture.Id != 0 && texture.Width == source.Width && texture.Height == source.Height
            && (texture.Mipmaps > 1) == source.Mipmaps && texture.Format == FormatOf(source);
        fixed (byte* pixels = source.Pixels)
        {
            if (sameSize)
            {
                Raylib.UpdateTexture(texture, pixels);
            }
            else
            {
                Release();
                var image = new Image
                {
                    Data = pixels,
                    Width = source.Width,
                    Height = source.Height,
                    Mipmaps = 1,
                    Format = FormatOf(source),
                };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        if (source.Mipmaps)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(texture, source.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        version = source.Version;
    }

    // raylib samples a grayscale texture as (r, r, r, 1): the UI pass reads the coverage from r with its own shader.
    private static PixelFormat FormatOf(Texture source) =>
        source.Format == TextureFormat.Alpha8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;

    private void Release()
    {
        if (texture.Id != 0 && GpuContext.IsCurrent(generation)) Raylib.UnloadTexture(texture);
        texture = default;
    }

    public void Dispose()
    {
        pending?.Dispose();
        pending = null;
        Release();
    }
}
