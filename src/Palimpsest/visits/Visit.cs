using System.Globalization;
using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input.Gestures;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Spheres;
using Palimpsest.Start;

namespace Palimpsest.Visits;

/// <summary>The controller of the Visit scene: loads the chosen visit's model with a marker on each of its marker points,
/// creates one information panel per marker entry, shows the period, turns the model by horizontal drag and opens or
/// closes a marker's panel when the marker is tapped.</summary>
public sealed class Visit : Component
{
    public const string ObjectName = "Visit";
    public const string PeriodPath = "Canvas/Period/Text";
    public const string MarkerPointName = "Marker";
    public const string MarkerCloneName = "VisitMarker(Clone)";
    public const string OpenTimelinePath = "Timelines/Open";
    public const string CloseTimelinePath = "Timelines/Close";
    public const string UnavailableMessage = "Cette visite n'est pas disponible pour le moment.";

    public float sensitivity = 0.2f;
    public SceneObject? sidebarPrefab;
    public SceneObject? markerPrefab;

    /// <summary>Shown instead of an empty view when the visit cannot be shown.</summary>
    public SceneObject? unavailableNotice;

    public SerializableStore? store;
    public PanGestureRecognizer? panGesture;
    public SceneObject? asset;
    public SidebarList sidebars = new();
    public List<SceneObject> markers = new();
    public int openedSidebarIndex = -1;
    public Text? period;

    private JsonNode VisitData => store?.visitData ?? JsonNode.Absent;

    private JsonNode MarkerEntries => VisitData["markers"];

    /// <summary>The most markers, and so panels, a visit shows; a model or manifest with thousands would stall the scene.</summary>
    public const int MaxMarkers = 100;

    /// <summary>Whether the model is on screen; false when the visit entry, its package or its model was missing.</summary>
    public bool IsAvailable => asset.Exists();

    /// <summary>The visit's package being opened off the main thread; null without a visit entry.</summary>
    private PackageRequest? request;

    /// <summary>Whether the model, its markers and the panels are in place; the scene's steps wait for the package.</summary>
    public bool IsBuilt { get; private set; }

    protected override void OnCreated()
    {
        _ = DataStore.Instance;
        store = DataStore.GetStore();
        var visit = VisitData;
        if (visit.Count != 0 && !visit.IsAbsent)
            request = DLCManager.StartLoadAssetBundle(visit["assetBundle"].Text ?? "", visit["title"].Text ?? "");
        if (request is not { IsDone: false }) Build();
    }

    protected override void OnFirstFrame()
    {
        if (!IsBuilt && request is not { IsDone: false }) Build();
        if (IsBuilt) FirstFrameSteps();
        else StartTask(BuildOnceLoaded());
    }

    /// <summary>The package comes from a worker thread: the creation steps, then the first frame's, run once it is open.</summary>
    private System.Collections.IEnumerator BuildOnceLoaded()
    {
        while (request is { IsDone: false }) yield return Platform.Scenes.Tasks.Wait.NextFrame;
        Build();
        FirstFrameSteps();
    }

    private void Build()
    {
        LoadAsset();
        CreateSidebars();
        PanelEscape.Claim(this, () => openedSidebarIndex, sidebars);
        unavailableNotice?.SetActive(!IsAvailable);
        IsBuilt = true;
    }

    private void FirstFrameSteps()
    {
        Engine.Devices().Analytics.ScreenVisit("Visit", new Dictionary<string, string> { ["Visit"] = VisitData["title"].ToJson() });
        SetupGesture();
        period = SceneContract.Find<Text>(this, PeriodPath);
        if (period is not null) period.Value = VisitData["period"].Text ?? "";
    }

    /// <summary>Places the model of the opened package with a marker on each marker point; it opens the package in place when
    /// the scene did not start opening it.</summary>
    public void LoadAsset()
    {
        var visit = VisitData;
        if (visit.Count == 0 || visit.IsAbsent) return;
        var template = request is { IsDone: true } opened
            ? opened.Template
            : DLCManager.LoadAssetBundle(visit["assetBundle"].Text ?? "", visit["title"].Text ?? "");
        if (template is null) return;

        asset = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, SceneObject);
        foreach (var renderer in asset.GetComponentsInChildren<MeshRenderer>())
            if (renderer.Material is { } own) own.ShaderName = Material.Standard;

        foreach (var child in asset.Transform.Children)
            if (child.Name == MarkerPointName) markers.Add(child.SceneObject);

