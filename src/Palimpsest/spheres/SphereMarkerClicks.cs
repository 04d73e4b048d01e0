using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Physics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Settings;

namespace Palimpsest.Spheres;

/// <summary>With gaze selection off, a click on a marker (a press and release that stays put, as opposed to a drag that
/// turns the view) opens its panel, or closes it when it is the open one. With gaze on, looking does it and a click on a
/// marker stays a plain press of the panorama.</summary>
public sealed class SphereMarkerClicks : Component
{
    /// <summary>Farther than this between press and release, in pixels, the press was a drag.</summary>
    public const float MaxTravelPixels = 12f;

    private Vector2? pressedAt;

    protected override void OnUpdate()
    {
        var input = InputSystem.Of(Engine);
        if (SettingsStore.Of(Engine).Current.GazeDwellSeconds is not null)
        {
            pressedAt = null;
            return;
        }
        if (input.GetMouseButtonDown(0))
            pressedAt = UiTaps.TapBelongsToWidget(input) ? null : input.MousePosition;
        if (!input.GetMouseButtonUp(0) || pressedAt is not { } start) return;
        pressedAt = null;
        if ((input.MousePosition - start).Magnitude > MaxTravelPixels) return;
        if (!Physics.RaycastFromScreen(input.MousePosition, out var hit)) return;
        var hitObject = hit.Collider.SceneObject;
        if (hitObject.GetComponent<SphereMarker>() is not { } marker) return;
        if (marker.highlighted) marker.UpdateSidebar();
        else marker.MakeActive();
    }
}
