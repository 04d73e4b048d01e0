using System.Numerics;

namespace Palimpsest.Tour.Authoring;

/// <summary>
/// The two ways of saying where a sphere marker stands: yaw and pitch in degrees, as an author reads them off a
/// panorama, and the manifest's x, y, z in the sphere's own frame. Yaw 0 looks along +z (the panorama's middle
/// column), positive yaw turns towards +x (to the right in the picture); pitch is positive upwards.
/// </summary>
public static class MarkerDirection
{
    /// <summary>How far from the sphere's centre a marker is placed when the author gives only a direction.</summary>
    public const float DefaultDistance = 4.5f;

    public static Vector3 ToPosition(double yawDegrees, double pitchDegrees, float distance = DefaultDistance)
    {
        double yaw = yawDegrees * Math.PI / 180, pitch = pitchDegrees * Math.PI / 180;
        return new Vector3(
            (float)(Math.Sin(yaw) * Math.Cos(pitch) * distance),
            (float)(Math.Sin(pitch) * distance),
            (float)(Math.Cos(yaw) * Math.Cos(pitch) * distance));
    }

    /// <summary>Yaw in (−180°, 180°] and pitch in [−90°, 90°] of a position; the zero vector reads as (0, 0).</summary>
    public static (double Yaw, double Pitch) FromPosition(Vector3 position)
    {
        double horizontal = Math.Sqrt((double)position.X * position.X + (double)position.Z * position.Z);
        if (horizontal == 0 && position.Y == 0) return (0, 0);
        double yaw = horizontal == 0 ? 0 : Math.Atan2(position.X, position.Z) * 180 / Math.PI;
        double pitch = Math.Atan2(position.Y, horizontal) * 180 / Math.PI;
        return (yaw == -180 ? 180 : yaw, pitch);
    }
}
