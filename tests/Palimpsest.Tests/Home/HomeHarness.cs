using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Start;

namespace Palimpsest.Tests.HomeScreen;

/// <summary>The app with a content folder of visits, opened on Home in the headless host.</summary>
internal sealed class HomeHarness : IDisposable
{
    /// <summary>A point of the 3D view that no widget covers, at the headless 1280 × 720.</summary>
    public static readonly Vector2 OpenGround = new(420f, 380f);

    private readonly AppHarness app = new();

    /// <param name="visits">The visits to write; null writes no manifest at all.</param>
    /// <param name="unlocked">The sphere groups unlocked in the saved record.</param>
    /// <param name="before">Runs after the scene was built and before its objects are created, to change scene-set values.</param>
    public HomeHarness(IEnumerable<VisitEntry>? visits = null, IEnumerable<string>? unlocked = null, Action<SerializableStore>? seed = null,
        Action? before = null, bool noManifest = false)
    {
        ContentFolder = app.DataDir + "/DLCs";
        Directory.CreateDirectory(ContentFolder);
        if (!noManifest) Manifest = VisitContent.Write(ContentFolder, visits ?? VisitContent.ThreeVisits);
        DLCManager.DLCFolderPath = ContentFolder;

        _ = DataStore.Instance;
        Store = DataStore.GetStore();
        foreach (var id in unlocked ?? []) Store.unlocked[id] = true;
        seed?.Invoke(Store);
        Store.PersistStore();

        if (before is not null)
            app.Engine.Scenes.Register("Home variant", scene =>
            {
                HomeScene.Build(scene);
                before();
            });
        app.Load(before is null ? AppScenes.Home : "Home variant");
        // The scene opens under the fader's cover, which catches pointers until it has faded out.
        app.Step((int)MathF.Ceiling(FadeBuilder.FadeSeconds * 60f) + 2);
    }

    public string ContentFolder { get; }
    public JsonNode? Manifest { get; }
    public SerializableStore Store { get; }
    public AppHarness App => app;
    public Palimpsest.Platform.Hosting.Engine Engine => app.Engine;
    public DeviceServices Devices => app.Engine.Devices();

    public Home Home => SceneObject.Find("Home")!.GetComponent<Home>()!;
    public Carousel Carousel => SceneObject.Find("Carousel")!.GetComponent<Carousel>()!;
    public string SceneName => app.Engine.Scenes.ActiveSceneName;

    public void Step(int frames = 1) => app.Step(frames);

    public void StepSeconds(float seconds) => app.Step((int)MathF.Ceiling(seconds * 60f) + 1);

    public bool StepUntilScene(string name) => app.Host.StepUntilScene(name, 240);

    public static Button ButtonAt(string path) =>
        SceneObject.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException("No button at " + path);

    public CarouselInfos Card(int index) => Carousel.infos[index].GetComponent<CarouselInfos>()!;

    /// <summary>Turns the camera container to a yaw at once.</summary>
    public void SetYaw(float yaw) => Carousel.cameraContainer!.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);

    public float Yaw => Carousel.ContainerYaw;

    /// <summary>Compares yaws around the circle, so that 359.9999 and 0 agree.</summary>
    public static void AssertYaw(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(expected, actual)) <= tolerance, $"expected the yaw {expected}, it is {actual}");

    /// <summary>Waits until no turn of the ring is under way.</summary>
    public void SettleRing()
    {
        Step();
        Assert.True(app.Host.StepUntil(() => Carousel.allowSnap, 120), "the ring kept turning");
        Step();
    }

    /// <summary>Drags the mouse across the 3D view as the window would report it, holding the button for the given time.</summary>
    public void Drag(float dx, float seconds, Vector2? start = null)
    {
        var input = InputSystem.Of(app.Engine);
        var from = start ?? OpenGround;
        input.Inject(RawInputFrame.Mouse(from, leftDown: false));
        input.Inject(RawInputFrame.Mouse(from, leftDown: true));
        var steps = Math.Max(1, (int)MathF.Round(seconds * 60f));
        for (var i = 1; i <= steps; i++)
            input.Inject(RawInputFrame.Mouse(from + new Vector2(dx * i / steps, 0f), leftDown: true));
        input.Inject(RawInputFrame.Mouse(from + new Vector2(dx, 0f), leftDown: false));
        app.Host.StepUntil(() => input.PendingInjectedFrames == 0, steps + 10);
        Step();
    }

    /// <summary>Clicks the mouse over the centre of a widget.</summary>
    public void Click(string path)
    {
        var rect = (RectTransform)(SceneObject.Find(path) ?? throw new InvalidOperationException("Nothing at " + path)).Transform;
        var at = rect.ScreenRect.Center;
        var input = InputSystem.Of(app.Engine);
        input.Inject(RawInputFrame.Mouse(at, leftDown: false));
        input.Inject(RawInputFrame.Mouse(at, leftDown: true));
        input.Inject(RawInputFrame.Mouse(at, leftDown: false));
        Step(4);
    }

    public void PressKey(Key key)
    {
        var input = InputSystem.Of(app.Engine);
        var down = new RawInputFrame { MousePosition = OpenGround };
        down.KeysDown.Add(key);
        down.KeysPressed.Add(key);
        input.Inject(down);
        input.Inject(new RawInputFrame { MousePosition = OpenGround });
        Step(2);
    }

    public void Wheel(float delta, Vector2 at)
    {
        var input = InputSystem.Of(app.Engine);
        input.Inject(new RawInputFrame { MousePosition = at, WheelDelta = delta });
        input.Inject(new RawInputFrame { MousePosition = at });
        Step(2);
    }

    /// <summary>The analytics records written so far, as (kind, name).</summary>
    public List<(string Kind, string Name)> Analytics()
    {
        var path = Devices.Analytics.FilePath;
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(JsonNode.Parse)
            .Select(n => (n["kind"].Text ?? "", n["name"].Text ?? "")).ToList();
    }

    public void Dispose()
    {
        DLCManager.UnloadAssetBundles();
        app.Dispose();
    }
}
