using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>A target picture ready to be matched: its features taken at a few scales and placed in one picture space, its
/// corners and its printed size.</summary>
public sealed class TargetModel : IDisposable
{
    private static readonly double[] Scales = [1.0, 0.55, 0.3];

    private TargetModel(string name, Size size, float printedWidth, Point2f[] points, Mat descriptors)
    {
        Name = name;
        Size = size;
        PrintedWidth = printedWidth;
        Points = points;
        Descriptors = descriptors;
        Corners = [new(0, 0), new(size.Width, 0), new(size.Width, size.Height), new(0, size.Height)];
    }

    public string Name { get; }

    /// <summary>The picture's size in model pixels (the picture scaled to the configured width).</summary>
    public Size Size { get; }

    public float PrintedWidth { get; }

    /// <summary>Top-left, top-right, bottom-right, bottom-left in model pixels.</summary>
    public Point2f[] Corners { get; }

    /// <summary>Where feature i lies in model pixels; row i of <see cref="Descriptors"/> describes it.</summary>
    public Point2f[] Points { get; }

    public Mat Descriptors { get; }

    /// <summary>Reads the picture of <paramref name="target"/> and takes its features.</summary>
    public static TargetModel Load(TargetPicture target, TrackerSettings settings)
    {
        using var picture = Cv2.ImRead(target.Path, ImreadModes.Grayscale);
        if (picture.Empty()) throw new InvalidDataException($"The target picture {target.Path} could not be read.");
        return Build(target.Name, picture, target.PrintedWidth, settings);
    }

    public static TargetModel Build(string name, Mat grey, float printedWidth, TrackerSettings settings)
    {
        var scale = (double)settings.TargetWidth / grey.Width;
        using var model = new Mat();
        Cv2.Resize(grey, model, new Size(settings.TargetWidth, (int)Math.Round(grey.Height * scale)), interpolation: InterpolationFlags.Area);
        using var detector = new FeatureDetector(settings.Features, settings.TargetFeatures);
        var points = new List<Point2f>();
        var descriptors = new Mat();
        foreach (var s in Scales)
        {
            using var scaled = new Mat();
            if (s == 1.0) model.CopyTo(scaled);
            else Cv2.Resize(model, scaled, new Size(), s, s, InterpolationFlags.Area);
            using var features = detector.Detect(scaled);
            if (features.KeyPoints.Length == 0) continue;
            points.AddRange(features.KeyPoints.Select(k => new Point2f((float)(k.Pt.X / s), (float)(k.Pt.Y / s))));
            if (descriptors.Empty()) features.Descriptors.CopyTo(descriptors);
            else Cv2.VConcat(descriptors, features.Descriptors, descriptors);
        }
        return new TargetModel(name, model.Size(), printedWidth, points.ToArray(), descriptors);
    }

    public void Dispose() => Descriptors.Dispose();
}
