using System.Collections;
using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input.Gestures;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Start;

namespace Palimpsest.HomeScreen;

/// <summary>The visits as 3D models on a ring that turns by drag, swipe and the card buttons and snaps to the model in
/// front; the card of that model is the only one shown, and its See button opens the visit.</summary>
public sealed class Carousel : Component
{
    public const string InfosContainerPath = "Canvas/Infos Container";

    public SceneObject? cameraContainer;
    public SceneObject? elementContainer;
    public float elementPositionY;
    public Vector3 elementScale = Vector3.One;
    public SceneObject? carouselInfosPrefab;
    public float carouselRadius = 15f;
    public int spreadAngle = 360;
    public float carouselSensitivity = 0.05f;
    public float snapDuration = 0.2f;
    public float shortSwipeThreshold = 0.5f;
    public bool enableHighlight;
    public Material? highlight;

    /// <summary>Shown instead of the cards when there is no local manifest at all.</summary>
    public SceneObject? noContentNotice;

    public SerializableStore? store;
    public JsonNode? DLCData;
    public PanGestureRecognizer? panGesture;
    public List<SceneObject?> assets = new();
    public List<SceneObject> elements = new();
    public List<float> elementAngles = new();
    public float angleBetweenElements;
    public bool allowSnap = true;
    public float gestureStartTime;
    public bool rotating;
    public int activeElementIndex;
    public List<SceneObject> infos = new();

    private JsonNode Visits => shownVisits ?? DLCData?["visits"] ?? JsonNode.Absent;

    /// <summary>The most visits the ring shows: each opens its model with the scene, so a manifest with thousands would take
    /// the machine's memory; the rest are left out with one log line.</summary>
    public const int MaxVisits = 100;

    private JsonNode? shownVisits;

    /// <summary>The visits' packages being opened off the main thread, one per entry of <see cref="assets"/>.</summary>
    private readonly List<PackageRequest> requests = new();

    /// <summary>Whether the ring and the cards have been built, once every model has loaded.</summary>
    public bool IsBuilt { get; private set; }

    protected override void OnCreated()
    {
        _ = DataStore.Instance;
        store = DataStore.GetStore();
        LoadAssets();
        angleBetweenElements = CarouselGeometry.RingGap(assets.Count, spreadAngle);
    }

    protected override void OnFirstFrame()
    {
        Engine.Devices().Analytics.ScreenVisit("Carousel");
        if (requests.All(r => r.IsDone)) Build();
        else StartTask(BuildOnceLoaded());
    }

    /// <summary>The models come from worker threads; the ring waits for all of them so that places and cards stay paired.</summary>
    private IEnumerator BuildOnceLoaded()
    {
        while (!requests.All(r => r.IsDone)) yield return Wait.NextFrame;
        Build();
    }

    private void Build()
    {
        for (var i = 0; i < requests.Count; i++) assets[i] = requests[i].Template;
        SetupGesture();
        BuildCarousel();
        BuildeCarouselInfos();
        noContentNotice?.SetActive(DLCData is null);
        IsBuilt = true;
    }

    /// <summary>Starts opening every visit's package; <see cref="assets"/> gets one entry per visit, filled in once all are open.</summary>
    public void LoadAssets()
    {
        if (DLCData is not null) return;
        assets.Clear();
        requests.Clear();
        DLCData = DLCManager.LoadDLCData();
        shownVisits = null;
        if (DLCData?["visits"] is { Count: > MaxVisits } all)
        {
            Engine.Log.WriteForUser($"The content has {all.Count} visits; only the first {MaxVisits} are shown");
            shownVisits = JsonNode.Array();
            foreach (var visit in all.Children.Take(MaxVisits)) shownVisits.Add(visit);
        }
        foreach (var visit in Visits.Children)
        {
            requests.Add(DLCManager.StartLoadAssetBundle(visit["assetBundle"].Text ?? "", visit["title"].Text ?? ""));
            assets.Add(null);
        }
    }

    public void SetupGesture()
    {
        panGesture = new PanGestureRecognizer { MinimumNumberOfTouches = 1, StateUpdated = PanGestureCallback };
        GestureService.Of(Engine).AddGesture(panGesture);
    }

    public void BuildCarousel()
    {
        if (!elementContainer.Exists()) return;
        foreach (var child in elementContainer.Transform.Children.ToArray()) SceneObject.DestroyImmediate(child.SceneObject);
        elements.Clear();
        elementAngles.Clear();

        var centre = elementContainer.Transform.Position;
        for (var i = 0; i < assets.Count; i++)
        {
            var theta = CarouselGeometry.ElementTheta(i, angleBetweenElements);
            elementAngles.Add(theta);
            var position = CarouselGeometry.ElementPosition(centre, carouselRadius, theta, elementPositionY);
            var rotation = CarouselGeometry.ElementRotation(theta);
            var element = assets[i] is { IsDestroyed: false } template
                ? SceneObject.Instantiate(template, position, rotation, elementContainer)
                : EmptyPlace(i, position, rotation);
            element.Transform.LocalScale = elementScale;
            elements.Add(element);

            foreach (var renderer in element.GetComponentsInChildren<MeshRenderer>())
                if (renderer.Material is { } own) own.ShaderName = Material.Standard;
            if (i == 0 && enableHighlight && highlight is not null && element.GetComponent<MeshRenderer>() is { } root)
                root.Material = highlight;
        }
        for (var i = 0; i < elementAngles.Count; i++) elementAngles[i] = CarouselGeometry.FrontYaw(elementAngles[i]);
    }