        var entries = MarkerEntries;
        if (markers.Count != entries.Count)
            Engine.Log.Write($"Visit \"{visit["title"].Text}\": {Count(markers.Count)} marker points and {Count(entries.Count)} marker entries; markers stand only on points with an entry");
        if (Math.Min(markers.Count, entries.Count) > MaxMarkers)
            Engine.Log.WriteForUser($"Visit \"{visit["title"].Text}\" has {Math.Min(markers.Count, entries.Count)} markers; only the first {MaxMarkers} are shown");
        if (markerPrefab is null) return;
        for (var i = 0; i < markers.Count && i < entries.Count && i < MaxMarkers; i++)
        {
            var marker = SceneObject.Instantiate(markerPrefab, markers[i]);
            marker.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
            marker.Transform.LocalScale = new Vector3(0.008f, 0.008f, 0.008f);
            marker.Transform.Find("Active")?.SceneObject.SetActive(false);
            var component = marker.AddComponent<VisitMarker>();
            component.index = i;
            component.markerName = entries[i]["title"].Text;
            marker.ReadAsOne(AccessibleRole.Button, entries[i]["name"].Text ?? component.markerName ?? "").Activate = component.Press;
        }
    }

    public void CreateSidebars()
    {
        SidebarFactory.CreateSidebars(this, sidebarPrefab, MarkerEntries.Children.Take(MaxMarkers), sidebars, MakeMarkersInactive);
    }

    public void SetupGesture()
    {
        panGesture = new PanGestureRecognizer { MinimumNumberOfTouches = 1, StateUpdated = PanGestureCallback };
        GestureService.Of(Engine).AddGesture(panGesture);
    }

    public void PanGestureCallback(PanGestureRecognizer gesture)
    {
        if (gesture.State != GestureState.Executing || gesture.DistanceX == 0f) return;
        Turn(-gesture.DeltaX * sensitivity);
    }

    /// <summary>Turns the model about its own vertical axis by a number of degrees.</summary>
    public void Turn(float degrees) => asset?.Transform.Rotate(Vector3.Up, degrees);

    /// <summary>Opens panel <paramref name="index"/>, or closes it when it is the open one; dropped while any panel moves.</summary>
    public void UpdateSidebar(int index)
    {
        if (AnyTimelinePlaying()) return;
        // Markers only stand where there is a panel, so an index without one is a caller's mistake: nothing happens.
        if (index < 0 || index >= sidebars.Count) return;
        if (index == openedSidebarIndex)
        {
            TimelineOf(index, CloseTimelinePath)?.Play();
            openedSidebarIndex = -1;
            SetMarkerLook(index, active: false);
            return;
        }
        if (openedSidebarIndex != -1)
        {
            TimelineOf(openedSidebarIndex, CloseTimelinePath)?.Play();
            SetMarkerLook(openedSidebarIndex, active: false);
        }
        var panel = sidebars[index]; // made on its first opening
        if (panel.Exists()) SceneContract.Find<Timeline>(this, panel, OpenTimelinePath)?.Play();
        openedSidebarIndex = index;
        SetMarkerLook(index, active: true);
    }

    /// <summary>The close handler of every panel's "Close" button: every marker idle, no panel recorded as open.</summary>
    public void MakeMarkersInactive()
    {
        for (var i = 0; i < markers.Count; i++) SetMarkerLook(i, active: false);
        openedSidebarIndex = -1;
    }

    public bool AnyTimelinePlaying()
    {
        foreach (var panel in sidebars.Made)
            if (Playing(panel, OpenTimelinePath) || Playing(panel, CloseTimelinePath)) return true;
        return false;
    }

    /// <summary>The marker standing on point <paramref name="index"/>; null on a point without an entry.</summary>
    public SceneObject? MarkerOn(int index) =>
        index >= 0 && index < markers.Count && markers[index].Exists() ? markers[index].Transform.Find(MarkerCloneName)?.SceneObject : null;

    private void SetMarkerLook(int index, bool active)
    {
        if (MarkerOn(index) is not { } marker) return;
        SceneContract.Object(this, marker, "Active")?.SetActive(active);
        SceneContract.Object(this, marker, "Inactive")?.SetActive(!active);
    }

    private bool Playing(SceneObject panel, string path) => panel.Exists() && SceneContract.Find<Timeline>(this, panel, path)?.IsPlaying == true;

    /// <summary>A timeline of panel <paramref name="index"/> if that panel was made: one never opened has nothing to close.</summary>
    private Timeline? TimelineOf(int index, string path) =>
        sidebars.MadeAt(index) is { } panel && panel.Exists() ? SceneContract.Find<Timeline>(this, panel, path) : null;

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroyed()
    {
        DLCManager.UnloadAssetBundles();
        DLCManager.UnloadTextures();
    }
}
