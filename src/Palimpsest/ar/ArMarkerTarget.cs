using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Ar;

/// <summary>An AR marker in the keyboard's round while its target is tracked: Enter opens its group as a click on it does.</summary>
public sealed class ArMarkerTarget(VuforiaMarker marker) : IFocusTarget
{
    /// <summary>The side of the square the ring draws round the marker, in canvas units of the 1080-high reference.</summary>
    public const float RingSize = 140f;

    public string Name => marker.sphereGroupID;

    public bool CanFocus => !marker.IsDestroyed && marker.SceneObject.ActiveInHierarchy;

    public Rect? ScreenRect
    {
        get
        {
            var engine = marker.SceneObject.Engine;
            if (Camera.MainOf(engine) is not { } camera) return null;
            var point = camera.WorldToScreenPoint(marker.Transform.Position);
            if (point.Z <= 0f || float.IsNaN(point.X)) return null;
            var size = RingSize * engine.Screen.Height / 1080f;
            return new Rect(point.X - size / 2f, engine.Screen.Height - point.Y - size / 2f, size, size);
        }
    }

    public SceneObject? SceneObject => marker.IsDestroyed ? null : marker.SceneObject;

    public void Activate() => marker.Open();
}
