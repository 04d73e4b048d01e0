using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Devices;

/// <summary>The link between a device's sensor frames and the scene's: the view a camera on the back of the device has,
/// and the attitude, gravity, heading and rotation rate the device's sensors read for it.</summary>
/// <remarks>
/// The scene's frame is left-handed (x east, y up, z north); the sensors' is right-handed (x east, y north, z up for the
/// world; x right, y to the top, z out of the screen for the device). The view's axes are the device's with z turned
/// round: x right, y to the top of the device, z out of its back. So an attitude of identity (lying flat, screen up, top
/// to the north) is a view looking straight down with north at the top of the screen.
/// </remarks>
public static class DeviceFrames
{
    private static readonly Quaternion FlatToUpright = Quaternion.Euler(90f, 0f, 0f);
    private static readonly Quaternion UprightToFlat = Quaternion.Euler(-90f, 0f, 0f);

    /// <summary>The view of a device with this attitude: mirrored into the left-handed frame, then tilted so that lying
    /// flat looks down.</summary>
    public static Quaternion ViewFromAttitude(Quaternion attitude) => FlatToUpright * Mirror(attitude);

    /// <summary>The attitude of a device whose back looks along this view; the inverse of <see cref="ViewFromAttitude"/>.</summary>
    public static Quaternion AttitudeFromView(Quaternion view) => Mirror(UprightToFlat * view);

    /// <summary>Gravity in units of g in the device's frame for a device at rest with this view.</summary>
    public static Vector3 GravityInDevice(Quaternion view)
    {
        var down = Quaternion.Inverse(view) * Vector3.Down;
        return new Vector3(down.X, down.Y, -down.Z);
    }

    /// <summary>The compass heading of this view in [0, 360): the yaw of the direction the back of the device points,
    /// 0 to the north, clockwise.</summary>
    public static float Heading(Quaternion view) => Normalise(view.EulerAngles.Y);

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Normalise(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped < 0f) wrapped += 360f;
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>The steady rotation rate about the device's own axes, in radians per second, that turns the device from
    /// one attitude to the next in <paramref name="seconds"/>.</summary>
    public static Vector3 BodyRate(Quaternion from, Quaternion to, float seconds)
    {
        if (seconds <= 0f) return Vector3.Zero;
        var step = Quaternion.Inverse(from) * to;
        if (step.W < 0f) step = new Quaternion(-step.X, -step.Y, -step.Z, -step.W);
        var axis = new Vector3(step.X, step.Y, step.Z);
        var sine = axis.Magnitude;
        if (sine < 1e-9f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sine, step.W);
        return axis / sine * (angle / seconds);
    }

    // Turning the z axis round maps a right-handed rotation (x, y, z, w) onto the left-handed (−x, −y, z, w), the same
    // rotation as (x, y, −z, −w).
    private static Quaternion Mirror(Quaternion q) => new(q.X, q.Y, -q.Z, -q.W);
}
