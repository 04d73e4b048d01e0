using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Spheres;

/// <summary>A simpler camera rig that integrates the gyroscope's rotation rate: the camera pitches about its own x axis
/// and a parent made for it yaws about its own y axis, so the view never rolls.</summary>
public sealed class GyroCamera : Component
{
    public const string ParentName = "CamParent";

    public float sensitivity = 1f;
    public SceneObject? camParent;

    private ISensorDevice Sensors => Engine.Devices().Sensors;

    protected override void OnFirstFrame()
    {
        Sensors.Gyroscope.Enabled = true;
        InitializeCamera();
        Center();
    }

    // The rate is taken as degrees per frame, with no frame time: the rig's speed follows the frame rate.
    protected override void OnUpdate()
    {
        var rate = Sensors.Gyroscope.RotationRateUnbiased;
        Transform.Rotate(Vector3.Right, -rate.X * sensitivity);
        if (camParent is { IsDestroyed: false } parent) parent.Transform.Rotate(Vector3.Up, -rate.Y * sensitivity);
    }

    public void InitializeCamera()
    {
        camParent = new SceneObject(ParentName);
        camParent.Transform.Position = Transform.Position;
        Transform.SetParent(camParent.Transform, keepWorldPlacement: true);
    }

    // The parent is reset before the camera: levelled first under a turned parent, the camera would keep the inverse of
    // the parent's old yaw, and a second centring would not face the heading.
    public void Center()
    {
        var parent = camParent is { IsDestroyed: false } live ? live.Transform : null;
        if (parent is not null) parent.Rotation = Quaternion.Identity;
        Transform.Rotation = Quaternion.Identity;
        if (parent is not null) parent.EulerAngles = new Vector3(0f, Sensors.Compass.MagneticHeading, 0f);
    }
}
