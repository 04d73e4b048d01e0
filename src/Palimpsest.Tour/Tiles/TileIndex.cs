using System.Text.Json;
using System.Text.Json.Nodes;

namespace Palimpsest.Tour.Tiles;

/// <summary>
/// The index of a tile file ("index.json"): the tile size, the face size of every level from the coarsest (level 0, one
/// tile a face) to the finest, each level the next one halved and rounded up, the size of the panorama the faces were
/// made from, and the faces' orientation. A tile (face, level, x, y) covers the face's pixels from (x, y) × tile size; the
/// last tile of a row or column is smaller when the face size is not a multiple of the tile size.
/// </summary>
public sealed record TileIndex(int TileSize, IReadOnlyList<int> FaceSizes, int SourceWidth, int SourceHeight, string? SourceHash = null)
{
    public const string EntryName = "index.json";
    public const string FormatName = "palimpsest-cube-tiles";
    public const int Version = 1;
    public const int MinTileSize = 16;
    public const int MaxTileSize = 4096;
    public const int MaxFaceSize = 16384;
    public const int MaxSourceSide = 65536;

    /// <summary>The face sizes of a pyramid whose finest faces are <paramref name="finestFaceSize"/> wide, coarsest first.</summary>
    public static IReadOnlyList<int> LevelSizes(int finestFaceSize, int tileSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(finestFaceSize, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(tileSize, MinTileSize);
        var sizes = new List<int> { finestFaceSize };
        while (sizes[^1] > tileSize) sizes.Add((sizes[^1] + 1) / 2);
        sizes.Reverse();
        return sizes;
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public int Levels => FaceSizes.Count;

    /// <summary>Tiles along one side of a face at a level.</summary>
    public int TilesAcross(int level) => (FaceSizes[level] + TileSize - 1) / TileSize;

    /// <summary>The name of a tile's entry in the file.</summary>
    public static string TileEntry(CubeFace face, int level, int x, int y) => $"f{(int)face}/l{level}/{x}_{y}.jpg";

    /// <summary>Every tile, face by face, each face's levels coarsest first, row by row: the order the tiles are made in
    /// (one face at a time, in bounded memory) and stored in.</summary>
    public IEnumerable<(CubeFace Face, int Level, int X, int Y)> Tiles()
    {
        for (var face = 0; face < 6; face++)
            for (var level = 0; level < Levels; level++)
                for (var y = 0; y < TilesAcross(level); y++)
                    for (var x = 0; x < TilesAcross(level); x++)
                        yield return ((CubeFace)face, level, x, y);
    }

    public byte[] ToJson()
    {
        var source = new JsonObject { ["width"] = SourceWidth, ["height"] = SourceHeight };
        if (SourceHash is not null) source["sha256"] = SourceHash;
        var json = new JsonObject
        {
            ["format"] = FormatName,
            ["version"] = Version,
            ["tileSize"] = TileSize,
            ["tileType"] = "image/jpeg",
            ["faceSizes"] = new JsonArray(FaceSizes.Select(s => (JsonNode)s).ToArray()),
            ["source"] = source,
            ["faces"] = new JsonArray("+X", "-X", "+Y", "-Y", "+Z", "-Z"),
            ["orientation"] = CubeMap.Convention,
        };
        return JsonSerializer.SerializeToUtf8Bytes(json, Indented);
    }

    /// <summary>Reads an index, refusing one that is not of this format or whose levels do not halve down to one tile.</summary>
    public static TileIndex Parse(ReadOnlySpan<byte> bytes)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 8, AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            throw new TileFileException($"the tile index is not JSON: {e.Message}");
        }
        if (root is not JsonObject o) throw new TileFileException("the tile index is not a JSON object");
        if (Text(o, "format") != FormatName) throw new TileFileException($"the tile index's \"format\" is not \"{FormatName}\"");
        var version = Whole(o, "version", 1, int.MaxValue);
        if (version != Version) throw new TileFileException($"the tile index is of version {version}; this reader knows version {Version}");
        if (Text(o, "tileType") != "image/jpeg") throw new TileFileException("the tile index's \"tileType\" is not \"image/jpeg\"");
        var tileSize = Whole(o, "tileSize", MinTileSize, MaxTileSize);
        if (o["faceSizes"] is not JsonArray levels || levels.Count is < 1 or > 16)
            throw new TileFileException("the tile index's \"faceSizes\" is not an array of 1 to 16 levels");
        var sizes = new int[levels.Count];
        for (var i = 0; i < sizes.Length; i++)
            sizes[i] = levels[i] is JsonValue v && v.TryGetValue(out long s) && s is >= 1 and <= MaxFaceSize
                ? (int)s
                : throw new TileFileException($"the tile index's face size of level {i} is not a whole number from 1 to {MaxFaceSize}");
        if (sizes[0] > tileSize) throw new TileFileException($"level 0's faces ({sizes[0]} pixels) are larger than one tile ({tileSize})");
        for (var i = 1; i < sizes.Length; i++)
        {
            if (sizes[i] <= tileSize) throw new TileFileException($"level {i}'s faces ({sizes[i]} pixels) fit one tile, as level 0's do");
            if ((sizes[i] + 1) / 2 != sizes[i - 1])
                throw new TileFileException($"level {i - 1}'s faces ({sizes[i - 1]} pixels) are not level {i}'s ({sizes[i]}) halved");
        }
        if (o["source"] is not JsonObject source) throw new TileFileException("the tile index has no \"source\" object");
        var hash = source["sha256"] is null ? null : Text(source, "sha256") ?? throw new TileFileException("the source's \"sha256\" is not text");
        return new TileIndex(tileSize, sizes, Whole(source, "width", 1, MaxSourceSide), Whole(source, "height", 1, MaxSourceSide), hash);
    }

    private static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static int Whole(JsonObject o, string key, int min, int max) =>
        o[key] is JsonValue v && v.TryGetValue(out long n) && n >= min && n <= max
            ? (int)n
            : throw new TileFileException($"the tile index's \"{key}\" is not a whole number from {min} to {max}");
}
