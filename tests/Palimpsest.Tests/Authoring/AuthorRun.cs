using Palimpsest.App;
using Palimpsest.Authoring;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Spheres;
using Palimpsest.Start;

namespace Palimpsest.Tests.Authoring;

/// <summary>The app opened on one scene in the headless host (1280 × 720), as an author's run or a visitor's, with the
/// pointer and the keys driven through the input path.</summary>
internal sealed class AuthorRun : IDisposable
{
    /// <param name="folder">The run's folder; its "data" folder may already hold installed content.</param>
    /// <param name="prepare">Writes content and chooses the group or the visit, before the scene loads.</param>
    public AuthorRun(string folder, string scene, Action<AuthorRun> prepare, bool author = true)
    {
        App = new AppHarness(folder, author, Clock);
        App.Engine.Screen.Width = 1280;
        App.Engine.Screen.Height = 720;
        SphereGroup.sphereGroupData = null;
        ContentFolder = App.DataDir + "/DLCs";
        Directory.CreateDirectory(ContentFolder);
        DLCManager.DLCFolderPath = ContentFolder;
        _ = DataStore.Instance;
        Store = DataStore.GetStore();
        prepare(this);
        App.Load(scene);
        App.Step((int)MathF.Ceiling(FadeBuilder.FadeSeconds * 60f) + 2);
    }

    /// <summary>The host's calendar clock, standing still at a known time.</summary>
    public Palimpsest.Platform.Hosting.ManualClock Clock { get; } = new(new DateTime(2026, 6, 21, 9, 30, 15, DateTimeKind.Utc));

    public AppHarness App { get; }
    public string ContentFolder { get; }
    public SerializableStore Store { get; }
    public Palimpsest.Platform.Hosting.Engine Engine => App.Engine;
    public Camera Camera => Camera.MainOf(Engine)!;

    public AuthorOverlay? Overlay => SceneObject.Find(AuthorOverlayBuilder.Path)?.GetComponent<AuthorOverlay>();
    public string? Clipboard => Engine.Devices().Clipboard.GetText();
    public string JournalPath => Path.Combine(App.DataDir, AuthoringJournal.FileName);

    public void Step(int frames = 1) => App.Step(frames);

    /// <summary>Moves the mouse to <paramref name="at"/> (pixels, y up) without pressing, and lets a frame read it.</summary>
    public void PointAt(Vector2 at)
    {
        InputSystem.Of(Engine).Inject(RawInputFrame.Mouse(at, leftDown: false));
        Step(2);
    }

    /// <summary>Where a world point shows on the screen; fails when it is off the screen or behind the camera.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        Assert.True(p.Z > 0f && p.X is > 0f and < 1280f && p.Y is > 0f and < 720f, $"{world} is off the screen at {p}");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses and releases a key with the mouse where it is, in the window or out of it.</summary>
    public void Press(Key key)
    {
        var input = InputSystem.Of(Engine);
        var down = new RawInputFrame { MousePosition = input.MousePosition, MouseInWindow = input.MouseInWindow };
        down.KeysDown.Add(key);
        down.KeysPressed.Add(key);
        input.Inject(down);
        input.Inject(new RawInputFrame { MousePosition = input.MousePosition, MouseInWindow = input.MouseInWindow });
        Step(3);
    }

    /// <summary>The journal's lines, each parsed; none when there is no file.</summary>
    public List<JsonNode> Journal() => File.Exists(JournalPath)
        ? File.ReadAllLines(JournalPath).Select(JsonNode.Parse).ToList()
        : [];

    public void Dispose()
    {
        DLCManager.UnloadAssetBundles();
        App.Dispose();
    }
}
