using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>Binary descriptors, one a row, packed into 64-bit words so that their Hamming distances are counted with the
/// processor's popcount in one tight loop. OpenCV's brute-force matcher calls a distance function for every pair, which
/// costs several times more on the few thousand descriptors of a target.</summary>
public sealed class PackedDescriptors
{
    private const int RowsPerTask = 32;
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
        var words = new ulong[rows * stride];
        var row = new byte[stride * 8];
        for (var r = 0; r < rows; r++)
        {
            Marshal.Copy(descriptors.Ptr(r), row, 0, bytes);
            MemoryMarshal.Cast<byte, ulong>(row).CopyTo(words.AsSpan(r * stride, stride));
        }
        return new PackedDescriptors(words, rows, stride);
    }

    /// <summary>For each row of <paramref name="queries"/>, the <paramref name="k"/> nearest rows of this set, nearest first
    /// (of equal distances the lower row first): their row numbers in <paramref name="rows"/> and distances in
    /// <paramref name="distances"/>, k entries a query; −1 and <see cref="int.MaxValue"/> where this set has fewer than k rows.</summary>
    public void Nearest(PackedDescriptors queries, int k, int[] rows, int[] distances)
    {
        if (queries.Rows > 0 && queries.Stride != Stride) throw new ArgumentException("the descriptors are of another length", nameof(queries));
        if (rows.Length < queries.Rows * k || distances.Length < queries.Rows * k) throw new ArgumentException("room for k results a query is needed");
        Parallel.For(0, (queries.Rows + RowsPerTask - 1) / RowsPerTask, task =>
        {
            var end = Math.Min(queries.Rows, (task + 1) * RowsPerTask);
            for (var q = task * RowsPerTask; q < end; q++)
                NearestOf(queries.words.AsSpan(q * Stride, Stride), rows.AsSpan(q * k, k), distances.AsSpan(q * k, k));
        });
    }

    private void NearestOf(ReadOnlySpan<ulong> query, Span<int> best, Span<int> bestDistances)
    {
        best.Fill(-1);
        bestDistances.Fill(int.MaxValue);
        var worst = int.MaxValue;
        var all = words;
        if (Stride == 4)
        {
            // ORB's 256 bits: the common case, unrolled
            var (a, b, c, d) = (query[0], query[1], query[2], query[3]);
            for (int row = 0, at = 0; row < Rows; row++, at += 4)
            {
                var distance = BitOperations.PopCount(a ^ all[at]) + BitOperations.PopCount(b ^ all[at + 1])
                    + BitOperations.PopCount(c ^ all[at + 2]) + BitOperations.PopCount(d ^ all[at + 3]);
                if (distance < worst) worst = Insert(best, bestDistances, row, distance);
            }
            return;
        }
        for (int row = 0, at = 0; row < Rows; row++, at += Stride)
        {
            var distance = 0;
            for (var w = 0; w < Stride; w++) distance += BitOperations.PopCount(query[w] ^ all[at + w]);
            if (distance < worst) worst = Insert(best, bestDistances, row, distance);
        }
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
