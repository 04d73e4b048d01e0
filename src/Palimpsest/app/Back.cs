using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.App;

/// <summary>The back button: to Home when the scene was entered from Home's list, else to its own scene.</summary>
public sealed class Back : Component
{
    public string sceneName = "Home";
    public SerializableStore? store;

    private Button? button;

    protected override void OnCreated()
    {
        _ = DataStore.Instance;
        store = DataStore.GetStore();
        button = SceneContract.On<Button>(this, SceneObject);
        button?.OnClick.AddListener(Click);
    }

    /// <summary>On the desktop, Escape presses the back button of the scene.</summary>
    protected override void OnUpdate()
    {
        if (!InputSystem.Of(Engine).GetKeyDown(Key.Escape)) return;
        if (!button.Exists() || !button.Interactable) return;
        Click();
    }

    public void Click()
    {
        var record = store ?? DataStore.GetStore();
        if (record.backToHome)
        {
            Navigate("Home");
            record.SetValue(ref record.backToHome, false);
        }
        else
        {
            Navigate(sceneName);
        }
    }

    public void Navigate(string scenename)
    {
        Engine.Log.Write("navigating ...");
        SceneFader.FadeTo(this, scenename);
    }
}
