using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>The homography that shows a flat picture turned about its vertical axis (yaw) and its horizontal axis (pitch),
/// as a camera on its centre line sees it, fitted back into the picture's own frame.</summary>
public static class TurnedView
{
    private const double Distance = 2.0;

    public static double[,] Homography(Size picture, double yawDegrees, double pitchDegrees)
    {
        var (yaw, pitch) = (yawDegrees * Math.PI / 180, pitchDegrees * Math.PI / 180);
        var (w, h) = (picture.Width / 2.0, picture.Height / 2.0);
        Point2f[] source = [new(0, 0), new(picture.Width, 0), new(picture.Width, picture.Height), new(0, picture.Height)];
        var seen = source.Select(p =>
        {
            var (x, y) = ((p.X - w) / w, (p.Y - h) / w);
            var (y1, z1) = (y * Math.Cos(pitch), y * Math.Sin(pitch));
            var (x2, z2) = (x * Math.Cos(yaw) + z1 * Math.Sin(yaw), -x * Math.Sin(yaw) + z1 * Math.Cos(yaw));
            var depth = Distance + z2;
            return new Point2f((float)(w + w * Distance * x2 / depth), (float)(h + w * Distance * y1 / depth));
        }).ToArray();
        using var m = Cv2.GetPerspectiveTransform(source, seen);
        var result = new double[3, 3];
        for (var r = 0; r < 3; r++) for (var c = 0; c < 3; c++) result[r, c] = m.At<double>(r, c);
        return result;
    }
}
