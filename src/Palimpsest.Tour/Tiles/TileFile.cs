using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Palimpsest.Tour.Tiles;

/// <summary>
/// Reads a sphere's tile file: an uncompressed ZIP holding "index.json" and one JPEG per tile. Opening reads the end of
/// the file and its central directory alone; a tile is then one read of its own bytes, from any thread. Everything that
/// comes from the file is checked before it is trusted: a tile must be stored (not compressed), lie inside the file, and be
/// of a bounded size, and the index must name only tiles that are there.
/// </summary>
public sealed class TileFile : IDisposable
{
    public const int MaxTileBytes = 8 << 20;
    public const int MaxIndexBytes = 1 << 20;
    private const int MaxDirectoryBytes = 64 << 20;
    private const int EndRecordSize = 22;
    private const int CentralHeaderSize = 46;
    private const int LocalHeaderSize = 30;

    private readonly IRandomRead source;
    private readonly Dictionary<string, (long HeaderOffset, int Length)> entries;

    private TileFile(IRandomRead source, Dictionary<string, (long, int)> entries, TileIndex index)
    {
        this.source = source;
        this.entries = entries;
        Index = index;
    }

    public TileIndex Index { get; }

    /// <summary>Opens the file and reads its index; a file that is not a sound tile file is refused with a <see cref="TileFileException"/>.</summary>
    public static TileFile Open(string path)
    {
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Open(new HandleRead(handle));
    }

    /// <summary>Opens a tile file held in a seekable stream (which it disposes of with itself).</summary>
    public static TileFile Open(Stream stream) => Open(new StreamRead(stream));

