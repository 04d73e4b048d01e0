using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Spheres;

namespace Palimpsest.Tests.Spheres;

/// <summary>A small scene with the object "Gyroscopic Touch Camera" and the main camera under it, on a simulated phone,
/// stepped headless at 60 frames a second; touches are fed one frame each.</summary>
internal sealed class GyroscopicTouchCameraRig : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly AppHarness harness = new();

    public GyroscopicTouchCameraRig(Action<GyroscopicTouchCamera>? setup = null, Quaternion? startRotation = null)
    {
        harness.Engine.Devices().UseSensors(Phone);
        harness.Engine.Scenes.Register("Gyro Rig", _ =>
        {
            var holder = new SceneObject(GyroscopicTouchCamera.ObjectName);
            holder.Transform.LocalRotation = startRotation ?? Quaternion.Identity;
            Camera = holder.AddComponent<GyroscopicTouchCamera>();
            setup?.Invoke(Camera);
            new SceneObject("Main Camera", holder).AddComponent<Camera>();
        });
        harness.Load("Gyro Rig");
    }

    public SimulatedPhone Phone { get; } = new();
    public GyroscopicTouchCamera Camera { get; private set; } = null!;
    public Quaternion View => Camera.Transform.LocalRotation;
    public Platform.Hosting.Engine Engine => harness.Engine;
    public IReadOnlyList<string> Log => harness.Engine.Log.Lines;

    public void Step(int frames = 1) => harness.Step(frames);

    /// <summary>One frame with exactly these touches down (ids and positions); a finger left out has lifted.</summary>
    public void Touches(params RawTouch[] touches)
    {
        InputSystem.Of(harness.Engine).Inject(RawInputFrame.WithTouches(touches));
        harness.Step();
    }

    public void Lift() => Touches();

    public static RawTouch Finger(int id, float x, float y) => new(id, new Vector2(x, y));

    public void Dispose() => harness.Dispose();
}
