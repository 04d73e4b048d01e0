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
    private IDisposable? escapeClaim;

    protected override void OnCreated()
    {
        _ = DataStore.Instance;
        store = DataStore.GetStore();
        button = SceneContract.On<Button>(this, SceneObject);
        button?.OnClick.AddListener(Click);
        // On the desktop, Escape presses the back button, once nothing above the screen (a dialog, an open panel) takes it.
        escapeClaim = InputSystem.Of(Engine).Claims.Add(ClaimLayer.Screen,
            () => IsActiveAndEnabled && button.Exists() && button.Interactable,
            key =>
            {
                if (key != Key.Escape) return false;
                Click();
                return true;
            }, this);
    }

    protected override void OnDestroyed() => escapeClaim?.Dispose();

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
