using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Ar;

/// <summary>How the camera picture, the 3D camera and a tracked target's pose line up: the picture covers the view keeping its
/// aspect, and the 3D camera sees exactly the part of the picture the screen shows, so that a pose from the tracker lands on
/// the target's pixels.</summary>
public static class ArProjection
{
    /// <summary>The 3D camera's vertical field of view, in degrees, for a picture of <paramref name="pictureAspect"/> taken
    /// with <paramref name="frameFieldOfView"/> and shown covering a screen of <paramref name="screenAspect"/>: the frame's
    /// own when the picture's height fits the screen, narrower when its width fills a wider screen and its height overflows.</summary>
    public static float ViewFieldOfView(float frameFieldOfView, float pictureAspect, float screenAspect)
    {
        if (!(pictureAspect > 0f) || !(screenAspect > 0f) || screenAspect <= pictureAspect) return frameFieldOfView;
        var tanHalf = MathF.Tan(frameFieldOfView * MathUtil.Deg2Rad / 2f) * pictureAspect / screenAspect;
        return 2f * MathF.Atan(tanHalf) * MathUtil.Rad2Deg;
    }

    /// <summary>The size of the plane at <paramref name="distance"/> in front of the camera that shows the picture so that
    /// every pixel lies on the line of sight it was taken along.</summary>
    public static Vector2 PictureSize(float frameFieldOfView, float pictureAspect, float distance)
    {
        var height = 2f * distance * MathF.Tan(frameFieldOfView * MathUtil.Deg2Rad / 2f);
        return new Vector2(height * pictureAspect, height);
    }

    /// <summary>The focal length in pixels of a picture <paramref name="pictureHeight"/> pixels high.</summary>
    public static float FocalPixels(float frameFieldOfView, int pictureHeight) =>
        pictureHeight / 2f / MathF.Tan(frameFieldOfView * MathUtil.Deg2Rad / 2f);

    /// <summary>A target's width and height in metres: its corners (top-left, top-right, bottom-right, bottom-left, in pixels of
    /// the picture) brought back along their lines of sight onto the plane of its pose. Zero when the corners or the pose do
    /// not make a target in front of the camera.</summary>
    public static Vector2 TargetSize(IReadOnlyList<System.Numerics.Vector2> corners, System.Numerics.Vector3 position,
        System.Numerics.Quaternion rotation, float focalPixels, int pictureWidth, int pictureHeight)
    {
        if (corners.Count < 4 || !(focalPixels > 0f)) return Vector2.Zero;
        var normal = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, rotation);
        var points = new System.Numerics.Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            var ray = new System.Numerics.Vector3((corners[i].X - pictureWidth / 2f) / focalPixels, (pictureHeight / 2f - corners[i].Y) / focalPixels, 1f);
            var along = System.Numerics.Vector3.Dot(ray, normal);
            if (MathF.Abs(along) < 1e-6f) return Vector2.Zero;
            var t = System.Numerics.Vector3.Dot(position, normal) / along;
            if (!(t > 0f)) return Vector2.Zero;
            points[i] = ray * t;
        }
        var width = (System.Numerics.Vector3.Distance(points[0], points[1]) + System.Numerics.Vector3.Distance(points[3], points[2])) / 2f;
        var height = (System.Numerics.Vector3.Distance(points[0], points[3]) + System.Numerics.Vector3.Distance(points[1], points[2])) / 2f;
        return new Vector2(width, height);
    }

    /// <summary>Where a picture pixel (origin top-left, y down) shows on a screen (origin bottom-left, y up) that the picture
    /// covers, centred and keeping its aspect.</summary>
    public static Vector2 PictureToScreen(System.Numerics.Vector2 pixel, int pictureWidth, int pictureHeight, int screenWidth, int screenHeight)
    {
        var scale = MathF.Max(screenWidth / (float)pictureWidth, screenHeight / (float)pictureHeight);
        var x = screenWidth / 2f + (pixel.X - pictureWidth / 2f) * scale;
        var y = screenHeight / 2f - (pixel.Y - pictureHeight / 2f) * scale;
        return new Vector2(x, y);
    }

    public static Vector3 ToEngine(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>The tracker's camera space has the engine's axes (left-handed, x right, y up, z forward), so the components
    /// carry over as they are.</summary>
    public static Quaternion ToEngine(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
