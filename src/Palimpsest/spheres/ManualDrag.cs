using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Spheres;

/// <summary>The "manual" mode's drag as a pure function, so that the panorama follows the finger: dragging right turns
/// the view left and dragging up tilts it down.</summary>
public static class ManualDrag
{
    /// <summary>The camera's local Euler angles after a pan moved by <paramref name="delta"/> screen pixels (x to the right,
    /// y up) since its previous update; <paramref name="sensitivity"/> is in degrees per pixel. The pitch is not limited.</summary>
    public static Vector3 Turned(Vector3 localEulerAngles, Vector2 delta, float sensitivity) =>
        localEulerAngles + new Vector3(delta.Y * sensitivity, -delta.X * sensitivity, 0f);

    /// <summary>The camera's local Euler angles that look along <paramref name="direction"/> (in the camera parent's frame)
    /// without roll: the yaw turns +z towards +x, a positive pitch looks down.</summary>
    public static Vector3 Facing(Vector3 direction)
    {
        var flat = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        if (flat == 0f && direction.Y == 0f) return Vector3.Zero;
        var yaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(direction.Y, flat) * 180f / MathF.PI;
        return new Vector3(pitch, yaw < 0f ? yaw + 360f : yaw, 0f);
    }
}
