using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Tests;

/// <summary>Camera frames made by hand: textured backgrounds with a target picture warped into them by a known view, and the
/// spoilers a real camera adds (light, blur, noise, something in front of the target).</summary>
public static class SyntheticFrames
{
    /// <summary>A busy background of shapes, lines and blotches, different for every seed, with no target in it.</summary>
    public static Mat Background(Size size, int seed)
    {
        var random = new Random(seed);
        var frame = new Mat(size, MatType.CV_8UC3, new Scalar(90 + random.Next(80), 90 + random.Next(80), 90 + random.Next(80)));
        for (var i = 0; i < 140; i++)
        {
            var colour = new Scalar(random.Next(256), random.Next(256), random.Next(256));
            var at = new Point(random.Next(size.Width), random.Next(size.Height));
            switch (random.Next(4))
            {
                case 0:
                    Cv2.Rectangle(frame, new Rect(at.X, at.Y, 8 + random.Next(120), 8 + random.Next(90)), colour, random.Next(2) == 0 ? -1 : 2);
                    break;
                case 1:
                    Cv2.Circle(frame, at, 4 + random.Next(50), colour, random.Next(2) == 0 ? -1 : 2, LineTypes.AntiAlias);
                    break;
                case 2:
                    Cv2.Line(frame, at, new Point(random.Next(size.Width), random.Next(size.Height)), colour, 1 + random.Next(4), LineTypes.AntiAlias);
                    break;
                default:
                    Cv2.PutText(frame, ((char)('a' + random.Next(26))).ToString() + random.Next(100), at, HersheyFonts.HersheySimplex,
                        0.5 + random.NextDouble() * 1.5, colour, 1 + random.Next(3), LineTypes.AntiAlias);
                    break;
            }
        }
        AddNoise(frame, random, 6);
        return frame;
    }

    /// <summary>Paints <paramref name="picture"/> (BGR) onto <paramref name="frame"/> through <paramref name="homography"/>.</summary>
    public static void Place(Mat frame, Mat picture, double[,] homography)
    {
        using var h = Mat.FromArray(homography);
        using var warped = new Mat();
        using var mask = new Mat();
        using var full = new Mat(picture.Size(), MatType.CV_8UC1, Scalar.All(255));
        Cv2.WarpPerspective(picture, warped, h, frame.Size(), InterpolationFlags.Linear, BorderTypes.Constant);
        Cv2.WarpPerspective(full, mask, h, frame.Size(), InterpolationFlags.Linear, BorderTypes.Constant);
        Cv2.Threshold(mask, mask, 127, 255, ThresholdTypes.Binary);
        warped.CopyTo(frame, mask);
    }

    /// <summary>A frame of <paramref name="size"/> with <paramref name="picture"/> seen through <paramref name="view"/> over a
    /// background of <paramref name="seed"/>, spoilt as asked; <paramref name="truth"/> is where its corners are.</summary>
    public static Mat Shot(Mat picture, SyntheticView view, Size size, int seed, Spoiler spoiler, out Point2f[] truth)
    {
        var frame = Background(size, seed);
        truth = view.Corners(picture.Size(), size);
        Place(frame, picture, view.Homography(picture.Size(), size));
        switch (spoiler)
        {
            case Spoiler.Dark: Light(frame, 0.45, -10); break;
            case Spoiler.Bright: Light(frame, 1.5, 30); break;
            case Spoiler.Blur: Blur(frame, 1.6); break;
            case Spoiler.Hidden: Hide(frame, truth, 0.35); break;
            case Spoiler.Noise:
                AddNoise(frame, new Random(seed), 12);
                break;
        }
        return frame;
    }

    /// <summary>Adds noise of about <paramref name="amplitude"/> grey levels, from a seeded generator so that every run sees the
    /// same frame.</summary>
    public static void AddNoise(Mat frame, Random random, int amplitude)
    {
        var bytes = new byte[frame.Rows * frame.Cols * frame.Channels()];
        System.Runtime.InteropServices.Marshal.Copy(frame.Data, bytes, 0, bytes.Length);
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp(bytes[i] + random.Next(-amplitude, amplitude + 1), 0, 255);
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, frame.Data, bytes.Length);
    }

    /// <summary>The largest distance between a corner found and the true one, in pixels.</summary>
    public static double CornerError(IReadOnlyList<Point2f> truth, IReadOnlyList<System.Numerics.Vector2> corners) =>
        truth.Select((t, i) => Math.Sqrt(Math.Pow(t.X - corners[i].X, 2) + Math.Pow(t.Y - corners[i].Y, 2))).Max();

    /// <summary>Scales the light: gain, then offset.</summary>
    public static void Light(Mat frame, double gain, double offset) => frame.ConvertTo(frame, MatType.CV_8UC3, gain, offset);

    public static void Blur(Mat frame, double sigma) => Cv2.GaussianBlur(frame, frame, new Size(0, 0), sigma);

    /// <summary>Covers a part of the quad (a share of its width from the left edge, full height) with a plain dark band.</summary>
    public static void Hide(Mat frame, IReadOnlyList<Point2f> corners, double share)
    {
        Point2f Lerp(Point2f a, Point2f b, double t) => new((float)(a.X + (b.X - a.X) * t), (float)(a.Y + (b.Y - a.Y) * t));
        Point2f[] quad = [corners[0], Lerp(corners[0], corners[1], share), Lerp(corners[3], corners[2], share), corners[3]];
        var band = quad.Select(p => new Point((int)p.X, (int)p.Y)).ToArray();
        Cv2.FillConvexPoly(frame, band, new Scalar(40, 60, 70), LineTypes.AntiAlias);
    }
}

/// <summary>What spoils a synthetic frame besides the view.</summary>
public enum Spoiler { None, Dark, Bright, Blur, Hidden, Noise }
