using Palimpsest.Platform.Scenes;

namespace Palimpsest.Spheres;

/// <summary>The camera rig that the "gyro" mode switches on and the "manual" mode switches off. It only announces itself
/// through <see cref="instance"/> for now; turning the view with the device comes with the device sensors.</summary>
public sealed class GyroscopicTouchCamera : Component
{
    public const string ObjectName = "Gyroscopic Touch Camera";

    /// <summary>The rig of the scene, set on its first frame; a rig of a scene that was left counts as absent.</summary>
    public static GyroscopicTouchCamera? instance;

    protected override void OnFirstFrame() => instance = this;
}
