using System.IO.Compression;
using System.Security.Cryptography;
using Microsoft.Net.Http.Headers;

namespace Palimpsest.ContentServer;

/// <summary>
/// The manifest answer for one link origin, made once per published pack: its bytes, and its Brotli and gzip forms made
/// on first demand, each with its own strong ETag since each is a different representation.
/// </summary>
public sealed class RenderedManifest
{
    private readonly Lazy<Encoded> brotli;
    private readonly Lazy<Encoded> gzip;

    /// <summary>One representation of the answer.</summary>
    /// <param name="Encoding">The Content-Encoding token, null for the plain bytes.</param>
    public sealed record Encoded(string? Encoding, byte[] Body, EntityTagHeaderValue ETag);

    public RenderedManifest(byte[] body)
    {
        var hash = SHA256.HashData(body);
        Identity = new Encoded(null, body, ContentHashes.Tag(hash));
        brotli = new(() => new Encoded("br", Brotli(body), ContentHashes.Tag(hash, "-br")));
        gzip = new(() => new Encoded("gzip", Gzip(body), ContentHashes.Tag(hash, "-gzip")));
    }

    public Encoded Identity { get; }

    /// <summary>The representation for an Accept-Encoding header: the accepted coding of highest quality, Brotli on a tie.</summary>
    public Encoded For(IList<StringWithQualityHeaderValue> acceptEncoding)
    {
        var br = Quality(acceptEncoding, "br");
        var gzip = Quality(acceptEncoding, "gzip");
        if (br > 0 && br >= gzip) return brotli.Value;
        if (gzip > 0) return this.gzip.Value;
        return Identity;
    }

    /// <summary>The quality a client gives a coding: its own entry, else the "*" entry, else 0 (not accepted).</summary>
    internal static double Quality(IList<StringWithQualityHeaderValue> accept, string coding)
    {
        double? any = null;
        foreach (var entry in accept)
        {
            var q = entry.Quality ?? 1;
            if (entry.Value.Equals(coding, StringComparison.OrdinalIgnoreCase)) return q;
            if (entry.Value.Equals("*", StringComparison.Ordinal)) any = q;
        }
        return any ?? 0;
    }

    private static byte[] Brotli(byte[] body)
    {
        // Quality 9 is within a few per cent of the smallest answer at a tenth of the time of quality 11.
        using var encoder = new BrotliEncoder(quality: 9, window: 22);
        var output = new byte[BrotliEncoder.GetMaxCompressedLength(body.Length)];
        if (encoder.Compress(body, output, out _, out var written, isFinalBlock: true) != System.Buffers.OperationStatus.Done)
            throw new InvalidOperationException("Brotli could not compress the manifest answer");
        return output[..written];
    }

    private static byte[] Gzip(byte[] body)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true)) gzip.Write(body);
        return output.ToArray();
    }
}
