using Palimpsest.Platform.Rendering;
using Raylib_cs;
using Texture = Palimpsest.Platform.Rendering.Texture;

namespace Palimpsest.Platform.Desktop;

/// <summary>The GPU copy of a texture: uploaded when first drawn, refreshed when its pixels change, freed with the texture.</summary>
internal sealed class GpuTexture : IDisposable
{
    private readonly int generation = GpuContext.Generation;
    private Texture2D texture;
    private int version;

    private GpuTexture(Texture source) => Upload(source);

    /// <summary>The texture ready to draw; null when it was destroyed or holds no pixels.</summary>
    public static Texture2D? For(Texture? source)
    {
        if (source is null || source.IsDestroyed || source.Pixels.Length == 0) return null;
        if (source.GpuHandle is GpuTexture gpu && gpu.generation == GpuContext.Generation)
        {
            if (gpu.version != source.Version) gpu.Upload(source);
            return gpu.texture;
        }
        var created = new GpuTexture(source);
        source.GpuHandle = created;
        return created.texture;
    }

    private unsafe void Upload(Texture source)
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

    public void Dispose() => Release();
}
