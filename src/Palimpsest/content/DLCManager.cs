using Palimpsest.App;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Content;

/// <summary>The content update controller of the Start scene, created on first use and kept across loads.</summary>
/// <remarks>Until content updates exist it only opens Home.</remarks>
public sealed class DLCManager : Component
{
#pragma warning disable IDE1006
    private static DLCManager? instance;
    public SerializableStore? store;
#pragma warning restore IDE1006

    public static DLCManager Instance
    {
        get
        {
            if (instance.Exists()) return instance;
            var holder = new SceneObject("DLC Manager");
            instance = holder.AddComponentAndCreate<DLCManager>();
            return instance;
        }
    }

    protected override void OnCreated()
    {
        Engine.Scenes.UnloadUnusedAssets();
        if (Engine.Scenes.ActiveSceneName != "Start") return;
        _ = DataStore.Instance;
        store = DataStore.GetStore();
        SceneObject.KeepAcrossLoads();
        Engine.Scenes.LoadScene("Home");
    }

    protected override void OnFirstFrame()
    {
        Engine.Application.Orientation = ScreenOrientation.LandscapeLeft;
        Engine.Application.AutorotateToLandscapeLeft = true;
        Engine.Application.AutorotateToLandscapeRight = true;
    }
}
