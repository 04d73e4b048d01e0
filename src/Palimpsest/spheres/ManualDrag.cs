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
}
