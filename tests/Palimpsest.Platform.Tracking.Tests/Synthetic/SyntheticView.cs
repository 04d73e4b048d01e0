using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Tests;

/// <summary>Where a flat target stands before a pinhole camera: turned about its vertical axis (yaw), tilted back (pitch),
/// rolled in its plane, moved off the centre, and as far away as it takes to cover a given share of the frame.</summary>
public sealed record SyntheticView(double Yaw = 0, double Pitch = 0, double Roll = 0, double Coverage = 0.3, double OffsetX = 0, double OffsetY = 0)
{
    public const float FieldOfView = 50f;

    /// <summary>The target picture's corners (TL, TR, BR, BL) as the camera sees them.</summary>
    public Point2f[] Corners(Size picture, Size frame)
    {
        var atOne = Project(picture, frame, 1.0);
        var distance = Math.Sqrt(QuadCheck.Area(atOne) / (Coverage * frame.Width * frame.Height));
        return Project(picture, frame, distance);
    }

    /// <summary>How far the target stands, in target widths.</summary>
    public double Distance(Size picture, Size frame) => Math.Sqrt(QuadCheck.Area(Project(picture, frame, 1.0)) / (Coverage * frame.Width * frame.Height));

    /// <summary>The homography from the picture's pixels to the frame's.</summary>
    public double[,] Homography(Size picture, Size frame)
    {
        Point2f[] source = [new(0, 0), new(picture.Width, 0), new(picture.Width, picture.Height), new(0, picture.Height)];
        using var h = Cv2.GetPerspectiveTransform(source, Corners(picture, frame));
        var result = new double[3, 3];
        for (var r = 0; r < 3; r++) for (var c = 0; c < 3; c++) result[r, c] = h.At<double>(r, c);
        return result;
    }

    private Point2f[] Project(Size picture, Size frame, double distance)
    {
        var (w, h) = (0.5, 0.5 * picture.Height / picture.Width);
        double[][] local = [[-w, h], [w, h], [w, -h], [-w, -h]];
        var (yaw, pitch, roll) = (Radians(Yaw), Radians(Pitch), Radians(Roll));
        var f = frame.Height / 2.0 / Math.Tan(Radians(FieldOfView / 2));
        return local.Select(p =>
        {
            // Roll in the plane, then pitch about x, then yaw about y; y up, z away from the camera.
            var (x, y) = (p[0] * Math.Cos(roll) - p[1] * Math.Sin(roll), p[0] * Math.Sin(roll) + p[1] * Math.Cos(roll));
            var (y1, z1) = (y * Math.Cos(pitch), y * Math.Sin(pitch));
            var (x2, z2) = (x * Math.Cos(yaw) + z1 * Math.Sin(yaw), -x * Math.Sin(yaw) + z1 * Math.Cos(yaw));
            var depth = distance + z2;
            var cx = frame.Width / 2.0 + OffsetX * frame.Width;
            var cy = frame.Height / 2.0 + OffsetY * frame.Height;
            return new Point2f((float)(cx + f * x2 / depth), (float)(cy - f * y1 / depth));
        }).ToArray();
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;
}
