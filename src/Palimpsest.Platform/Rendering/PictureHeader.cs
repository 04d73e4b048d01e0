using System.Buffers.Binary;

namespace Palimpsest.Platform.Rendering;

/// <summary>The size a JPEG or PNG file says it has, read from its header alone, so that a file claiming a picture too large
/// for memory can be turned away before a decoder takes an array of that size.</summary>
public static class PictureHeader
{
    /// <summary>The width and height in the header of the JPEG or PNG in <paramref name="file"/>, or null when it has no
    /// readable header of either.</summary>
    public static (int Width, int Height)? Read(Stream file)
    {
        Span<byte> start = stackalloc byte[24];
        if (file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < 4) return null;
        if (ImageDecoder.IsPng(start))
        {
            // IHDR is the first chunk: its width and height, big-endian, follow the signature, its length and its type
            var width = BinaryPrimitives.ReadInt32BigEndian(start[16..]);
            var height = BinaryPrimitives.ReadInt32BigEndian(start[20..]);
            return width > 0 && height > 0 ? (width, height) : null;
        }
        if (!ImageDecoder.IsJpeg(start)) return null;
        file.Position = 2;
        return JpegFrameSize(file);
    }

    // Segments follow one another, each a marker and a length, until the frame header (SOF) or the scan
    private static (int, int)? JpegFrameSize(Stream file)
    {
        Span<byte> segment = stackalloc byte[9];
        for (var segments = 0; segments < 1000; segments++)
        {
            if (file.ReadAtLeast(segment[..2], 2, throwOnEndOfStream: false) < 2 || segment[0] != 0xFF) return null;
            var marker = segment[1];
            if (marker == 0xFF) { file.Position -= 1; continue; }  // fill byte
            if (marker is 0x01 or (>= 0xD0 and <= 0xD8)) continue;  // markers without a length
            if (marker is 0xD9 or 0xDA) return null;                 // the end, or the scan, before any frame header
            if (file.ReadAtLeast(segment[2..4], 2, throwOnEndOfStream: false) < 2) return null;
            var length = BinaryPrimitives.ReadUInt16BigEndian(segment[2..]);
            if (length < 2) return null;
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (file.ReadAtLeast(segment[4..9], 5, throwOnEndOfStream: false) < 5) return null;
                var height = BinaryPrimitives.ReadUInt16BigEndian(segment[5..]);
                var width = BinaryPrimitives.ReadUInt16BigEndian(segment[7..]);
                return width > 0 && height > 0 ? (width, height) : null;
            }
            file.Position += length - 2;
        }
        return null;
    }
}
