using System.IO.Compression;
using Palimpsest.Tour.Tiles;

namespace Palimpsest.Pack.Tiles;

/// <summary>Writes a tile file: an uncompressed ZIP with the index first and the tiles in the index's order. JPEG tiles do
/// not shrink under deflate, and stored entries let a reader take one tile by its offset. Every entry has the same fixed
/// time, so the same tiles always make the same bytes and an unchanged panorama keeps its revision.</summary>
public sealed class TileFileWriter : IDisposable
{
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly ZipArchive archive;
    private readonly IEnumerator<(CubeFace Face, int Level, int X, int Y)> expected;

    public TileFileWriter(Stream stream, TileIndex index)
    {
        archive = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
        Add(TileIndex.EntryName, index.ToJson());
        expected = index.Tiles().GetEnumerator();
    }

    /// <summary>Adds the next tile; tiles come in the index's order (<see cref="TileIndex.Tiles"/>).</summary>
    public void Add(CubeFace face, int level, int x, int y, ReadOnlySpan<byte> jpeg)
    {
        if (!expected.MoveNext() || expected.Current != (face, level, x, y))
            throw new InvalidOperationException($"tile {TileIndex.TileEntry(face, level, x, y)} comes out of the index's order");
        if (jpeg.Length > TileFile.MaxTileBytes) throw new InvalidOperationException($"tile {TileIndex.TileEntry(face, level, x, y)} is {jpeg.Length} bytes");
        Add(TileIndex.TileEntry(face, level, x, y), jpeg);
    }

    /// <summary>Writes the ZIP's directory; throws when tiles the index names were not added.</summary>
    public void Complete()
    {
        if (expected.MoveNext()) throw new InvalidOperationException($"tile {TileIndex.TileEntry(expected.Current.Face, expected.Current.Level, expected.Current.X, expected.Current.Y)} was not added");
        archive.Dispose();
    }

    public void Dispose()
    {
        expected.Dispose();
        archive.Dispose();
    }

    private void Add(string name, ReadOnlySpan<byte> bytes)
    {
        var entry = archive.CreateEntry(name, CompressionLevel.NoCompression);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
