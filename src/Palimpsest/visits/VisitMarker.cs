using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Visits;

/// <summary>A tappable marker of the visit: stays upright facing the camera, and a tap that is not meant for a widget in front
/// of it toggles its information panel and is counted in the analytics.</summary>
public sealed class VisitMarker : Component
{
    public const string ClickedEvent = "visit_marker_clicked";

    public int index;
    public string? markerName;

    public void SetIndex(int i) => index = i;

    public void SetMarkerName(string? name) => markerName = name;

    protected override void OnUpdate()
    {
        if (Camera.MainOf(Engine) is not { } camera) return;
        var eye = camera.Transform.Position;
        var position = Transform.Position;
        var target = new Vector3(eye.X, position.Y, eye.Z);
        if ((target - position).SqrMagnitude < 1e-12f) return;
        Transform.Rotation = Quaternion.LookRotation(target - position, Vector3.Up);
    }

    /// <summary>The click handler the touch relay calls by name.</summary>
    public void OnMouseDown()
    {
        if (UiTaps.TapBelongsToWidget(InputSystem.Of(Engine))) return;
        Press();
    }

    /// <summary>What a tap on the marker does, also asked by a screen reader's press.</summary>
    public void Press()
    {
        UpdateSidebar();
        Engine.Devices().Analytics.Event(ClickedEvent, new Dictionary<string, string> { ["Marker"] = markerName! });
    }

    public void UpdateSidebar() =>
        SceneContract.Find<Visit>(this, Visit.ObjectName)?.UpdateSidebar(index);
}
