using Palimpsest.Platform.Input;
using Palimpsest.Platform.Physics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Visits;

/// <summary>Turns the mouse pointer into a hand while it rests over a marker that a click would reach, and back to the arrow
/// elsewhere, over a widget, and when the scene goes.</summary>
public sealed class MarkerCursor : Component
{
    protected override void OnUpdate()
    {
        var input = InputSystem.Of(Engine);
        input.Cursor = OverClickableMarker(input) ? CursorShape.PointingHand : CursorShape.Arrow;
    }

    private static bool OverClickableMarker(InputSystem input)
    {
        if (!input.MouseInWindow || input.PointerOverWidget(UiEventSystem.HoverPointerId)) return false;
        return Physics.RaycastFromScreen(input.MousePosition, out var hit) && hit.SceneObject.GetComponent<VisitMarker>() is not null;
    }

    protected override void OnDestroyed() => InputSystem.Of(Engine).Cursor = CursorShape.Arrow;
}
