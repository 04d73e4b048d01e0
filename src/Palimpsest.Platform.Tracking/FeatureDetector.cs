using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>Finds corners in a grey picture and describes them with binary descriptors (ORB or AKAZE), compared by Hamming
/// distance.</summary>
public sealed class FeatureDetector : IDisposable
{
    private readonly Feature2D detector;

    public FeatureDetector(FeatureKind kind, int maxFeatures)
    {
        detector = kind switch
        {
            FeatureKind.Orb => ORB.Create(maxFeatures, scaleFactor: 1.2f, nLevels: 8, edgeThreshold: 19, patchSize: 19, fastThreshold: 12),
            _ => AKAZE.Create(threshold: 0.0008f),
        };
        Kind = kind;
        MaxFeatures = maxFeatures;
    }

    public FeatureKind Kind { get; }
    public int MaxFeatures { get; }

    /// <summary>The keypoints of <paramref name="grey"/> and their descriptors, one row each.</summary>
    public Features Detect(Mat grey)
    {
        var descriptors = new Mat();
        detector.DetectAndCompute(grey, null!, out var keyPoints, descriptors);
        if (Kind == FeatureKind.Akaze && keyPoints.Length > MaxFeatures) (keyPoints, descriptors) = Strongest(keyPoints, descriptors, MaxFeatures);
        return new Features(keyPoints, descriptors);
    }

    private static (KeyPoint[], Mat) Strongest(KeyPoint[] keyPoints, Mat descriptors, int count)
    {
        var order = Enumerable.Range(0, keyPoints.Length).OrderByDescending(i => keyPoints[i].Response).Take(count).ToArray();
        var width = (int)descriptors.Step();
        var all = new byte[descriptors.Rows * width];
        System.Runtime.InteropServices.Marshal.Copy(descriptors.Data, all, 0, all.Length);
        var kept = new Mat(order.Length, descriptors.Cols, descriptors.Type());
        for (var row = 0; row < order.Length; row++) System.Runtime.InteropServices.Marshal.Copy(all, order[row] * width, kept.Ptr(row), width);
        descriptors.Dispose();
        return (order.Select(i => keyPoints[i]).ToArray(), kept);
    }

    public void Dispose() => detector.Dispose();
}

/// <summary>Keypoints and their descriptors (row i describes keypoint i).</summary>
public sealed record Features(KeyPoint[] KeyPoints, Mat Descriptors) : IDisposable
{
    private PackedDescriptors? packed;

    /// <summary>The descriptors packed for matching, made on first use.</summary>
    public PackedDescriptors Packed => packed ??= PackedDescriptors.From(Descriptors);

    public void Dispose() => Descriptors.Dispose();
}
