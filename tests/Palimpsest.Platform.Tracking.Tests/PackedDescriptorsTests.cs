using System.Numerics;
using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Tests;

public sealed class PackedDescriptorsTests
{
    private static Mat RandomDescriptors(int rows, int bytes, int seed, int values = 256)
    {
        var random = new Random(seed);
        var data = new byte[rows * bytes];
        for (var i = 0; i < data.Length; i++) data[i] = (byte)random.Next(values);
        var mat = new Mat(rows, bytes, MatType.CV_8UC1);
        mat.SetArray(data);
        return mat;
    }

    private static int Hamming(Mat a, int rowA, Mat b, int rowB)
    {
        var (distance, bytes) = (0, a.Cols);
        for (var c = 0; c < bytes; c++) distance += BitOperations.PopCount((uint)(a.At<byte>(rowA, c) ^ b.At<byte>(rowB, c)));
        return distance;
    }

    // ORB's 32 bytes, AKAZE's 61 (not a whole number of words), a short one; few byte values make many equal distances,
    // so the order among equals is tried too; k above the number of rows leaves empty places.
    [Theory]
    [InlineData(32, 200, 4, 256)]
    [InlineData(32, 300, 4, 2)]
    [InlineData(61, 150, 3, 256)]
    [InlineData(61, 150, 4, 2)]
    [InlineData(5, 90, 1, 4)]
    [InlineData(32, 3, 4, 256)]
    public void Each_query_gets_its_k_nearest_rows_nearest_first_and_the_lower_row_first_among_equals(int bytes, int rows, int k, int values)
    {
        using var set = RandomDescriptors(rows, bytes, 1, values);
        using var queries = RandomDescriptors(70, bytes, 2, values);
        var found = new int[70 * k];
        var distances = new int[70 * k];

        PackedDescriptors.From(set).Nearest(PackedDescriptors.From(queries), k, found, distances);

        for (var q = 0; q < 70; q++)
        {
            var expected = Enumerable.Range(0, rows).Select(r => (Row: r, Distance: Hamming(queries, q, set, r)))
                .OrderBy(p => p.Distance).ThenBy(p => p.Row).Take(k).ToList();
            while (expected.Count < k) expected.Add((-1, int.MaxValue));
            Assert.Equal(expected, Enumerable.Range(q * k, k).Select(i => (found[i], distances[i])));
        }
    }

    [Fact]
    public void The_distances_are_those_of_opencvs_matcher()
    {
        using var set = RandomDescriptors(500, 32, 3);
        using var queries = RandomDescriptors(100, 32, 4);
        var found = new int[100];
        var distances = new int[100];
        using var matcher = new BFMatcher(NormTypes.Hamming);

        PackedDescriptors.From(set).Nearest(PackedDescriptors.From(queries), 1, found, distances);

        Assert.Equal(matcher.Match(queries, set).Select(m => (int)m.Distance), distances);
    }

    [Fact]
    public void An_empty_set_finds_nothing_for_any_query()
    {
        using var empty = new Mat();
        using var orb = RandomDescriptors(3, 32, 5);
        var (found, distances) = (new int[6], new int[6]);

        PackedDescriptors.From(empty).Nearest(PackedDescriptors.From(orb), 2, found, distances);
        PackedDescriptors.From(orb).Nearest(PackedDescriptors.From(empty), 2, [], []);

        Assert.Equal(0, PackedDescriptors.From(empty).Rows);
        Assert.All(found, row => Assert.Equal(-1, row));
        Assert.All(distances, distance => Assert.Equal(int.MaxValue, distance));
    }

    [Fact]
    public void Descriptors_of_another_length_or_too_little_room_for_the_answers_are_refused()
    {
        using var orb = RandomDescriptors(4, 32, 5);
        using var akaze = RandomDescriptors(4, 61, 6);

        Assert.Throws<ArgumentException>(() => PackedDescriptors.From(orb).Nearest(PackedDescriptors.From(akaze), 1, new int[4], new int[4]));
        Assert.Throws<ArgumentException>(() => PackedDescriptors.From(orb).Nearest(PackedDescriptors.From(orb), 2, new int[4], new int[8]));
        Assert.Throws<ArgumentException>(() => PackedDescriptors.From(orb).Nearest(PackedDescriptors.From(orb), 2, new int[8], new int[7]));
        using var floats = new Mat(4, 8, MatType.CV_32FC1, Scalar.All(0));
        Assert.Throws<ArgumentException>(() => PackedDescriptors.From(floats));
    }
}
