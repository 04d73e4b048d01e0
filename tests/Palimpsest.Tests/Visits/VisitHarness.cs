using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Start;
using Palimpsest.Visits;

namespace Palimpsest.Tests.Visits;

/// <summary>The app opened on the Visit scene in the headless host (1280 × 720 unless told), with a visit entry chosen as
/// Home's See button leaves it.</summary>
internal sealed class VisitHarness : IDisposable
{
    private readonly AppHarness app = new();

    /// <param name="content">Writes the content folder and returns the visit entry to choose (null chooses none).</param>
    public VisitHarness(Func<string, JsonNode?> content, int width = 1280, int height = 720)
    {
        ContentFolder = app.DataDir + "/DLCs";
        Directory.CreateDirectory(ContentFolder);
        DLCManager.DLCFolderPath = ContentFolder;
        app.Engine.Screen.Width = width;
        app.Engine.Screen.Height = height;
        _ = DataStore.Instance;
        Store = DataStore.GetStore();
        Store.visitData = content(ContentFolder);
        app.Load(AppScenes.Visit);
        // The view slides aside for an open panel at once, so that markers stay where a test computed them.
        Camera.MainOf(app.Engine)!.SceneObject.GetComponent<VisitCamera>()!.shiftRate = 1e6f;
        app.Step((int)MathF.Ceiling(FadeBuilder.FadeSeconds * 60f) + 2);
    }

    /// <summary>The visit of <see cref="VisitFixture"/> with three marker points and as many entries.</summary>
    public static VisitHarness ThreeMarkers() => new(folder => VisitFixture.Write(folder, VisitFixture.ThreePoints, 3));

    public string ContentFolder { get; }
    public SerializableStore Store { get; }
    public AppHarness App => app;
    public Palimpsest.Platform.Hosting.Engine Engine => app.Engine;
    public Palimpsest.Visits.Visit Visit => SceneObject.Find("Visit")!.GetComponent<Palimpsest.Visits.Visit>()!;

    public void Step(int frames = 1) => app.Step(frames);

    /// <summary>Steps until no panel moves.</summary>
    public void Settle()
    {
        Assert.True(app.Host.StepUntil(() => !Visit.AnyTimelinePlaying(), 120), "a panel kept moving");
        Step();
    }

    /// <summary>Where marker <paramref name="index"/>'s disc shows on the screen.</summary>
    public Vector2 MarkerPoint(int index)
    {
        var marker = Visit.MarkerOn(index) ?? throw new InvalidOperationException("No marker " + index);
        var p = Camera.MainOf(Engine)!.WorldToScreenPoint(marker.Transform.TransformPoint(MarkerTemplate.HeadCentre));
        return new Vector2(p.X, p.Y);
    }

    public void ClickAt(Vector2 at)
    {
        var input = InputSystem.Of(app.Engine);
        input.Inject(RawInputFrame.Mouse(at, leftDown: false));
        input.Inject(RawInputFrame.Mouse(at, leftDown: true));
        input.Inject(RawInputFrame.Mouse(at, leftDown: false));
        Step(4);
    }

    public void ClickMarker(int index) => ClickAt(MarkerPoint(index));

    public void Click(string path) => ClickAt(((RectTransform)SceneObject.Find(path)!.Transform).ScreenRect.Center);

    public bool ActiveLook(int index) => Visit.MarkerOn(index)!.Transform.Find("Active")!.SceneObject.ActiveSelf;
    public bool InactiveLook(int index) => Visit.MarkerOn(index)!.Transform.Find("Inactive")!.SceneObject.ActiveSelf;

    /// <summary>The analytics records written so far.</summary>
    public List<JsonNode> Analytics()
    {
        var path = Palimpsest.Platform.Devices.DeviceServicesExtensions.Devices(app.Engine).Analytics.FilePath;
        return File.Exists(path) ? File.ReadAllLines(path).Where(l => l.Length > 0).Select(JsonNode.Parse).ToList() : [];
    }

    public List<JsonNode> MarkerEvents() => Analytics().Where(r => r["name"].Text == VisitMarker.ClickedEvent).ToList();

    public void Dispose()
    {
        DLCManager.UnloadAssetBundles();
        app.Dispose();
    }
}
