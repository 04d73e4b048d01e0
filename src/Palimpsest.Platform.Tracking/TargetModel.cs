using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>A target picture ready to be matched: its features taken at a few scales and placed in one picture space, its
/// corners and its printed size.</summary>
public sealed class TargetModel : IDisposable
{
    private static readonly double[] Scales = [1.0, 0.55, 0.3];

    /// <summary>Views of the picture turned away about each axis: features seen head-on do not survive a steep angle, so the
    /// picture is also described as the camera sees it from the side, above and below.</summary>
    private static readonly (double Yaw, double Pitch)[] Turns = [(55, 0), (-55, 0), (0, 55), (0, -55)];

    private TargetModel(string name, Mat picture, float printedWidth, Point2f[] points, Mat descriptors)
    {
        Picture = picture;
        var size = picture.Size();
        Name = name;
        Size = size;
        PrintedWidth = printedWidth;
        Points = points;
        Descriptors = descriptors;
        Packed = PackedDescriptors.From(descriptors);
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

    /// <summary><see cref="Descriptors"/> packed once for matching.</summary>
    public PackedDescriptors Packed { get; }

    /// <summary>The grey picture at model size, warped into the frame to refine a fit.</summary>
    public Mat Picture { get; }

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
        var model = new Mat();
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
            Append(descriptors, features.Descriptors);
        }
        using var turned = new FeatureDetector(settings.Features, settings.TargetFeatures / 2);
        foreach (var (yaw, pitch) in Turns)
        {
            var toView = TurnedView.Homography(model.Size(), yaw, pitch);
            using var h = Mat.FromArray(toView);
            using var view = new Mat();
            Cv2.WarpPerspective(model, view, h, model.Size(), InterpolationFlags.Area, BorderTypes.Constant, Scalar.All(128));
            using var features = turned.Detect(view);
            if (features.KeyPoints.Length == 0) continue;
            var back = Invert(toView);
            points.AddRange(HomographyEstimator.Project(back, features.KeyPoints.Select(k => k.Pt).ToArray()));
            Append(descriptors, features.Descriptors);
        }
        return new TargetModel(name, model, printedWidth, points.ToArray(), descriptors);
    }

    private static void Append(Mat all, Mat more)
    {
        if (all.Empty()) more.CopyTo(all);
        else Cv2.VConcat(all, more, all);
    }

    internal static double[,] Invert(double[,] h)
    {
        using var m = Mat.FromArray(h);
        using var inverse = m.Inv().ToMat();
        var result = new double[3, 3];
        for (var r = 0; r < 3; r++) for (var c = 0; c < 3; c++) result[r, c] = inverse.At<double>(r, c);
        return result;
    }

    public void Dispose()
    {
        Descriptors.Dispose();
        Picture.Dispose();
    }
}
