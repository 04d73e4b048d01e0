using Palimpsest.Platform.Rendering;
using Raylib_cs;
using Texture = Palimpsest.Platform.Rendering.Texture;

namespace Palimpsest.Platform.Desktop;

/// <summary>The GPU copy of a texture: uploaded when first drawn, refreshed when its pixels change, freed with the texture.</summary>
/// <remarks>
/// Where the driver's functions can be called directly (<see cref="GlTextures.Available"/>), a mipmapped texture's smaller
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
    public static UploadBudget Budget { get; } = new();

    /// <summary>Counts the pixels that uploads let go of; the window host gives their memory back once a scene's are up.</summary>
    public static FreedPixelsCollection Freed { get; } = new();

    /// <summary>The texture ready to draw; null when it was destroyed, holds no pixels, or is still on its way up because
    /// earlier frames' budgets were spent. A changed texture is drawn as it was until a later frame has sent the change.</summary>
    public static Texture2D? For(Texture? source)
    {
        if (source is null || source.IsDestroyed || !source.HasImage) return null;
        if (source.PixelsReleased) return Current(source);
        return Of(source).Refresh(source);
    }

    /// <summary>The copy of a texture whose pixels only the graphics side holds: nothing is left to send, so it is the copy
    /// made under this window, or none.</summary>
    private static Texture2D? Current(Texture source) =>
        source.GpuHandle is GpuTexture gpu && gpu.generation == GpuContext.Generation ? gpu.Drawable : null;

    private static GpuTexture Of(Texture source)
    {
        if (source.GpuHandle is not GpuTexture gpu || gpu.generation != GpuContext.Generation)
        {
            gpu = new GpuTexture();
            source.GpuHandle = gpu;
        }
        return gpu;
    }

    /// <summary>Reserves the GPU storage of a mipmapped texture on its way up, if this frame's budget allows it, without
    /// sending any of its rows: the renderer calls it for everything it is about to draw, so that the storage of every new
    /// texture, the dear part on a software rasteriser, is made in the frames before its rows start to fill others.</summary>
    public static void Reserve(Texture? source)
    {
        if (source is null || source.IsDestroyed || source.Pixels.Length == 0) return;
        var gpu = Of(source);
        if (gpu.PendingFor(source) is { } upload) upload.Reserve(Budget);
    }

    /// <summary>The level upload that brings this texture up to date, started if it needs one and has none; null when the
    /// copy on the GPU is current or the texture goes up whole.</summary>
    private LevelUpload? PendingFor(Texture source)
    {
        if (pending is { } upload)
        {
            if (upload.Version == source.Version) return upload;
            // the pixels changed while on their way up: start again from the new ones
            upload.Dispose();
            pending = null;
        }
        if (texture.Id != 0 && version == source.Version) return null;
        if (!source.Mipmaps || !GlTextures.Available) return null;
        pending = new LevelUpload(source);
        return pending;
    }

    private Texture2D? Refresh(Texture source)
    {
        if (PendingFor(source) is { } upload)
        {
            if (!upload.Continue(Budget)) return Drawable;
            pending = null;
            Release();
            texture = upload.Finish(source);
            version = upload.Version;
            Uploaded(source, version);
            return texture;
        }
        if (texture.Id != 0 && version == source.Version) return texture;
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
                if (source.Format == TextureFormat.Alpha8 && GlTextures.Available) GlTextures.SampleAsCoverage(texture.Id);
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
        Uploaded(source, version);
    }

    private static void Uploaded(Texture source, int version)
    {
        var bytes = source.Pixels.LongLength;
        source.Uploaded(version);
        if (source.PixelsReleased) Freed.Released(bytes);
    }

    // raylib samples a grayscale texture as (r, r, r, 1): it is made to sample as (1, 1, 1, r) where the driver can be
    // called (GlTextures), and elsewhere the UI pass reads the coverage from r with its own shader.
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
