using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Ar;

/// <summary>One sphere group in Home's list: its "Unlocked" look opens the group, its "Locked" look only shows that it is
/// still to be found on the square.</summary>
public sealed class UnlockedElement : Component
{
    public const string UnlockedLook = "Unlocked";
    public const string LockedLook = "Locked";

    public string? sphereGroupID;
    public SerializableStore? store;

    protected override void OnCreated()
    {
        _ = DataStore.Instance;
        store = DataStore.GetStore();
        var unlockedLook = SceneContract.Object(this, SceneObject, UnlockedLook);
        var lockedLook = SceneContract.Object(this, SceneObject, LockedLook);
        SceneContract.On<Button>(this, unlockedLook)?.OnClick.AddListener(Open);

        var isUnlocked = sphereGroupID is not null && store.unlocked.TryGetValue(sphereGroupID, out var flag) && flag;
        unlockedLook?.SetActive(isUnlocked);
        lockedLook?.SetActive(!isUnlocked);
    }

    /// <summary>Opens the group in the Spheres scene, remembering that the way back leads to Home.</summary>
    public void Open()
    {
        var permissions = Engine.Devices().Permissions;
        if (!permissions.IsGranted(PermissionService.FineLocation)) permissions.Request(PermissionService.FineLocation);
        var record = store ?? DataStore.GetStore();
        record.SetValue(ref record.backToHome, true);
        record.SetValue(ref record.sphereGroupID, sphereGroupID);
        SceneFader.FadeTo(this, AppScenes.Spheres);
    }
}
