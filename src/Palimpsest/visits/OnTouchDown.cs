using Palimpsest.Platform.Input;
using Palimpsest.Platform.Physics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Visits;

/// <summary>Makes 3D objects tappable: each touch that begins this frame (the mouse is finger 0) casts a ray from the main
/// camera and calls the "OnMouseDown" handler of the components of the object it hits.</summary>
public sealed class OnTouchDown : Component
{
    public const string HandlerName = "OnMouseDown";

    protected override void OnUpdate()
    {
        var input = InputSystem.Of(Engine);
        var touches = input.Touches.ToArray();
        foreach (var touch in touches)
        {
            if (touch.Phase != TouchPhase.Began) continue;
            if (Physics.RaycastFromScreen(touch.Position, out var hit)) hit.Collider.SceneObject.InvokeHandler(HandlerName);
        }
    }
}
