using Palimpsest.App;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Ar;

/// <summary>Marks, each time Home opens, that the user is not on the way back from a sphere group opened from Home's list,
/// and hides the side panel it sits on.</summary>
public sealed class Unlocked : Component
{
    public SerializableStore? store;

    protected override void OnCreated()
    {
        _ = DataStore.Instance;
        store = DataStore.GetStore();
        store.SetValue(ref store.backToHome, false);
        SceneObject.SetActive(false);
    }
}
