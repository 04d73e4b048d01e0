using Palimpsest.Pack.Tiles;
using Palimpsest.Tour.Tiles;

namespace Palimpsest.Pack.Authoring;

/// <summary>
/// Makes the files of the panoramas wider than the app's texture before a build places them: each such sphere's
/// "/panorama" becomes the 4096 × 2048 texture, and "/tiles" and "/preview" are added. The files are made in a folder of
/// their own that goes with this object. A panorama whose tile file in the previous pack was made from the same source
/// (its index keeps the source's hash) takes the previous pack's three files instead of being tiled again.
/// </summary>
internal sealed class TiledSpheres : IDisposable
{
    public const string TilesKey = "/tiles";
    public const string PreviewKey = "/preview";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "palimpsest-tiling-" + Guid.NewGuid().ToString("N"));

    public IReadOnlyDictionary<string, SourceFile> Files { get; private set; } = new Dictionary<string, SourceFile>();

    /// <summary>How many panoramas were tiled anew, and how many took the previous pack's tiles.</summary>
    public (int Made, int Kept) Count { get; private set; }

    public static TiledSpheres Make(Tour tour, IReadOnlyDictionary<string, SourceFile> files, PreviousPack previous)
    {
        var tiled = new TiledSpheres();
        var all = new Dictionary<string, SourceFile>(files, StringComparer.Ordinal);
        int made = 0, kept = 0;
        for (var g = 0; g < tour.Groups.Count; g++)
            for (var s = 0; s < tour.Groups[g].Spheres.Count; s++)
            {
                var pointer = tour.Groups[g].Spheres[s].Pointer;
                var panorama = files[pointer + "/panorama"];
                if (!PanoramaTiler.NeedsTiles(PictureWidth(panorama.FullPath))) continue;
                var result = Previous(previous, previous.Sphere(g, s), panorama.Hash);
                if (result is null) made++;
                else kept++;
                result ??= PanoramaTiler.Make(panorama.FullPath, Path.Combine(tiled.folder, $"{g}-{s}"), panorama.Hash);
                all[pointer + "/panorama"] = Source(result.TexturePath);
                all[pointer + TilesKey] = Source(result.TilesPath);
                all[pointer + PreviewKey] = Source(result.PreviewPath);
            }
        tiled.Files = all;
        tiled.Count = (made, kept);
        return tiled;
    }

    // The previous pack's files for the sphere at this position, when its tile file was made from this very source.
    private static TiledPanorama? Previous(PreviousPack previous, System.Text.Json.Nodes.JsonNode? sphere, string sourceHash)
    {
        var tiles = PreviousPack.Field(sphere, "tiles");
        if (previous.PathOf(PreviousPack.Field(tiles, "file")) is not { } tilesPath ||
            previous.PathOf(PreviousPack.Field(tiles, "preview")) is not { } previewPath ||
            previous.PathOf(PreviousPack.Field(sphere, "texture")) is not { } texturePath) return null;
        try
        {
            using var file = TileFile.Open(tilesPath);
            return file.Index.SourceHash == sourceHash && file.Index.TileSize == PanoramaTiler.TileSize
                ? new TiledPanorama(texturePath, tilesPath, previewPath, file.Index)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static int PictureWidth(string path)
    {
        using var image = NetVips.Image.NewFromFile(path);
        return image.Width;
    }

    private static SourceFile Source(string path) =>
        new(path, ContentHash.OfFile(path) ?? throw new IOException($"{path} cannot be read"), new FileInfo(path).Length, Path.GetExtension(path));

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