    /// <summary>Keeps the place of a visit whose model did not load, so that positions and cards stay paired.</summary>
    private SceneObject EmptyPlace(int index, Vector3 position, Quaternion rotation)
    {
        var place = new SceneObject("Empty place " + index, elementContainer);
        place.Transform.Position = position;
        place.Transform.Rotation = rotation;
        return place;
    }

    public void BuildeCarouselInfos()
    {
        var container = SceneContract.Object(this, InfosContainerPath);
        if (carouselInfosPrefab is null || container is null) return;
        var visits = Visits;
        var last = visits.Count - 1;
        for (var i = 0; i <= last; i++)
        {
            var visit = visits[i];
            var card = SceneObject.Instantiate(carouselInfosPrefab, container);
            infos.Add(card);
            card.Name = "CarouselInfos" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            card.GetComponent<CarouselInfos>()?.SetContent(visit["period"].Text, visit["name"].Text, visit["image"].Text,
                visit["description"].Text, hidePrevious: i == 0, hideNext: i == last);
        }
        for (var i = 1; i < infos.Count; i++) infos[i].SetActive(false);
    }

    /// <summary>The yaw of the camera container's world rotation, in [0, 360).</summary>
    public float ContainerYaw => cameraContainer.Exists() ? cameraContainer.Transform.EulerAngles.Y : 0f;

    public int GetClosestElementIndex() => CarouselGeometry.ClosestElementIndex(ContainerYaw, elementAngles);

    public void Snap()
    {
        if (CarouselGeometry.SnapTarget(ContainerYaw, elementAngles) is not { } target) return;
        allowSnap = false;
        StartTask(RotateCarousel(Quaternion.Euler(0f, target, 0f)));
    }

    public IEnumerator RotateCarousel(Quaternion newRotation)
    {
        if (!cameraContainer.Exists()) yield break;
        var container = cameraContainer.Transform;
        var start = container.Rotation;
        var counter = 0f;
        var duration = ReducedMotion.Seconds(Engine, snapDuration);
        while (counter < duration)
        {
            if (rotating) yield break;
            counter += Engine.Time.DeltaTime;
            container.Rotation = CarouselGeometry.TurnRotation(start, newRotation, counter, duration);
            yield return Wait.NextFrame;
        }
        allowSnap = true;
        yield return Wait.NextFrame;
    }

    protected override void OnUpdate()
    {
        if (!IsBuilt) return;
        if (allowSnap)
        {
            if (rotating) return;
            Snap();
        }
        if (rotating) return;
        var closest = GetClosestElementIndex();
        if (closest == activeElementIndex) return;
        activeElementIndex = closest;
        UpdateInfos(closest);
    }

    public void PanGestureCallback(PanGestureRecognizer gesture)
    {
        switch (gesture.State)
        {
            case GestureState.Began:
                gestureStartTime = (float)Engine.Time.Time;
                allowSnap = false;
                break;
            case GestureState.Executing:
                if (gesture.DistanceX == 0f) break;
                rotating = true;
                if (cameraContainer.Exists())
                    cameraContainer.Transform.LocalRotation =
                        CarouselGeometry.TurnedByDrag(cameraContainer.Transform.LocalRotation, gesture.DeltaX, carouselSensitivity);
                break;
            case GestureState.Ended:
                rotating = false;
                allowSnap = true;
                if ((float)Engine.Time.Time - gestureStartTime < shortSwipeThreshold && elementAngles.Count > 0)
                {
                    allowSnap = false;
                    var target = CarouselGeometry.SwipeTarget(ContainerYaw, elementAngles, angleBetweenElements, gesture.DistanceX);
                    StartTask(RotateCarousel(Quaternion.Euler(0f, target, 0f)));
                }
                break;
        }
    }

    public void Previous() => TurnToNeighbour(-1);

    public void Next() => TurnToNeighbour(+1);

    /// <summary>Turns the ring to model <paramref name="index"/> (the keyboard's Home and End); dropped while a turn is under way.</summary>
    public void TurnTo(int index)
    {
        if (!allowSnap || index < 0 || index >= elementAngles.Count) return;
        allowSnap = false;
        StartTask(RotateCarousel(Quaternion.Euler(0f, elementAngles[index], 0f)));
    }

    private void TurnToNeighbour(int step)
    {
        if (!allowSnap) return;
        if (CarouselGeometry.NeighbourYaw(ContainerYaw, elementAngles, step) is not { } target) return;
        allowSnap = false;
        StartTask(RotateCarousel(Quaternion.Euler(0f, target, 0f)));
    }

    public void See()
    {
        var record = store ?? DataStore.GetStore();
        var visit = Visits[activeElementIndex];
        if (visit.IsAbsent) return;
        record.SetValue(ref record.visitData, visit);
        SceneFader.FadeTo(this, AppScenes.Visit);
    }

    public void UpdateInfos(int index)
    {
        for (var i = 0; i < infos.Count; i++)
            if (infos[i].Exists()) infos[i].SetActive(i == index);
    }

    protected override void OnDestroyed()
    {
        DLCManager.UnloadAssetBundles();
        DLCManager.UnloadTextures();
    }
}
