using System.Numerics;

namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>Where a camera looks: degrees of yaw (0 north along +z, 90 east along +x) and pitch (up positive).</summary>
public readonly record struct ViewAngles(float Yaw, float Pitch);

/// <summary>An ideal camera at the origin of a left-handed world (x east, y up, z north): the pixel a direction falls on
/// and back, in OpenCV's pixel coordinates (y down, pixel centres at whole numbers, principal point at the frame's centre).</summary>
public sealed class PinholeCamera
{
    public PinholeCamera(int width, int height, float verticalFieldOfView, ViewAngles view)
    {
        Width = width;
        Height = height;
        Focal = height / 2f / MathF.Tan(verticalFieldOfView * MathF.PI / 360f);
        float yaw = view.Yaw * MathF.PI / 180f, pitch = view.Pitch * MathF.PI / 180f;
        Forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        Right = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        Up = new Vector3(-MathF.Sin(yaw) * MathF.Sin(pitch), MathF.Cos(pitch), -MathF.Cos(yaw) * MathF.Sin(pitch));
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The focal length in pixels.</summary>
    public float Focal { get; }

    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }

    /// <summary>Points nearer the camera plane than this are taken as behind it.</summary>
    public const float NearPlane = 0.05f;

    /// <summary>The pixel a point (relative to the camera) falls on; null when it is behind the camera.</summary>
    public Vector2? Project(Vector3 point)
    {
        var depth = Vector3.Dot(point, Forward);
        if (depth < NearPlane) return null;
        return new Vector2(Width / 2f + Focal * Vector3.Dot(point, Right) / depth, Height / 2f - Focal * Vector3.Dot(point, Up) / depth);
    }

    /// <summary>The direction (not normalised) that falls on pixel (x, y).</summary>
    public Vector3 Ray(float x, float y) => Forward + Right * ((x - Width / 2f) / Focal) - Up * ((y - Height / 2f) / Focal);
}
