using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Physics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Ar;

/// <summary>Turns a camera that can be turned (the virtual square) by dragging across the view or holding the arrow keys, and
/// shows a hand over a marker that a click would open. Cameras that cannot turn ignore it.</summary>
/// <remarks>The camera takes a turn as yaw to the right and pitch up. A drag moves the view as if the square were held by
/// the pointer (screen y runs up): to the right turns the camera left, upwards tilts it down.</remarks>
public sealed class ArLook : Component
{
    public const float DefaultDegreesPerPixel = 0.12f;
    public const float DefaultKeyDegreesPerSecond = 45f;

    public float degreesPerPixel = DefaultDegreesPerPixel;
    public float keyDegreesPerSecond = DefaultKeyDegreesPerSecond;

    private bool dragging;

    protected override void OnUpdate()
    {
        var input = InputSystem.Of(Engine);
        var ar = Engine.Devices().Ar;
        if (input.GetMouseButtonDown(0)) dragging = !input.PointerOverWidget(UiEventSystem.HoverPointerId);
        if (!input.GetMouseButton(0)) dragging = false;
        if (dragging && (input.MouseDelta.X != 0f || input.MouseDelta.Y != 0f))
            ar.Look(-input.MouseDelta.X * degreesPerPixel, -input.MouseDelta.Y * degreesPerPixel);

        var step = keyDegreesPerSecond * Engine.Time.DeltaTime;
        var yaw = (input.GetKey(Key.Right) ? step : 0f) - (input.GetKey(Key.Left) ? step : 0f);
        var pitch = (input.GetKey(Key.Up) ? step : 0f) - (input.GetKey(Key.Down) ? step : 0f);
        if (yaw != 0f || pitch != 0f) ar.Look(yaw, pitch);

        input.Cursor = OverMarker(input) ? CursorShape.PointingHand : CursorShape.Arrow;
    }

    private static bool OverMarker(InputSystem input)
    {
        if (!input.MouseInWindow || input.PointerOverWidget(UiEventSystem.HoverPointerId)) return false;
        return Physics.RaycastFromScreen(input.MousePosition, out var hit) && hit.SceneObject.GetComponent<VuforiaMarker>() is not null;
    }

    protected override void OnDestroyed() => InputSystem.Of(Engine).Cursor = CursorShape.Arrow;
}
