using System.Collections;
using System.Globalization;
using Palimpsest.App;
using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.UI;

namespace Palimpsest.HomeScreen;

/// <summary>The controller of the Home scene: the counter of unlocked groups, the side panel, and the way into the AR scene
/// with its one-time notice and the camera-permission flow.</summary>
public sealed class Home : Component
{
    public const string CounterPath = "Canvas/Container/Sidebar Info/Container/Counter";
    public const string SidebarButtonPath = "Canvas/Container/Sidebar Info/Sidebar Button";
    public const string SpheresButtonPath = "Canvas/Container/Middle/Spheres";
    public const string UnlockedPath = "Canvas/Unlocked";
    public const string BackdropName = "Backdrop";
    public const string SidebarName = "SidebarHome";
    public const string CloseName = "Close";
    public const string SidebarOpenPath = "Timelines/SidebarOpen";
    public const string SidebarClosePath = "Timelines/SidebarClose";

    public const string PromptTitle = "Information";
    public const string PromptMessage = "Les fonctionnalités de réalité augmentée sont accessibles uniquement sur la place du palais de justice";
    public const string PromptConfirm = "J'y suis";
    public const string PromptCancel = "Annuler";

    public SerializableStore? store;
    public Button? SpheresButton;
    public Button? SidebarButton;
    public SceneObject? Unlocked;
    public Button? Backdrop;
    public SceneObject? Sidebar;
    public bool animating;

    /// <summary>Whether the camera was granted when the application last regained focus; null until it first does.</summary>
    public bool? cameraPermission;

    private PermissionService Permissions => Engine.Devices().Permissions;

    private IDisposable? arInitialized;

    protected override void OnCreated()
    {
        _ = DataStore.Instance;
        store = DataStore.GetStore();
        Engine.Scenes.UnloadUnusedAssets();
        arInitialized = Engine.Devices().Ar.RegisterInitializedCallback(OnVuforiaInitialized);
        // Nothing is requested here: the camera is asked for at the AR entry, and the app never records sound.

        var count = store.unlocked.Values.Count(unlocked => unlocked);
        if (SceneContract.Find<Text>(this, CounterPath) is { } counter)
            counter.Value = count.ToString(CultureInfo.InvariantCulture);

        SidebarButton = SceneContract.Find<Button>(this, SidebarButtonPath);
        SidebarButton?.OnClick.AddListener(() => StartTask(OpenSidebar()));
        SpheresButton = SceneContract.Find<Button>(this, SpheresButtonPath);
        SpheresButton?.OnClick.AddListener(EnterAugmentedReality);

        Unlocked = SceneContract.Object(this, UnlockedPath);
        Unlocked?.SetActive(false);
        Backdrop = SceneContract.Find<Button>(this, Unlocked, BackdropName);
        Backdrop?.OnClick.AddListener(() => StartTask(CloseSidebar()));
        Sidebar = SceneContract.Object(this, Unlocked, SidebarName);
        var close = SceneContract.Find<Button>(this, Sidebar, CloseName);
        close?.OnClick.AddListener(() => StartTask(CloseSidebar()));
        // Escape closes the open panel as its close button does, before anything below it hears the key.
        InputSystem.Of(Engine).Claims.Add(ClaimLayer.Panel, () => IsActiveAndEnabled && Unlocked is { ActiveInHierarchy: true },
            key => key == Key.Escape && close.Exists() && close.Press(), this);
    }

    protected override void OnFirstFrame() => Engine.Devices().Analytics.ScreenVisit("Home");

    protected override void OnDestroyed() => arInitialized?.Dispose();

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) return;
        var granted = Permissions.IsGranted(PermissionService.Camera);
        if (cameraPermission != true && granted)
        {
            if (!Store.vuforiaInitialized) Engine.Devices().Ar.StartInitialization();
            SceneFader.FadeTo(this, AppScenes.Vuforia);
        }
        cameraPermission = granted;
    }

    /// <summary>The click on the AR entry button.</summary>
    public void EnterAugmentedReality()
    {
        var record = Store;
        if (record.immersionPromptSeen)
        {
            if (!Permissions.IsGranted(PermissionService.Camera))
            {
                Permissions.Request(PermissionService.Camera);
                return;
            }
            if (!record.vuforiaInitialized) Engine.Devices().Ar.StartInitialization();
            SceneFader.FadeTo(this, AppScenes.Vuforia);
            return;
        }
        Engine.Devices().Dialogs.Show(new DialogRequest
        {
            Title = PromptTitle,
            Message = PromptMessage,
            Positive = new DialogButton(PromptConfirm, ImmersionPromptConfirm.Instance.OnConfirm),
            Neutral = new DialogButton(PromptCancel),
        });
        record.SetValue(ref record.immersionPromptSeen, true);
    }

    public void OnVuforiaInitialized()
    {
        var record = store ?? DataStore.GetStore();
        record.SetValue(ref record.vuforiaInitialized, true);
    }

    public IEnumerator OpenSidebar() => PlaySidebarTimeline(SidebarOpenPath);

    public IEnumerator CloseSidebar() => PlaySidebarTimeline(SidebarClosePath);

    private IEnumerator PlaySidebarTimeline(string path)
    {
        if (animating) yield break;
        animating = true;
        var timeline = SceneContract.Find<Timeline>(this, path);
        timeline?.Play();
        yield return Wait.Seconds(timeline?.Duration ?? 0f);
        animating = false;
    }

    private SerializableStore Store => store ??= DataStore.GetStore();
}
