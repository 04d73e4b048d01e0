using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input.Gestures;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>The rotation half: the "gyro" and "manual" modes, the drag, the centre action and north alignment.</summary>
public sealed partial class SphereGroup
{
    public const string CenterPath = "Canvas/Center";
    public const string GyroPath = "Canvas/Switch/Gyro";
    public const string ManualPath = "Canvas/Switch/Manual";
    public const string Gyro = "gyro";
    public const string Manual = "manual";

    private void BindRotationButtons()
    {
        CenterButton = SceneContract.Find<Button>(this, CenterPath);
        GyroButton = SceneContract.Find<Button>(this, GyroPath);
        ManualButton = SceneContract.Find<Button>(this, ManualPath);
        CenterButton?.OnClick.AddListener(() =>
        {
            if (rotationMode == Manual) AlignCamera();
            else AlignSpheresNorth();
        });
        GyroButton?.OnClick.AddListener(() => setRotationMode(Gyro));
        ManualButton?.OnClick.AddListener(() => setRotationMode(Manual));
    }

    private void SetupRotation()
    {
        SetupGesture();
        StartTask(ToggleCenterButton());
        if (Sensors.SupportsGyroscope)
        {
            setRotationMode(Gyro);
            CenterButton?.SceneObject.SetActive(false);
        }
        else
        {
            setRotationMode(Manual);
            GyroButton?.SceneObject.SetActive(false);
            ManualButton?.SceneObject.SetActive(false);
        }
    }

    public void SetupGesture()
    {
        panGesture = new PanGestureRecognizer { MinimumNumberOfTouches = 1, StateUpdated = PanGestureCallback };
        GestureService.Of(Engine).AddGesture(panGesture);
    }

    public void PanGestureCallback(PanGestureRecognizer gesture)
    {
        // A touch that begins over a widget (the slider, a panel) is never tracked by the recognizer, so it never turns the view.
        if (gesture.State != GestureState.Executing) return;
        Drag(new Vector2(gesture.DeltaX, gesture.DeltaY));
    }

    /// <summary>Turns the camera as a pan of <paramref name="pixels"/> (x to the right, y up) would, in "manual" only.</summary>
    public void Drag(Vector2 pixels)
    {
        if (rotationMode != Manual || MainCamera() is not { } camera) return;
        camera.LocalEulerAngles = ManualDrag.Turned(camera.LocalEulerAngles, pixels, sensitivity);
    }

    /// <summary>Turns the camera to look at a world point, in "manual" only: in "gyro" the device decides where the view looks.</summary>
    public void FaceTowards(Vector3 point)
    {
        if (rotationMode != Manual || MainCamera() is not { } camera) return;
        var direction = point - camera.Position;
        if (camera.Parent is { } parent) direction = Quaternion.Inverse(parent.Rotation) * direction;
        camera.LocalEulerAngles = ManualDrag.Facing(direction);
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public void setRotationMode(string mode)
    {
        if (mode == rotationMode) return;
        if (mode == Gyro)
        {
            rotationMode = Gyro;
            if (GyroscopicTouchCamera.instance.Exists()) SetGyroCamera(true);
            else StartTask(DelayedEnableGyro());
            StartTask(DelayedAlignSpheresNorth());
            GyroButton?.SceneObject.SetActive(false);
            ManualButton?.SceneObject.SetActive(true);
        }
        else
        {
            rotationMode = Manual;
            if (GyroscopicTouchCamera.instance.Exists()) SetGyroCamera(false);
            else StartTask(DelayedDisableGyro());
            StartTask(DelayedAlignCamera());
            GyroButton?.SceneObject.SetActive(true);
            ManualButton?.SceneObject.SetActive(false);
        }
    }

    public void AlignSpheresNorth()
    {
        if (!Sensors.Location.IsEnabledByUser || MainCamera() is not { } camera) return;
        Transform.Rotation = NorthAlignment.SpheresRotation(camera.EulerAngles.Y, Sensors.Compass.TrueHeading);
    }

    public void AlignCamera()
    {
        if (!Sensors.Location.IsEnabledByUser || MainCamera() is not { } camera) return;
        Transform.EulerAngles = Vector3.Zero;
        camera.Rotation = NorthAlignment.CentredCameraRotation(getCameraRotationOffsetX(), Sensors.Compass.TrueHeading);
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public float getCameraRotationOffsetX() => NorthAlignment.PitchFromTilt(Sensors.Accelerometer.Acceleration);

    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public static float map(float value, float low1, float high1, float low2, float high2) =>
        NorthAlignment.Map(value, low1, high1, low2, high2);

    public IEnumerator DelayedEnableGyro()
    {
        yield return Wait.Seconds(0.2f);
        SetGyroCamera(true);
    }

    public IEnumerator DelayedDisableGyro()
    {
        yield return Wait.Seconds(0.2f);
        SetGyroCamera(false);
    }

    public IEnumerator DelayedAlignSpheresNorth()
    {
        yield return Wait.Seconds(0.2f);
        AlignSpheresNorth();
    }

    public IEnumerator DelayedAlignCamera()
    {
        yield return Wait.Seconds(0.3f);
        AlignCamera();
    }

    public IEnumerator ToggleCenterButton()
    {
        var compassSeen = false;
        for (var i = 0; i < 10; i++)
        {
            if (Sensors.Compass.TrueHeading != 0f) compassSeen = true;
            yield return Wait.Seconds(0.05f);
        }
        if (!Sensors.SupportsAccelerometer || !compassSeen) CenterButton?.SceneObject.SetActive(false);
    }

    private void SetGyroCamera(bool on)
    {
        var rig = SceneContract.Find<GyroscopicTouchCamera>(this, GyroscopicTouchCamera.ObjectName);
        if (rig is not null) rig.Enabled = on;
    }

    /// <summary>The device the run stands for, asked afresh each time so that a device swapped in later is read.</summary>
    private ISensorDevice Sensors => Engine.Devices().Sensors;

    private Platform.Scenes.Transform? MainCamera() => Camera.MainOf(Engine)?.Transform;
}
