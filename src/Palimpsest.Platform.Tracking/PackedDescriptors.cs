using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>Binary descriptors, one a row, packed into 64-bit words so that their Hamming distances are counted in one tight
/// loop, eight rows at a time where the processor has 512-bit vectors. OpenCV's brute-force matcher calls a distance
/// function for every pair, which costs several times more on the few thousand descriptors of a target.</summary>
/// <remarks>Rows are stored in blocks of eight, word by word: word w of the block's eight rows lie side by side, as the eight
/// lanes of one vector.</remarks>
public sealed class PackedDescriptors
{
    private const int Lanes = 8;
    private const int QueriesPerTask = 32;
    private static readonly bool Vectors = Avx512BW.IsSupported;
    private readonly ulong[] words;

    private PackedDescriptors(ulong[] words, int rows, int stride)
    {
        this.words = words;
        Rows = rows;
        Stride = stride;
    }

    public int Rows { get; }

    /// <summary>Words a row takes: the descriptor's bytes rounded up to whole words, the padding left at zero.</summary>
    public int Stride { get; }

    /// <summary>Packs the rows of an 8-bit descriptor matrix (an empty one gives no rows).</summary>
    public static PackedDescriptors From(Mat descriptors)
    {
        if (descriptors.Empty()) return new PackedDescriptors([], 0, 0);
        if (descriptors.Type() != MatType.CV_8UC1) throw new ArgumentException("binary descriptors are 8-bit, one channel", nameof(descriptors));
        var (rows, bytes) = (descriptors.Rows, descriptors.Cols);
        var stride = (bytes + 7) / 8;
        var words = new ulong[(rows + Lanes - 1) / Lanes * Lanes * stride];
        var row = new byte[stride * 8];
        var rowWords = MemoryMarshal.Cast<byte, ulong>(row);
        for (var r = 0; r < rows; r++)
        {
            Marshal.Copy(descriptors.Ptr(r), row, 0, bytes);
            for (var w = 0; w < stride; w++) words[At(r, w, stride)] = rowWords[w];
        }
        return new PackedDescriptors(words, rows, stride);
    }

    private static int At(int row, int word, int stride) => (row / Lanes * stride + word) * Lanes + row % Lanes;

    /// <summary>For each row of <paramref name="queries"/>, the <paramref name="k"/> nearest rows of this set, nearest first
    /// (of equal distances the lower row first): their row numbers in <paramref name="rows"/> and distances in
    /// <paramref name="distances"/>, k entries a query; −1 and <see cref="int.MaxValue"/> where this set has fewer than k rows.</summary>
    public void Nearest(PackedDescriptors queries, int k, int[] rows, int[] distances)
    {
        if (queries.Rows > 0 && Rows > 0 && queries.Stride != Stride) throw new ArgumentException("the descriptors are of another length", nameof(queries));
        if (rows.Length < queries.Rows * k || distances.Length < queries.Rows * k) throw new ArgumentException("room for k results a query is needed");
        Parallel.For(0, (queries.Rows + QueriesPerTask - 1) / QueriesPerTask, task =>
        {
            Span<ulong> query = stackalloc ulong[queries.Stride];
            var end = Math.Min(queries.Rows, (task + 1) * QueriesPerTask);
            for (var q = task * QueriesPerTask; q < end; q++)
            {
                for (var w = 0; w < query.Length; w++) query[w] = queries.words[At(q, w, queries.Stride)];
                NearestOf(query, rows.AsSpan(q * k, k), distances.AsSpan(q * k, k));
            }
        });
    }

    private void NearestOf(ReadOnlySpan<ulong> query, Span<int> best, Span<int> bestDistances)
    {
        best.Fill(-1);
        bestDistances.Fill(int.MaxValue);
        var worst = int.MaxValue;
        var whole = Vectors ? Rows / Lanes : 0;
        for (var block = 0; block < whole; block++)
        {
            var found = BlockDistances(query, block);
            var closer = Vector512.LessThan(found, Vector512.Create((ulong)worst)).ExtractMostSignificantBits();
            while (closer != 0)
            {
                var lane = BitOperations.TrailingZeroCount(closer);
                closer &= closer - 1;
                var distance = (int)found.GetElement(lane);
                if (distance < worst) worst = Insert(best, bestDistances, block * Lanes + lane, distance);
            }
        }
        for (var row = whole * Lanes; row < Rows; row++)
        {
            var distance = 0;
            for (var w = 0; w < Stride; w++) distance += BitOperations.PopCount(query[w] ^ words[At(row, w, Stride)]);
            if (distance < worst) worst = Insert(best, bestDistances, row, distance);
        }
    }

    /// <summary>The distances from the query to the eight rows of a block: per byte, the set bits of each half looked up in a
    /// table of sixteen, summed over the words, then over each lane's eight bytes.</summary>
    private Vector512<ulong> BlockDistances(ReadOnlySpan<ulong> query, int block)
    {
        var nibble = Vector512.Create((byte)0x0F);
        var table = Vector512.Create((byte)0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4, 0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4,
            0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4, 0, 1, 1, 2, 1, 2, 2, 3, 1, 2, 2, 3, 2, 3, 3, 4);
        var counts = Vector512<byte>.Zero;
        ref var first = ref MemoryMarshal.GetArrayDataReference(words);
        for (var w = 0; w < Stride; w++)
        {
            var row = Vector512.LoadUnsafe(ref first, (nuint)((block * Stride + w) * Lanes));
            var bits = (row ^ Vector512.Create(query[w])).AsByte();
            counts += Avx512BW.Shuffle(table, bits & nibble) + Avx512BW.Shuffle(table, Vector512.ShiftRightLogical(bits.AsUInt16(), 4).AsByte() & nibble);
        }
        return Avx512BW.SumAbsoluteDifferences(counts, Vector512<byte>.Zero).AsUInt64();
    }

    /// <summary>Puts a row into the sorted best list after any of equal distance; returns the new worst distance kept.</summary>
    private static int Insert(Span<int> best, Span<int> bestDistances, int row, int distance)
    {
        var i = best.Length - 1;
        while (i > 0 && bestDistances[i - 1] > distance)
        {
            best[i] = best[i - 1];
            bestDistances[i] = bestDistances[i - 1];
            i--;
        }
        best[i] = row;
        bestDistances[i] = distance;
        return bestDistances[^1];
    }
}
