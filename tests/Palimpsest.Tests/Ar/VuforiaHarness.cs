using Palimpsest.App;
using Palimpsest.Ar;
using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Start;
using Palimpsest.Tour.Targets;

namespace Palimpsest.Tests.Ar;

/// <summary>The app opened on the AR scene in the headless host, on a scripted camera whose targets a test sets.</summary>
internal sealed class VuforiaHarness : IDisposable
{
    private readonly AppHarness app;

    /// <param name="unlocked">Groups unlocked in the record before the scene opens.</param>
    /// <param name="camera">False runs with no camera at all; a text makes the camera fail with it.</param>
    /// <param name="content">Writes the content folder, for a run that goes on to the Spheres scene.</param>
    /// <param name="countSaves">Puts a record that counts its saves in place of the saved one.</param>
    public VuforiaHarness(IEnumerable<string>? unlocked = null, bool camera = true, string? failWith = null,
        Action<string>? content = null, bool countSaves = false, int width = 1280, int height = 720, string? folder = null,
        Action? beforeFirstFrame = null, IArBackend? backend = null)
    {
        app = new AppHarness(folder);
        app.Engine.Screen.Width = width;
        app.Engine.Screen.Height = height;
        ContentFolder = app.DataDir + "/DLCs";
        Directory.CreateDirectory(ContentFolder);
        DLCManager.DLCFolderPath = ContentFolder;
        content?.Invoke(ContentFolder);
        Backend = new ScriptedArBackend { FailWith = failWith };
        if (camera) app.Engine.Devices().Ar.UseBackend(() => backend ?? Backend);

        _ = DataStore.Instance;
        if (countSaves)
        {
            var counting = new SerializableStore(Saves.Add);
            counting.LoadFrom(DataStore.GetStore().ToJson());
            DataStore.serializableStore = counting;
        }
        Store = DataStore.GetStore();
        foreach (var id in unlocked ?? []) Store.unlocked[id] = true;
        Store.PersistStore();
        Saves.Clear();

        app.Load(AppScenes.Vuforia);
        beforeFirstFrame?.Invoke();
        app.Step((int)MathF.Ceiling(FadeBuilder.FadeSeconds * 60f) + 2);
    }

    public ScriptedArBackend Backend { get; }
    public string ContentFolder { get; }
    public SerializableStore Store { get; }
    public List<string> Saves { get; } = new();
    public AppHarness App => app;
    public Palimpsest.Platform.Hosting.Engine Engine => app.Engine;
    public string SceneName => app.Engine.Scenes.ActiveSceneName;
    public IReadOnlyList<string> Log => app.Engine.Log.Lines;

    public void Step(int frames = 1) => app.Step(frames);

    public void StepSeconds(float seconds) => app.Step((int)MathF.Ceiling(seconds * 60f) + 1);

    public bool StepUntilScene(string name) => app.Host.StepUntilScene(name, 240);

    /// <summary>Every following frame reports these targets, each facing the camera side by side.</summary>
    public void Track(params string[] names) => Backend.Track(ScriptedTargets.SideBySide(TourTargets.PrintedWidth, names));

    public static SceneObject Target(string id) => SceneObject.Find(VuforiaScene.TargetsName + "/" + VuforiaScene.TargetName(id))!;

    public static SceneObject Marker(string id) => Target(id).Transform.Find(TargetPlacer.MarkerName)!.SceneObject;

    public static Camera Camera => Camera.Main!;

    public static Timeline UnlockTimeline => SceneObject.Find(TrackableManager.UnlockTimelinePath)!.GetComponent<Timeline>()!;

    /// <summary>Counts the plays of the unlock timeline: each play shows its start, which no later frame does.</summary>
    public static List<int> CountPlays()
    {
        var plays = new List<int> { 0 };
        var timeline = UnlockTimeline;
        timeline.AddFloatTrack(0f, timeline.Duration, 0f, 1f, v => { if (v == 0f) plays[0]++; });
        return plays;
    }

    /// <summary>Where a world point shows on the screen, in pixels with y up.</summary>
    public static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses and releases the mouse at a screen point, as the window reports it.</summary>
    public void ClickAt(Vector2 at)
    {
        var input = InputSystem.Of(app.Engine);
        input.Inject(RawInputFrame.Mouse(at, leftDown: false));
        input.Inject(RawInputFrame.Mouse(at, leftDown: true));
        input.Inject(RawInputFrame.Mouse(at, leftDown: false));
        Step(4);
    }

    public void ClickMarker(string id) => ClickAt(OnScreen(Marker(id).Transform.Position));

    public void Click(string path) => ClickAt(((RectTransform)SceneObject.Find(path)!.Transform).ScreenRect.Center);

    /// <summary>The analytics records written so far: kind, name and data.</summary>
    public List<(string Kind, string Name, Dictionary<string, string> Data)> Analytics()
    {
        var path = app.Engine.Devices().Analytics.FilePath;
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(JsonNode.Parse).Select(n =>
        {
            var data = new Dictionary<string, string>();
            foreach (var key in n["data"].Keys) data[key] = n["data"][key].Text ?? "";
            return (n["kind"].Text ?? "", n["name"].Text ?? "", data);
        }).ToList();
    }

    public List<(string Name, Dictionary<string, string> Data)> Events() =>
        Analytics().Where(a => a.Kind == "event").Select(a => (a.Name, a.Data)).ToList();

    private bool ended;

    /// <summary>Ends the run as quitting the app would, leaving its data folder for a next run.</summary>
    public void EndRunKeepingFolder()
    {
        DLCManager.UnloadAssetBundles();
        app.Engine.Dispose();
        ended = true;
    }

    public void Dispose()
    {
        if (ended) return;
        DLCManager.UnloadAssetBundles();
        app.Dispose();
    }
}
