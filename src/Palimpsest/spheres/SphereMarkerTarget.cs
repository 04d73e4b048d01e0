using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>A panorama's marker in the keyboard's round: the focus turns the view to it, and Enter does what half a second
/// of gaze does, or closes its open panel.</summary>
public sealed class SphereMarkerTarget(SphereGroup group, SphereMarker marker) : IFocusTarget
{
    /// <summary>The side of the square the ring draws round the marker, in canvas units of the 1080-high reference.</summary>
    public const float RingSize = 110f;

    public SphereMarker Marker => marker;

    public string Name => marker.markerName ?? "";

    // Only the markers of the period shown stand in the scene.
    public bool CanFocus => !marker.IsDestroyed && marker.SceneObject.ActiveInHierarchy;

    public Rect? ScreenRect
    {
        get
        {
            if (group.ViewCamera is not { } camera) return null;
            var point = camera.WorldToScreenPoint(marker.Transform.Position);
            if (point.Z <= 0f || float.IsNaN(point.X)) return null;
            var height = group.SceneObject.Engine.Screen.Height;
            var size = RingSize * height / 1080f;
            return new Rect(point.X - size / 2f, height - point.Y - size / 2f, size, size);
        }
    }

    public SceneObject? SceneObject => marker.IsDestroyed ? null : marker.SceneObject;

    public void OnFocused() => group.FaceTowards(marker.Transform.Position);

    public void Activate()
    {
        if (marker.highlighted) group.UpdateSidebar(marker.index);
        else marker.MakeActive();
    }
}
