using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Spheres;
using Palimpsest.Start;

namespace Palimpsest.Tests.Spheres;

/// <summary>The app opened on the Spheres scene in the headless host (1280 × 720), with a group chosen as Home's list or
/// an AR marker leaves it.</summary>
internal sealed class SpheresHarness : IDisposable
{
    private readonly AppHarness app = new();

    /// <param name="content">Writes the content folder.</param>
    /// <param name="beforeFirstFrame">Runs once the scene is built, before its first frame.</param>
    /// <param name="device">The device the run stands for; the desktop when null.</param>
    public SpheresHarness(Action<string> content, string? groupId = "A", bool fromHome = true, Action? beforeFirstFrame = null,
        ISensorDevice? device = null)
    {
        if (device is not null) app.Engine.Devices().UseSensors(device);
        SphereGroup.sphereGroupData = null; // a fresh run
        ContentFolder = app.DataDir + "/DLCs";
        Directory.CreateDirectory(ContentFolder);
        DLCManager.DLCFolderPath = ContentFolder;
        app.Engine.Screen.Width = 1280;
        app.Engine.Screen.Height = 720;
        _ = DataStore.Instance;
        Store = DataStore.GetStore();
        Store.sphereGroupID = groupId;
        Store.backToHome = fromHome;
        content(ContentFolder);
        app.Load(AppScenes.Spheres);
        beforeFirstFrame?.Invoke();
        app.Step((int)MathF.Ceiling(FadeBuilder.FadeSeconds * 60f) + 2);
    }

    public static SpheresHarness ThreePeriods(bool fromHome = true, Action? beforeFirstFrame = null, ISensorDevice? device = null) =>
        new(SpheresFixture.ThreePeriods, fromHome: fromHome, beforeFirstFrame: beforeFirstFrame, device: device);

    public string ContentFolder { get; }
    public SerializableStore Store { get; }
    public AppHarness App => app;
    public Palimpsest.Platform.Hosting.Engine Engine => app.Engine;
    public SphereGroup Group => SceneObject.Find(SphereGroup.ObjectName)!.GetComponent<SphereGroup>()!;
    public PeriodSlider Slider => SceneObject.Find(SphereGroup.ObjectName)!.GetComponent<PeriodSlider>()!;
    public Transform Camera => Palimpsest.Platform.Rendering.Camera.MainOf(Engine)!.Transform;
    public IReadOnlyList<string> Log => app.Engine.Log.Lines;

    public void Step(int frames = 1) => app.Step(frames);

    public SphereMarker Marker(int index) => Group.markers[index].GetComponent<SphereMarker>()!;

    /// <summary>Turns the camera so that the focus ray meets marker <paramref name="index"/>.</summary>
    public void LookAt(int index) => Camera.LookAt(Group.markers[index].Transform.Position);

    /// <summary>Turns the camera so that the ray meets nothing but the panorama.</summary>
    public void LookAway() => Camera.Rotation = Quaternion.Euler(80f, 0f, 0f);

    /// <summary>Steps until no panel moves.</summary>
    public void Settle()
    {
        Assert.True(app.Host.StepUntil(() => !Group.AnyTimelinePlaying(), 120), "a panel kept moving");
        Step();
    }

    public void Click(string path)
    {
        var at = ((RectTransform)SceneObject.Find(path)!.Transform).ScreenRect.Center;
        var input = InputSystem.Of(app.Engine);
        input.Inject(RawInputFrame.Mouse(at, leftDown: false));
        input.Inject(RawInputFrame.Mouse(at, leftDown: true));
        input.Inject(RawInputFrame.Mouse(at, leftDown: false));
        Step(4);
    }

    public bool ActiveLook(int index) => Group.markers[index].Transform.Find("Active")!.SceneObject.ActiveSelf;
    public bool InactiveLook(int index) => Group.markers[index].Transform.Find("Inactive")!.SceneObject.ActiveSelf;

    public float Alpha(int sphere) => Group.spheres[sphere].GetComponent<MeshRenderer>()!.SharedMaterial!.Color.A;

    public List<JsonNode> Analytics()
    {
        var path = Palimpsest.Platform.Devices.DeviceServicesExtensions.Devices(app.Engine).Analytics.FilePath;
        return File.Exists(path) ? File.ReadAllLines(path).Where(l => l.Length > 0).Select(JsonNode.Parse).ToList() : [];
    }

    public void Dispose() => app.Dispose();
}
