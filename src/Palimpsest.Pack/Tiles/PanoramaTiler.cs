using NetVips;
using Palimpsest.Tour.Tiles;

namespace Palimpsest.Pack.Tiles;

/// <summary>
/// Turns a panorama wider than the app's texture into a cube-map pyramid in one tile file, with the 4096 × 2048 texture
/// that an app knowing nothing of tiles shows, and a 1024 × 512 preview. The texture and the preview are made by libvips'
/// shrink-on-load, reading the source in order; the faces are made one at a time from the source opened for random
/// access, which libvips decodes into a temporary file of its own (not into memory) when it is large, so that memory
/// holds one face's levels at most.
/// </summary>
public static class PanoramaTiler
{
    /// <summary>Panoramas wider than this are tiled; narrower ones are the texture as they are.</summary>
    public const int TextureWidth = 4096;
    public const int PreviewWidth = 1024;
    public const int TileSize = 512;
    /// <summary>The widest source tiled: its faces are 8192 pixels wide.</summary>
    public const int MaxSourceWidth = 32768;
    public const int TextureQuality = 90;
    public const int TileQuality = 85;
    public const int PreviewQuality = 80;

    public static bool NeedsTiles(int width) => width > TextureWidth;

    /// <summary>The finest faces' size: a quarter of the panorama's width, so that a face's middle has the panorama's
    /// own pixel density.</summary>
    public static int FaceSize(int sourceWidth) => Math.Min((sourceWidth + 2) / 4, MaxSourceWidth / 4);

    /// <summary>Writes texture.jpg, tiles.zip and preview.jpg into <paramref name="outDir"/>.</summary>
    /// <param name="sourceHash">The source's content hash, kept in the index so that a rebuild can tell the tiles are current.</param>
    public static TiledPanorama Make(string sourcePath, string outDir, string? sourceHash = null, int tileSize = TileSize)
    {
        using (var header = Image.NewFromFile(sourcePath))
            if (header.Width > MaxSourceWidth)
                throw new ArgumentException($"the panorama is {header.Width} × {header.Height}; the widest tiled is {MaxSourceWidth} pixels", nameof(sourcePath));
        Directory.CreateDirectory(outDir);
        var texture = Path.Combine(outDir, "texture.jpg");
        var preview = Path.Combine(outDir, "preview.jpg");
        var tiles = Path.Combine(outDir, "tiles.zip");
        Shrunk(sourcePath, texture, TextureWidth, TextureQuality);
        Shrunk(sourcePath, preview, PreviewWidth, PreviewQuality);
        using var source = Image.NewFromFile(sourcePath, access: Enums.Access.Random);
        return new TiledPanorama(texture, tiles, preview, WriteTiles(source, tiles, sourceHash, tileSize));
    }

    /// <summary>Writes the tile file of an equirectangular picture, face by face.</summary>
    public static TileIndex WriteTiles(Image panorama, string path, string? sourceHash = null, int tileSize = TileSize)
    {
        using var source = Normalised(panorama);
        var index = new TileIndex(tileSize, TileIndex.LevelSizes(FaceSize(source.Width), tileSize), source.Width, source.Height, sourceHash);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var writer = new TileFileWriter(stream, index);
        for (var face = 0; face < 6; face++) WriteFace(writer, source, (CubeFace)face, index);
        writer.Complete();
        return index;
    }

    private static void WriteFace(TileFileWriter writer, Image source, CubeFace face, TileIndex index)
    {
        // the finest level is made once into memory; each coarser one is the next finer halved
        var levels = new Image[index.Levels];
        try
        {
            using (var lazy = CubeFaceImage.Make(source, face, index.FaceSizes[^1])) levels[^1] = lazy.CopyMemory();
            for (var level = index.Levels - 2; level >= 0; level--)
                levels[level] = Halved(levels[level + 1], index.FaceSizes[level]);
            for (var level = 0; level < index.Levels; level++)
            {
                var across = index.TilesAcross(level);
                var encoded = new byte[across * across][];
                var image = levels[level];
                Parallel.For(0, encoded.Length, t =>
                {
                    int x = t % across, y = t / across;
                    int left = x * index.TileSize, top = y * index.TileSize;
                    using var tile = image.Crop(left, top, Math.Min(index.TileSize, image.Width - left), Math.Min(index.TileSize, image.Height - top));
                    encoded[t] = Jpeg(tile, TileQuality);
                });
                for (var t = 0; t < encoded.Length; t++) writer.Add(face, level, t % across, t / across, encoded[t]);
            }
        }
        finally
        {
            foreach (var level in levels) level?.Dispose();
        }
    }

    private static Image Halved(Image finer, int size)
    {
        var scale = (double)size / finer.Width;
        var halved = finer.Resize(scale, vscale: scale);
        // the scaled size is rounded by libvips; the level's size is the halved one rounded up
        if (halved.Width != size || halved.Height != size)
        {
            var fitted = halved.Embed(0, 0, Math.Max(size, halved.Width), Math.Max(size, halved.Height), extend: Enums.Extend.Copy).Crop(0, 0, size, size);
            halved.Dispose();
            halved = fitted;
        }
        var kept = halved.CopyMemory();
        halved.Dispose();
        return kept;
    }

    private static void Shrunk(string sourcePath, string path, int width, int quality)
    {
        using var image = Normalised(Image.Thumbnail(sourcePath, width, height: width / 2, size: Enums.Size.Force));
        File.WriteAllBytes(path, Jpeg(image, quality));
    }

    /// <summary>Three bands of 8-bit sRGB: alpha over white, grey made colour.</summary>
    private static Image Normalised(Image image)
    {
        var result = image;
        if (result.HasAlpha()) result = result.Flatten(background: [255, 255, 255]);
        if (result.Bands < 3 || result.Interpretation != Enums.Interpretation.Srgb) result = result.Colourspace(Enums.Interpretation.Srgb);
        if (result.Format != Enums.BandFormat.Uchar) result = result.Cast(Enums.BandFormat.Uchar);
        return result;
    }

    private static byte[] Jpeg(Image image, int quality) =>
        image.JpegsaveBuffer(q: quality, optimizeCoding: true, keep: Enums.ForeignKeep.None);
}
