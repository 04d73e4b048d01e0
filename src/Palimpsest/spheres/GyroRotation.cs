using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Spheres;

/// <summary>The gyroscopic touch camera's rotations as pure functions: the device attitude in camera form, the yaw offsets
/// that make the device start from the finger's view or from straight ahead, the finger's own rotation, the smoothing
/// window and the blend between finger and device.</summary>
public static class GyroRotation
{
    /// <summary>The device attitude (as the platform reports it, right-handed) turned into a camera rotation: mirrored into
    /// the left-handed frame, then tilted so that a device lying flat screen up looks straight down.</summary>
    public static Quaternion FromAttitude(Quaternion attitude) =>
        Quaternion.Euler(90f, 0f, 0f) * new Quaternion(attitude.X, attitude.Y, -attitude.Z, -attitude.W);

    /// <summary>A device rotation turned by a yaw offset in degrees about the world's vertical axis.</summary>
    public static Quaternion WithYawOffset(Quaternion deviceRotation, float yawOffset) =>
        Quaternion.Euler(0f, yawOffset, 0f) * deviceRotation;

    /// <summary>The yaw offset that makes the device's current heading straight ahead.</summary>
    public static float TareOffset(Quaternion rawDeviceRotation) => -rawDeviceRotation.EulerAngles.Y;

    /// <summary>The yaw offset with which the device rotation, switched on, starts from the finger's yaw.</summary>
    public static float EnableOffset(Quaternion touchRotation, Quaternion rawDeviceRotation) =>
        touchRotation.EulerAngles.Y - rawDeviceRotation.EulerAngles.Y;

    /// <summary>The same view without its roll: the finger rotation that takes over when the device rotation is switched
    /// off.</summary>
    public static Quaternion WithoutRoll(Quaternion rotation)
    {
        var angles = rotation.EulerAngles;
        return Quaternion.Euler(angles.X, angles.Y, 0f);
    }

    /// <summary>The average of a smoothing window: the look rotation along the summed forward vectors with the summed up
    /// vectors as up. An empty window gives identity.</summary>
    public static Quaternion Average(IEnumerable<Quaternion> window)
    {
        var up = Vector3.Zero;
        var forward = Vector3.Zero;
        foreach (var rotation in window)
        {
            up += rotation * Vector3.Up;
            forward += rotation * Vector3.Forward;
        }
        return Quaternion.LookRotation(forward.Normalized, up.Normalized);
    }

    /// <summary>One frame of the smoothed rotation chasing its target: a spherical step of Δt × chase speed of the way,
    /// landing on the target from 1 on.</summary>
    public static Quaternion Chase(Quaternion current, Quaternion target, float deltaTime, float chaseSpeed) =>
        Quaternion.Slerp(current, target, deltaTime * chaseSpeed);

    /// <summary>The camera's rotation between the finger's (influence 0) and the device's (influence 1); an influence that
    /// overshot its range counts as the end it passed.</summary>
    public static Quaternion Blend(Quaternion touchRotation, Quaternion deviceRotation, float influence) =>
        Quaternion.Slerp(touchRotation, deviceRotation, influence);

    /// <summary>One frame of the ramp that moves the device's influence towards 1 while the gyroscope is active and towards
    /// 0 while it is not, over <paramref name="transitionSpeed"/> seconds. The value is not clamped and may pass its end by
    /// less than one step.</summary>
    public static float RampInfluence(float influence, bool gyroActive, float deltaTime, float transitionSpeed)
    {
        if (gyroActive && influence < 1f) return influence + deltaTime / transitionSpeed;
        if (!gyroActive && influence > 0f) return influence - deltaTime / transitionSpeed;
        return influence;
    }

    /// <summary>An angle in degrees brought into [−180, 180] by whole turns; both ends stay as they are.</summary>
    public static float WrapAngle(float angle)
    {
        while (angle > 180f || angle < -180f) angle += angle > 180f ? -360f : 360f;
        return angle;
    }

    /// <summary>The pitch and yaw a new finger starts from: those of the finger rotation, read back in [0, 360).</summary>
    public static (float Pitch, float Yaw) FingerStart(Quaternion touchRotation)
    {
        var angles = touchRotation.EulerAngles;
        return (angles.X, angles.Y);
    }

    /// <summary>The finger rotation after the tracked finger moved from <paramref name="lastTouch"/> to
    /// <paramref name="position"/> (screen pixels, y up) in a frame of <paramref name="deltaTime"/> seconds: a finger moving
    /// up tilts the view down and one moving right turns it left. The pitch is wrapped, then held within its limits; the yaw
    /// is not wrapped.</summary>
    public static FingerStep FingerMove(float pitch, float yaw, Vector2 lastTouch, Vector2 position, float deltaTime,
        float rotationSpeed, float minPitch, float maxPitch)
    {
        var dx = lastTouch.X - position.X;
        var dy = lastTouch.Y - position.Y;
        var yawStep = dx * deltaTime * rotationSpeed;
        var newPitch = MathUtil.Clamp(WrapAngle(pitch - dy * deltaTime * rotationSpeed), minPitch, maxPitch);
        return new FingerStep(newPitch, yaw + yawStep, yawStep);
    }

    /// <summary>The finger's rotation from its pitch and yaw, without roll.</summary>
    public static Quaternion FingerRotation(float pitch, float yaw) => Quaternion.Euler(pitch, yaw, 0f);
}
