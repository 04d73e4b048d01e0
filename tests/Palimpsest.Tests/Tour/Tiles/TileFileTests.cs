using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Palimpsest.Pack.Tiles;
using Palimpsest.Tour.Tiles;

namespace Palimpsest.Tests.Tour.Tiles;

public class TileFileTests
{
    // two levels: faces of 9 pixels (one tile) and of 17 (two by two tiles of 16, the last ones 1 pixel wide)
    private static readonly TileIndex Index = new(16, [9, 17], 68, 34, "abc");

    private static byte[] TileBytes(CubeFace face, int level, int x, int y, int length = 0) =>
        Encoding.ASCII.GetBytes($"tile {face} {level} {x} {y};".PadRight(length, '.'));

    private static byte[] Written(int tileLength = 0)
    {
        using var stream = new MemoryStream();
        using (var writer = new TileFileWriter(stream, Index))
        {
            foreach (var (face, level, x, y) in Index.Tiles()) writer.Add(face, level, x, y, TileBytes(face, level, x, y, tileLength));
            writer.Complete();
        }
        return stream.ToArray();
    }

    // A ZIP of the index and every tile, with one entry replaced or dropped (null) and each entry compressed as asked.
    private static byte[] Zip(Func<string, byte[]?>? replace = null, string? index = null, CompressionLevel level = CompressionLevel.NoCompression,
        string? extra = null)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string name, byte[]? bytes, CompressionLevel compression)
            {
                if (bytes is null) return;
                using var entry = zip.CreateEntry(name, compression).Open();
                entry.Write(bytes);
            }
            Add(TileIndex.EntryName, index is null ? Index.ToJson() : Encoding.UTF8.GetBytes(index), CompressionLevel.NoCompression);
            foreach (var (face, lv, x, y) in Index.Tiles())
            {
                var name = TileIndex.TileEntry(face, lv, x, y);
                Add(name, replace is null ? TileBytes(face, lv, x, y) : replace(name), name == "f0/l1/1_0.jpg" ? level : CompressionLevel.NoCompression);
            }
            if (extra is not null) Add(extra, [1, 2, 3], CompressionLevel.NoCompression);
        }
        return stream.ToArray();
    }

    private static TileFile Open(byte[] bytes) => TileFile.Open(new MemoryStream(bytes));

    [Fact]
    public void Every_tile_comes_back_as_it_was_written_with_the_index()
    {
        using var file = Open(Written());
        Assert.Equal((16, 68, 34, "abc"), (file.Index.TileSize, file.Index.SourceWidth, file.Index.SourceHeight, file.Index.SourceHash));
        Assert.Equal([9, 17], file.Index.FaceSizes);
        var json = System.Text.Json.Nodes.JsonNode.Parse(Index.ToJson())!;
        Assert.Equal(["+X", "-X", "+Y", "-Y", "+Z", "-Z"], json["faces"]!.AsArray().Select(f => (string)f!));
        Assert.Equal(CubeMap.Convention, (string)json["orientation"]!);
        Assert.Equal(6 * (1 + 4), Index.Tiles().Count());
        foreach (var (face, level, x, y) in Index.Tiles())
            Assert.Equal(TileBytes(face, level, x, y), file.ReadTile(face, level, x, y));
    }

    [Fact]
    public void A_tile_file_on_disk_is_read_from_several_threads_at_once()
    {
        var path = Path.Combine(Path.GetTempPath(), $"palimpsest-tiles-{Guid.NewGuid():N}.zip");
        File.WriteAllBytes(path, Written(tileLength: 3000));
        try
        {
            using var file = TileFile.Open(path);
            Parallel.ForEach(Enumerable.Repeat(Index.Tiles(), 8).SelectMany(t => t), tile =>
                Assert.Equal(TileBytes(tile.Face, tile.Level, tile.X, tile.Y, 3000), file.ReadTile(tile.Face, tile.Level, tile.X, tile.Y)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Opening_and_reading_one_tile_reads_the_directory_and_that_tile_alone()
    {
        var bytes = Written(tileLength: 20_000);
        var stream = new CountingStream(bytes);
        using var file = TileFile.Open(stream);
        var opened = stream.BytesRead;
        file.ReadTile(CubeFace.NegativeZ, 1, 1, 1);
        var tile = stream.BytesRead - opened;
        Assert.InRange(tile, 20_000, 20_000 + 30);
        // the directory of 31 entries and the index: a few kilobytes of a 600 kB file
        Assert.InRange(opened, 1, 8_000);
    }

    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "not a zip", "not a ZIP file" },
        { "cut short", "not a ZIP file" },
        { "no index", "has no \"index.json\"" },
        { "a compressed tile", "\"f0/l1/1_0.jpg\" is compressed (method 8)" },
        { "a missing tile", "lacks the tile \"f3/l1/0_1.jpg\"" },
        { "a tile placed outside the entries", "\"f0/l0/0_0.jpg\" lies outside" },
        { "a tile larger than a tile may be", "more than the 8388608" },
        { "an index that is not JSON", "not JSON" },
        { "an index of another format", "\"format\" is not \"palimpsest-cube-tiles\"" },
        { "an index of a later version", "of version 2" },
        { "an index whose level 0 needs several tiles", "level 0's faces (17 pixels) are larger than one tile (16)" },
        { "an index whose levels do not halve", "level 0's faces (8 pixels) are not level 1's (17) halved" },
        { "an index with a level too many", "level 1's faces (9 pixels) fit one tile" },
        { "an index with a face of no pixels", "face size of level 0 is not a whole number" },
        { "an index with a fractional tile size", "\"tileSize\" is not a whole number" },
        { "an index without its source", "no \"source\" object" },
        { "an index that is an array", "not a JSON object" },
        { "an index of PNG tiles", "\"tileType\" is not \"image/jpeg\"" },
        { "an index with a face too large", "face size of level 1 is not a whole number from 1 to 16384" },
        { "an index of 17 levels", "not an array of 1 to 16 levels" },
        { "an index whose source hash is a number", "\"sha256\" is not text" },
        { "an index with a key twice", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_tile_file_is_refused_with_what_is_wrong(string damage, string message)
    {
        var index = Encoding.UTF8.GetString(Index.ToJson());
        string Edited(string from, string to) => index.Contains(from, StringComparison.Ordinal) ? index.Replace(from, to, StringComparison.Ordinal) : throw new InvalidOperationException(from);
        var bytes = damage switch
        {
            "not a zip" => Encoding.ASCII.GetBytes(new string('x', 500)),
            "cut short" => Written()[..^30],
            "no index" => WithoutIndex(),
            "a compressed tile" => Zip(level: CompressionLevel.Optimal, replace: name => new byte[400]),
            "a missing tile" => Zip(name => name == "f3/l1/0_1.jpg" ? null : [1]),
            "a tile placed outside the entries" => MovedFirstTile(),
            "a tile larger than a tile may be" => Zip(name => name == "f0/l0/0_0.jpg" ? new byte[TileFile.MaxTileBytes + 1] : [1]),
            "an index that is not JSON" => Zip(index: "{\"format\":"),
            "an index of another format" => Zip(index: Edited("palimpsest-cube-tiles", "other")),
            "an index of a later version" => Zip(index: Edited("\"version\": 1", "\"version\": 2")),
            "an index whose level 0 needs several tiles" => Zip(index: Edited("\"tileSize\": 16", "\"tileSize\": 16").Replace("9,", "17,", StringComparison.Ordinal)),
            "an index whose levels do not halve" => Zip(index: Edited("9,", "8,")),
            "an index with a level too many" => Zip(index: Edited("9,", "5,\n    9,")),
            "an index with a face of no pixels" => Zip(index: Edited("9,", "0,")),
            "an index with a fractional tile size" => Zip(index: Edited("\"tileSize\": 16", "\"tileSize\": 16.5")),
            "an index without its source" => Zip(index: Edited("\"source\"", "\"origin\"")),
            "an index that is an array" => Zip(index: "[]"),
            "an index of PNG tiles" => Zip(index: Edited("image/jpeg", "image/png")),
            "an index with a face too large" => Zip(index: Edited("17\n", "16385\n")),
            "an index of 17 levels" => Zip(index: Edited("9,", string.Concat(Enumerable.Repeat("9,", 16)))),
            "an index whose source hash is a number" => Zip(index: Edited("\"abc\"", "5")),
            "an index with a key twice" => Zip(index: Edited("\"version\": 1", "\"version\": 1, \"version\": 1")),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        if (damage == "a tile larger than a tile may be")
        {
            using var file = Open(bytes);
            Assert.Contains(message, Assert.Throws<TileFileException>(() => file.ReadTile(CubeFace.PositiveX, 0, 0, 0)).Message);
            return;
        }
        Assert.Contains(message, Assert.Throws<TileFileException>(() => Open(bytes)).Message);
    }

    // Damage to the ZIP's own records, made on a file the writer wrote: where, and what the reader says. "read" damages
    // pass the opening (the directory is sound) and are found when the first tile is read.
    public static TheoryData<string, bool, string> DamagedRecords() => new()
    {
        { "a file shorter than an end record", false, "too short to be a ZIP file" },
        { "an end record of another disk", false, "split over several disks" },
        { "an end record of ZIP64", false, "a ZIP64 file" },
        { "a directory placed past the end", false, "central directory lies outside the file" },
        { "a directory entry without its signature", false, "central directory is damaged at entry 0" },
        { "a directory entry whose name runs past the directory", false, "central directory is damaged at entry 1" },
        { "an encrypted tile", false, "\"f0/l0/0_0.jpg\" is encrypted" },
        { "a tile whose two sizes differ", false, "\"f0/l0/0_0.jpg\" claims 27 bytes in the file for 21 bytes" },
        { "a tile named twice", false, "\"f0/l0/0_0.jpg\" is in the tile file twice" },
        { "a local header without its signature", true, "\"f0/l0/0_0.jpg\" has no local header where the directory says" },
        { "a local header that says compressed", true, "\"f0/l0/0_0.jpg\" is compressed" },
        { "a local header whose extra field runs past the end", true, "\"f0/l0/0_0.jpg\" runs past the end of the tile file" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void Damaged_zip_records_are_refused_with_what_is_wrong(string damage, bool onRead, string message)
    {
        var bytes = Written();
        var end = bytes.Length - 22;
        var directory = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(end + 16));
        int Next(int entry) => entry + 46 + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(entry + 28)) +
                               BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(entry + 30)) + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(entry + 32));
        var tile = Next(directory);
        var local = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(tile + 42));
        void Word(int at, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), value);
        switch (damage)
        {
            case "a file shorter than an end record": bytes = bytes[..21]; break;
            case "an end record of another disk": Word(end + 4, 1); break;
            case "an end record of ZIP64": Word(end + 8, ushort.MaxValue); Word(end + 10, ushort.MaxValue); break;
            case "a directory placed past the end": BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(end + 16), (uint)end - 10); break;
            case "a directory entry without its signature": bytes[directory] = 0; break;
            case "a directory entry whose name runs past the directory": Word(tile + 28, ushort.MaxValue); break;
            case "an encrypted tile": Word(tile + 8, 1); break;
            case "a tile whose two sizes differ": BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(tile + 20), 27); break;
            case "a tile named twice": bytes[Next(tile) + 46 + 4] = (byte)'0'; break;
            case "a local header without its signature": bytes[local] = 0; break;
            case "a local header that says compressed": Word(local + 8, 8); break;
            case "a local header whose extra field runs past the end": Word(local + 28, ushort.MaxValue); break;
            default: throw new ArgumentOutOfRangeException(nameof(damage));
        }
        if (!onRead)
        {
            Assert.Contains(message, Assert.Throws<TileFileException>(() => Open(bytes)).Message);
            return;
        }
        using var file = Open(bytes);
        Assert.Contains(message, Assert.Throws<TileFileException>(() => file.ReadTile(CubeFace.PositiveX, 0, 0, 0)).Message);
        Assert.Equal(TileBytes(CubeFace.PositiveX, 1, 1, 1), file.ReadTile(CubeFace.PositiveX, 1, 1, 1));
    }

    [Theory]
    [InlineData(2, 0, 0, "levels 0 to 1")]
    [InlineData(-1, 0, 0, "levels 0 to 1")]
    [InlineData(0, 1, 0, "level 0 has tiles 0 to 0")]
    [InlineData(1, 0, 2, "level 1 has tiles 0 to 1")]
    [InlineData(1, -1, 0, "level 1 has tiles 0 to 1")]
    public void A_tile_outside_the_pyramid_says_which_tiles_there_are(int level, int x, int y, string message)
    {
        using var file = Open(Written());
        Assert.Contains(message, Assert.Throws<ArgumentOutOfRangeException>(() => file.ReadTile(CubeFace.NegativeY, level, x, y)).Message);
    }

    [Fact]
    public void A_tile_of_the_largest_size_is_read_and_a_zip_comment_is_passed_over()
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true) { Comment = "made elsewhere" })
        {
            foreach (var (name, bytes) in new[] { (TileIndex.EntryName, Index.ToJson()) }.Concat(Index.Tiles().Select(t =>
                         (TileIndex.TileEntry(t.Face, t.Level, t.X, t.Y), t == (CubeFace.PositiveX, 0, 0, 0) ? new byte[TileFile.MaxTileBytes] : [1]))))
            {
                using var entry = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                entry.Write(bytes);
            }
        }
        using var file = Open(stream.ToArray());
        Assert.Equal(TileFile.MaxTileBytes, file.ReadTile(CubeFace.PositiveX, 0, 0, 0).Length);
    }

    [Fact]
    public void A_refused_file_is_closed()
    {
        var stream = new CountingStream(Written()[..^30]);
        Assert.Throws<TileFileException>(() => TileFile.Open(stream));
        Assert.False(stream.CanRead);
    }

    [Fact]
    public void A_tile_outside_the_pyramid_is_refused_before_the_file_is_read()
    {
        using var file = Open(Written());
        Assert.Throws<ArgumentOutOfRangeException>(() => file.ReadTile(CubeFace.PositiveX, 2, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => file.ReadTile(CubeFace.PositiveX, -1, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => file.ReadTile(CubeFace.PositiveX, 0, 1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => file.ReadTile(CubeFace.PositiveX, 1, 0, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => file.ReadTile(CubeFace.PositiveX, 1, -1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => file.ReadTile((CubeFace)6, 0, 0, 0));
        Assert.Equal(TileBytes(CubeFace.NegativeZ, 1, 1, 1), file.ReadTile(CubeFace.NegativeZ, 1, 1, 1));
    }

    [Fact]
    public void The_writer_refuses_tiles_out_of_the_index_order_or_missing()
    {
        using var stream = new MemoryStream();
        using var writer = new TileFileWriter(stream, Index);
        Assert.Throws<InvalidOperationException>(() => writer.Add(CubeFace.PositiveX, 1, 0, 0, [1]));
        using var other = new TileFileWriter(new MemoryStream(), Index);
        other.Add(CubeFace.PositiveX, 0, 0, 0, [1]);
        Assert.Throws<InvalidOperationException>(other.Complete);
        using var large = new TileFileWriter(new MemoryStream(), Index);
        Assert.Throws<InvalidOperationException>(() => large.Add(CubeFace.PositiveX, 0, 0, 0, new byte[TileFile.MaxTileBytes + 1]));
    }

    [Theory]
    [InlineData(6144, 512, new[] { 384, 768, 1536, 3072, 6144 })]
    [InlineData(2048, 512, new[] { 512, 1024, 2048 })]
    [InlineData(512, 512, new[] { 512 })]
    [InlineData(513, 512, new[] { 257, 513 })]
    [InlineData(100, 512, new[] { 100 })]
    public void Levels_halve_rounding_up_until_a_face_is_one_tile(int finest, int tile, int[] sizes) =>
        Assert.Equal(sizes, TileIndex.LevelSizes(finest, tile));

    private static byte[] WithoutIndex()
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        using (var entry = zip.CreateEntry("f0/l0/0_0.jpg", CompressionLevel.NoCompression).Open())
            entry.Write([1, 2]);
        return stream.ToArray();
    }

    // The first tile's directory entry is made to point past the last entry's bytes.
    private static byte[] MovedFirstTile()
    {
        var bytes = Written();
        var end = bytes.Length - 22;
        var directory = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(end + 16));
        var second = directory + 46 + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(directory + 28)) +
                     BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(directory + 30)) + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(directory + 32));
        Assert.Equal("f0/l0/0_0.jpg", Encoding.UTF8.GetString(bytes, second + 46, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(second + 28))));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(second + 42), (uint)directory - 10);
        return bytes;
    }

    private sealed class CountingStream(byte[] bytes) : MemoryStream(bytes)
    {
        public long BytesRead { get; private set; }

        // a derived MemoryStream's span reads come here too
        public override int Read(byte[] buffer, int offset, int count)
        {
            var read = base.Read(buffer, offset, count);
            BytesRead += read;
            return read;
        }
    }
}
