using System.Collections;
using Palimpsest.App;
using Palimpsest.Start;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input.Gestures;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.HomeScreen;

/// <summary>The visits as 3D models on a ring that turns by drag, swipe and the card buttons and snaps to the model in
/// front; the card of that model is the only one shown, and its See button opens the visit.</summary>
public sealed class Carousel : Component
{
    public const string InfosContainerPath = "Canvas/Infos Container";
    private const float DegreesToRadians = 0.017453292f;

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

    /// <summary>The gap between neighbouring elements for n elements spread over s degrees. A lone element on an arc of
    /// 180° or less, and an empty ring, get a gap of 0.</summary>
    public static float RingGap(int n, int s)
    {
        if (n <= 0) return 0f;
        var g = (float)s / n;
        if (g > 360 - s) return g;
        return n > 1 ? (float)s / (n - 1) : 0f;
    }

    private JsonNode Visits => DLCData?["visits"] ?? JsonNode.Absent;

    protected override void OnCreated()
    {
        _ = DataStore.Instance;
        store = DataStore.GetStore();
        LoadAssets();
        angleBetweenElements = RingGap(assets.Count, spreadAngle);
    }

    protected override void OnFirstFrame()
    {
        Engine.Devices().Analytics.ScreenVisit("Carousel");
        SetupGesture();
        BuildCarousel();
        BuildeCarouselInfos();
        noContentNotice?.SetActive(DLCData is null);
    }

    public void LoadAssets()
    {
        if (DLCData is not null) return;
        assets.Clear();
        DLCData = DLCManager.LoadDLCData();
        foreach (var visit in Visits.Children)
            assets.Add(DLCManager.LoadAssetBundle(visit["assetBundle"].Text ?? "", visit["title"].Text ?? ""));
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
            var theta = angleBetweenElements * i;
            elementAngles.Add(theta);
            var position = new Vector3(
                centre.X + carouselRadius * MathF.Cos(theta * DegreesToRadians),
                elementPositionY,
                centre.Z + carouselRadius * MathF.Sin(theta * DegreesToRadians));
            var rotation = Quaternion.Euler(0f, 90f - theta, 0f);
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
        for (var i = 0; i < elementAngles.Count; i++) elementAngles[i] = 360f - elementAngles[i];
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

    public int GetClosestElementIndex()
    {
        if (elementAngles.Count == 0) return 0;
        var psi = ContainerYaw;
        var best = 0;
        for (var i = 0; i < elementAngles.Count; i++)
            if (MathF.Abs(psi - elementAngles[i]) < MathF.Abs(psi - elementAngles[best])) best = i;
        // Element 0 stands at 360, which is also 0: a yaw just above 0 is nearer to it than to any other.
        return psi < MathF.Abs(psi - elementAngles[best]) ? 0 : best;
    }

    public void Snap()
    {
        if (elementAngles.Count == 0) return;
        var a = MathUtil.RoundToInt(elementAngles[GetClosestElementIndex()]);
        var p = MathUtil.RoundToInt(ContainerYaw);
        if (p == 0) p = 360;
        if (a == p) return;
        allowSnap = false;
        StartTask(RotateCarousel(Quaternion.Euler(0f, a, 0f)));
    }

    public IEnumerator RotateCarousel(Quaternion newRotation)
    {
        if (!cameraContainer.Exists()) yield break;
        var container = cameraContainer.Transform;
        var start = container.Rotation;
        var counter = 0f;
        while (counter < snapDuration)
        {
            if (rotating) yield break;
            counter += Engine.Time.DeltaTime;
            container.Rotation = Quaternion.Lerp(start, newRotation, counter / snapDuration);
            yield return Wait.NextFrame;
        }
        allowSnap = true;
        yield return Wait.NextFrame;
    }

    protected override void OnUpdate()
    {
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
                cameraContainer?.Transform.Rotate(Vector3.Up, gesture.DeltaX * carouselSensitivity);
                break;
            case GestureState.Ended:
                rotating = false;
                allowSnap = true;
                if ((float)Engine.Time.Time - gestureStartTime < shortSwipeThreshold && elementAngles.Count > 0)
                {
                    allowSnap = false;
                    var step = gesture.DistanceX > 0f ? angleBetweenElements : -angleBetweenElements;
                    StartTask(RotateCarousel(Quaternion.Euler(0f, elementAngles[GetClosestElementIndex()] + step, 0f)));
                }
                break;
        }
    }

    public void Previous()
    {
        if (!allowSnap) return;
        var index = GetClosestElementIndex();
        if (index < 1) return;
        allowSnap = false;
        StartTask(RotateCarousel(Quaternion.Euler(0f, elementAngles[index - 1], 0f)));
    }

    public void Next()
    {
        if (!allowSnap) return;
        var index = GetClosestElementIndex();
        if (index >= elements.Count - 1) return;
        allowSnap = false;
        StartTask(RotateCarousel(Quaternion.Euler(0f, elementAngles[index + 1], 0f)));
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
