using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Spheres;

/// <summary>The panorama's turns by compass and tilt as pure functions: the spheres' yaw that lays the panorama's north on
/// true north, and the camera rotation that points where the device points.</summary>
/// <remarks>Headings are compass true headings in degrees (0 = north, clockwise); accelerations are in units of g in the
/// device's own frame (x right and y to the top in portrait, z out of the screen).</remarks>
public static class NorthAlignment
{
    /// <summary>The yaw of "Sphere Container" at which the camera, at <paramref name="cameraYaw"/>, looks at the
    /// panorama's direction <paramref name="trueHeading"/>, the way the device points.</summary>
    public static float SpheresYaw(float cameraYaw, float trueHeading) => cameraYaw - trueHeading;

    /// <summary>The world rotation of "Sphere Container" for <see cref="SpheresYaw"/>.</summary>
    public static Quaternion SpheresRotation(float cameraYaw, float trueHeading) =>
        Quaternion.AngleAxis(SpheresYaw(cameraYaw, trueHeading), Vector3.Up);

    /// <summary>The camera's world rotation when centring with unturned spheres: down by the pitch, towards the heading.</summary>
    public static Quaternion CentredCameraRotation(float pitch, float trueHeading) => Quaternion.Euler(pitch, trueHeading, 0f);

    /// <summary>The camera pitch that matches the device's tilt: 0 held upright, 90 (straight down) lying flat screen up,
    /// negative (looking up) with the screen facing downwards.</summary>
    /// <remarks>The two components are first rounded to three decimals, halves to even, so a reading of z just below 0
    /// counts as 0 and gives the negative pitch.</remarks>
    public static float PitchFromTilt(Vector3 acceleration)
    {
        var y = MathUtil.Round(acceleration.Y, 3);
        var z = MathUtil.Round(acceleration.Z, 3);
        var pitch = Map(y, -1f, 1f, 0f, 180f);
        return z < 0f ? pitch : -pitch;
    }

    /// <summary>Maps <paramref name="value"/> from [low1, high1] onto [low2, high2] linearly, without clamping.</summary>
    public static float Map(float value, float low1, float high1, float low2, float high2) =>
        (value - low1) * (high2 - low2) / (high1 - low1) + low2;
}