    private static TileFile Open(IRandomRead source)
    {
        try
        {
            var entries = ReadDirectory(source);
            var indexBytes = Read(source, entries, TileIndex.EntryName, MaxIndexBytes)
                ?? throw new TileFileException($"the tile file has no \"{TileIndex.EntryName}\"");
            var index = TileIndex.Parse(indexBytes);
            foreach (var (face, level, x, y) in index.Tiles())
                if (!entries.ContainsKey(TileIndex.TileEntry(face, level, x, y)))
                    throw new TileFileException($"the tile file lacks the tile \"{TileIndex.TileEntry(face, level, x, y)}\" its index names");
            return new TileFile(source, entries, index);
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    /// <summary>The JPEG bytes of one tile; level 0 is the coarsest (one tile a face).</summary>
    public byte[] ReadTile(CubeFace face, int level, int x, int y)
    {
        if (!Enum.IsDefined(face)) throw new ArgumentOutOfRangeException(nameof(face), face, "a cube has six faces");
        if (level < 0 || level >= Index.Levels)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"the tile file has levels 0 to {Index.Levels - 1}");
        var across = Index.TilesAcross(level);
        if (x < 0 || x >= across || y < 0 || y >= across)
            throw new ArgumentOutOfRangeException(nameof(x), (x, y), $"level {level} has tiles 0 to {across - 1} along each side");
        var name = TileIndex.TileEntry(face, level, x, y);
        return Read(source, entries, name, MaxTileBytes) ?? throw new TileFileException($"the tile file lacks \"{name}\"");
    }

    public void Dispose() => source.Dispose();

    private static byte[]? Read(IRandomRead source, Dictionary<string, (long HeaderOffset, int Length)> entries, string name, int limit)
    {
        if (!entries.TryGetValue(name, out var entry)) return null;
        if (entry.Length > limit) throw new TileFileException($"\"{name}\" is {entry.Length} bytes, more than the {limit} a tile file entry may hold");
        Span<byte> header = stackalloc byte[LocalHeaderSize];
        ReadExactly(source, entry.HeaderOffset, header, name);
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != 0x04034b50) throw new TileFileException($"\"{name}\" has no local header where the directory says");
        if (BinaryPrimitives.ReadUInt16LittleEndian(header[8..]) != 0) throw new TileFileException($"\"{name}\" is compressed; a tile file's entries are stored");
        var start = entry.HeaderOffset + LocalHeaderSize + BinaryPrimitives.ReadUInt16LittleEndian(header[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
        if (start + entry.Length > source.Length) throw new TileFileException($"\"{name}\" runs past the end of the tile file");
        var bytes = new byte[entry.Length];
        ReadExactly(source, start, bytes, name);
        return bytes;
    }

    private static Dictionary<string, (long, int)> ReadDirectory(IRandomRead source)
    {
        var length = source.Length;
        if (length < EndRecordSize) throw new TileFileException("the tile file is too short to be a ZIP file");
        // the end record is the file's last 22 bytes unless a comment follows it, which the writer never adds
        var tailLength = EndRecordSize;
        var tail = new byte[tailLength];
        ReadExactly(source, length - tailLength, tail, "the end of the file");
        if (BinaryPrimitives.ReadUInt32LittleEndian(tail) != 0x06054b50)
        {
            tailLength = (int)Math.Min(length, EndRecordSize + ushort.MaxValue);
            tail = new byte[tailLength];
            ReadExactly(source, length - tailLength, tail, "the end of the file");
        }
        var end = -1;
        for (var i = tailLength - EndRecordSize; i >= 0; i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i)) == 0x06054b50 &&
                i + EndRecordSize + BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(i + 20)) == tailLength)
            {
                end = i;
                break;
            }
        }
        if (end < 0) throw new TileFileException("the tile file is not a ZIP file (no end of central directory)");
        var record = tail.AsSpan(end, EndRecordSize);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(record[10..]);
        var size = BinaryPrimitives.ReadUInt32LittleEndian(record[12..]);
        var offset = BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);
        if (BinaryPrimitives.ReadUInt16LittleEndian(record[4..]) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(record[6..]) != 0 ||
            BinaryPrimitives.ReadUInt16LittleEndian(record[8..]) != count)
            throw new TileFileException("the tile file is a ZIP file split over several disks");
        if (count == ushort.MaxValue || size == uint.MaxValue || offset == uint.MaxValue)
            throw new TileFileException("the tile file is a ZIP64 file; a tile file stays under 4 GB and 65,535 entries");
        var endOffset = length - tailLength + end;
        if (size > MaxDirectoryBytes || offset + (long)size > endOffset)
            throw new TileFileException("the tile file's central directory lies outside the file");
        var directory = new byte[size];
        ReadExactly(source, offset, directory, "the central directory");
        var entries = new Dictionary<string, (long, int)>(count, StringComparer.Ordinal);
        var at = 0;
        for (var n = 0; n < count; n++)
        {
            if (at + CentralHeaderSize > directory.Length || BinaryPrimitives.ReadUInt32LittleEndian(directory.AsSpan(at)) != 0x02014b50)
                throw new TileFileException($"the tile file's central directory is damaged at entry {n}");
            var header = directory.AsSpan(at, CentralHeaderSize);
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
            var skip = nameLength + BinaryPrimitives.ReadUInt16LittleEndian(header[30..]) + BinaryPrimitives.ReadUInt16LittleEndian(header[32..]);
            if (at + CentralHeaderSize + skip > directory.Length) throw new TileFileException($"the tile file's central directory is damaged at entry {n}");
            var name = Encoding.UTF8.GetString(directory, at + CentralHeaderSize, nameLength);
            var flags = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
            var method = BinaryPrimitives.ReadUInt16LittleEndian(header[10..]);
            var compressed = BinaryPrimitives.ReadUInt32LittleEndian(header[20..]);
            var stored = BinaryPrimitives.ReadUInt32LittleEndian(header[24..]);
            var local = BinaryPrimitives.ReadUInt32LittleEndian(header[42..]);
            if ((flags & 1) != 0) throw new TileFileException($"\"{name}\" is encrypted");
            if (method != 0) throw new TileFileException($"\"{name}\" is compressed (method {method}); a tile file's entries are stored");
            if (compressed != stored) throw new TileFileException($"\"{name}\" claims {compressed} bytes in the file for {stored} bytes of content");
            if (stored > int.MaxValue || local + LocalHeaderSize + (long)stored > offset)
                throw new TileFileException($"\"{name}\" lies outside the tile file's entries");
            if (!entries.TryAdd(name, (local, (int)stored))) throw new TileFileException($"\"{name}\" is in the tile file twice");
            at += CentralHeaderSize + skip;
        }
        return entries;
    }

    private static void ReadExactly(IRandomRead source, long offset, Span<byte> buffer, string what)
    {
        var done = 0;
        while (done < buffer.Length)
        {
            var read = source.Read(offset + done, buffer[done..]);
            if (read == 0) throw new TileFileException($"the tile file ends inside {what}");
            done += read;
        }
    }

    private interface IRandomRead : IDisposable
    {
        long Length { get; }
        int Read(long offset, Span<byte> buffer);
    }

    // Reads at an offset without moving a shared position, so that tiles are read from several threads at once.
    private sealed class HandleRead(SafeFileHandle handle) : IRandomRead
    {
        public long Length { get; } = RandomAccess.GetLength(handle);
        public int Read(long offset, Span<byte> buffer) => RandomAccess.Read(handle, buffer, offset);
        public void Dispose() => handle.Dispose();
    }

    private sealed class StreamRead(Stream stream) : IRandomRead
    {
        private readonly Lock gate = new();
        public long Length => stream.Length;

        public int Read(long offset, Span<byte> buffer)
        {
            lock (gate)
            {
                stream.Position = offset;
                return stream.Read(buffer);
            }
        }

        public void Dispose() => stream.Dispose();
    }
}
