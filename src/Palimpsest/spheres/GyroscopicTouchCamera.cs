using System.Diagnostics.CodeAnalysis;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Spheres;

/// <summary>Turns the panorama camera with the device, blended with a rotation that one finger sets by dragging, so that
/// switching the device rotation on or off ramps from one to the other instead of jumping.</summary>
public sealed class GyroscopicTouchCamera : Component
{
    public const string ObjectName = "Gyroscopic Touch Camera";
    public const int NoFinger = -100;
    public const string TareLine = "Tare";
    public const string FingerLinePrefix = "Finger id ";
    public const string RelayWarning =
        "Custom Touch event manager is working but useCustomTouchEventManager is set to false. Should it be true?";

    /// <summary>The component that ran its first frame last; it outlives its scene, so a destroyed one counts as absent.</summary>
    private static readonly PerEngine<GyroscopicTouchCamera?> Current = new(() => null);
    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public static GyroscopicTouchCamera? instance { get => Current.Value; set => Current.Value = value; }

    public bool isGyroActive;
    public float transitionSpeed = 0.1f;
    public bool touchAlwaysRotatesGyro;
    public bool useCustomTouchEventManager;
    public float gyroYOffsetAmount;
    public float gyroRotationInfluence;
    public bool setCustomYOffsetToYRotationAtStartup;
    public float customYOffset;
    public Quaternion touchRotation = Quaternion.Identity;
    public Vector2 lastTouch;
    public float newXRotation;
    public float newYRotation;
    public float touchRotationXDelta;
    public int fingerID = NoFinger;
    public float minXRotation = -80f;
    public float maxXRotation = 80f;
    public float rotationSpeed = 5f;
    public Quaternion attitude = Quaternion.Identity;
    public Queue<Quaternion>? averageList;
    public Quaternion smoothedGyroRotation = Quaternion.Identity;
    public bool isSmooth;
    public int smoothingSamples = 40;
    public float chaseSpeed = 4f;

    private float DeltaTime => Engine.Time.DeltaTime;
    private IGyroscope Gyroscope => Engine.Devices().Sensors.Gyroscope;

    protected override void OnFirstFrame()
    {
        instance = this;
        if (setCustomYOffsetToYRotationAtStartup) customYOffset = Transform.EulerAngles.Y;
        Gyroscope.Enabled = true;
        gyroRotationInfluence = isGyroActive ? 1f : 0f;
        averageList = new Queue<Quaternion>();
    }

    /// <summary>A left scene's camera counts as absent; dropping it here keeps the class-wide field from holding the scene.</summary>
    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        UpdateTouchRotation();
        UpdateSmoothedGyroscopicRotation();
        gyroRotationInfluence = GyroRotation.RampInfluence(gyroRotationInfluence, isGyroActive, DeltaTime, transitionSpeed);
        var device = isSmooth ? smoothedGyroRotation : GetGyroscopicRotationWithOffset();
        Transform.LocalRotation = GyroRotation.Blend(touchRotation, device, gyroRotationInfluence);
    }

    public Quaternion GetGyroscopicRotationRaw() => GyroRotation.FromAttitude(Gyroscope.Attitude);

    public Quaternion GetGyroscopicRotationWithOffset()
    {
        if (touchAlwaysRotatesGyro)
        {
            gyroYOffsetAmount += touchRotationXDelta;
            touchRotationXDelta = 0f;
        }
        return GyroRotation.WithYawOffset(GetGyroscopicRotationRaw(), gyroYOffsetAmount + customYOffset);
    }

    public Quaternion UpdateSmoothedGyroscopicRotation()
    {
        averageList ??= new Queue<Quaternion>();
        attitude = GetGyroscopicRotationWithOffset();
        averageList.Enqueue(attitude);
        while (averageList.Count > smoothingSamples) averageList.Dequeue();
        var target = GyroRotation.Average(averageList);
        smoothedGyroRotation = GyroRotation.Chase(Transform.Rotation, target, DeltaTime, chaseSpeed);
        return smoothedGyroRotation;
    }

    public void UpdateTouchRotation()
    {
        foreach (var touch in InputSystem.Of(Engine).Touches)
        {
            Engine.Log.Write(FingerLinePrefix + touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (!useCustomTouchEventManager) StartTracking(touch);
                    break;
                case TouchPhase.Moved when touch.FingerId == fingerID:
                    var step = GyroRotation.FingerMove(newXRotation, newYRotation, lastTouch, touch.Position, DeltaTime,
                        rotationSpeed, minXRotation, maxXRotation);
                    lastTouch = touch.Position;
                    newXRotation = step.Pitch;
                    newYRotation = step.Yaw;
                    touchRotation = GyroRotation.FingerRotation(newXRotation, newYRotation);
                    touchRotationXDelta = step.YawStep;
                    break;
                case TouchPhase.Ended:
                    fingerID = NoFinger;
                    break;
            }
        }
    }

    /// <summary>Starts tracking the touch at position <paramref name="touchValue"/> of the current touch list.</summary>
    /// <remarks>A UI pointer id is not always such a position (a hovering mouse reads −1, a finger id can exceed the count);
    /// one that is none leaves the tracking as it was.</remarks>
    public void SetupNewTouch(int touchValue)
    {
        if (!useCustomTouchEventManager)
        {
            Engine.Log.Write(RelayWarning);
            return;
        }
        var touches = InputSystem.Of(Engine).Touches;
        if (touchValue < 0 || touchValue >= touches.Count) return;
        StartTracking(touches[touchValue]);
    }

    public void EndOldTouch(int touchValue)
    {
        if (!useCustomTouchEventManager)
        {
            Engine.Log.Write(RelayWarning);
            return;
        }
        fingerID = NoFinger;
    }

    private void StartTracking(Touch touch)
    {
        lastTouch = touch.Position;
        fingerID = touch.FingerId;
        (newXRotation, newYRotation) = GyroRotation.FingerStart(touchRotation);
    }

    public static float SetAngle180ToNegitive180(float angle) => GyroRotation.WrapAngle(angle);

    public void Tare()
    {
        gyroYOffsetAmount = GyroRotation.TareOffset(GetGyroscopicRotationRaw());
        touchRotation = Quaternion.Identity;
        Engine.Log.Write(TareLine);
    }

    public void EnableGyro()
    {
        if (!isGyroActive) gyroYOffsetAmount = GyroRotation.EnableOffset(touchRotation, GetGyroscopicRotationRaw());
        isGyroActive = true;
    }

    public void DisableGyro()
    {
        if (isGyroActive) touchRotation = GyroRotation.WithoutRoll(GetGyroscopicRotationWithOffset());
        isGyroActive = false;
    }

    public void ToggleGyro()
    {
        if (isGyroActive) DisableGyro();
        else EnableGyro();
    }

    public void ToggleGyro(bool isActive)
    {
        if (isActive) EnableGyro();
        else DisableGyro();
    }

    public void ToggleSmoothing() => isSmooth = !isSmooth;
    public void ToggleSmoothing(bool newIsSmooth) => isSmooth = newIsSmooth;
    public void SetSmoothingSamples(float numberOfSamples) => smoothingSamples = (int)MathF.Truncate(numberOfSamples);
    public void SetChaseSpeed(float newChaseSpeed) => chaseSpeed = newChaseSpeed;
    public void SetUseChaseWithGyro(bool useTouch) => touchAlwaysRotatesGyro = useTouch;
}
