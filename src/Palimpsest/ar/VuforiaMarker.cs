using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Start;

namespace Palimpsest.Ar;

/// <summary>The marker shown over a tracked target: a press, or Enter once Tab has reached it, opens that target's sphere group
/// in the Spheres scene.</summary>
public sealed class VuforiaMarker : Component
{
    public string sphereGroupID = "A";
    public SerializableStore? store;
    public JsonNode? DLCData;

    protected override void OnCreated()
    {
        _ = DataStore.Instance;
        store = DataStore.GetStore();
        DLCData = DLCManager.LoadDLCData();
        FocusSystem.Of(Engine).Add(new ArMarkerTarget(this), this);
    }

    /// <summary>The click handler the touch relay calls by name; a press meant for a widget in front of the marker (the back
    /// button, the notice) is left to that widget.</summary>
    public void OnMouseDown()
    {
        if (UiTaps.TapBelongsToWidget(InputSystem.Of(Engine))) return;
        Open();
    }

    /// <summary>Opens the group; the way back from it leads here, not to Home.</summary>
    public void Open()
    {
        var permissions = Engine.Devices().Permissions;
        if (!permissions.IsGranted(PermissionService.FineLocation)) permissions.Request(PermissionService.FineLocation);
        var record = store ??= DataStore.GetStore();
        record.SetValue(ref record.sphereGroupID, sphereGroupID);
        SceneFader.FadeTo(this, AppScenes.Spheres);
    }
}
