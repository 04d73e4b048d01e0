using System.Diagnostics.CodeAnalysis;
using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input.Gestures;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;
using Palimpsest.Platform.UI;
using Palimpsest.Start;

namespace Palimpsest.Spheres;

/// <summary>The controller of the Spheres scene: builds one concentric textured sphere per period of the chosen group with
/// its markers, owns the marker panels and the rotation modes, and releases the textures it made when the scene goes.</summary>
public sealed partial class SphereGroup : Component
{
    public const string ObjectName = "Sphere Container";
    public const string MissingTextureLine = "Could not find sphere texture";
    public const string UnavailableMessage = "Ce point de vue n'est pas disponible pour le moment.";
    public const string ScreenName = "Spheres";

    /// <summary>The most markers a sphere shows: each has its panel, built with the scene, and is aimed at every frame, so a
    /// manifest with thousands in one sphere would stall the scene; the rest are left out with one log line.</summary>
    public const int MaxMarkersPerSphere = 100;

    /// <summary>The most spheres a group shows: each holds a panorama and its markers, and is a stop of the period slider; the
    /// rest are left out with one log line.</summary>
    public const int MaxSpheres = 16;

    public SceneObject? spherePrefab;
    public SceneObject? markerPrefab;
    public SceneObject? sidebarPrefab;
    public float sensitivity = 0.1f;
    public SerializableStore? store;
    public string? sphereGroupName;

    /// <summary>The group entry of the last successful lookup in this run.</summary>
    private static readonly PerEngine<JsonNode?> SelectedGroup = new(() => null);
    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public static JsonNode? sphereGroupData { get => SelectedGroup.Value; set => SelectedGroup.Value = value; }

    public float initialScale = 1f;
    public float scalingFactor = 0.01f;
    public List<SceneObject> spheres = new();
    public List<SceneObject> markers = new();
    public SidebarList sidebars = new();
    public List<JsonNode> markersData = new();
    public int openedSidebarIndex = -1;
    public Button? CenterButton;
    public Button? GyroButton;
    public Button? ManualButton;
    public byte[]? imageData;
    public List<Texture> textures = new();
    public PanGestureRecognizer? panGesture;
    public string? rotationMode;

    /// <summary>Shown instead of an empty view when the group cannot be built.</summary>
    public SceneObject? unavailableNotice;

    /// <summary>Whether there is a panorama to look at.</summary>
    public bool IsAvailable => spheres.Count > 0;

    /// <summary>The panoramas being decoded on worker threads, each with its sphere, in the order of the spheres; no request
    /// where the file is missing.</summary>
    private readonly List<(SceneObject Sphere, PictureRequest? Picture)> decoding = new();

    /// <summary>Whether every sphere that has a panorama shows it.</summary>
    public bool TexturesApplied { get; private set; }

    protected override void OnCreated()
    {
        Sensors.Location.Start();
        Sensors.Compass.Enabled = true;
        _ = DataStore.Instance;
        store = DataStore.GetStore();
        sphereGroupName = store.sphereGroupID;
        CreateSphereGroup(sphereGroupName);
        CreateSidebars();
        PanelEscape.Claim(this, () => openedSidebarIndex, sidebars);
        BindRotationButtons();
        unavailableNotice?.SetActive(!IsAvailable);
        if (decoding.All(d => d.Picture is not { IsDone: false })) ApplyTextures();
        else StartTask(ApplyTexturesOnceDecoded());
    }

    /// <summary>The four panoramas of a group decode side by side off the main thread; each sphere keeps its template's look
    /// until they are all in, and then they are put on in the order of the spheres.</summary>
    private System.Collections.IEnumerator ApplyTexturesOnceDecoded()
    {
        while (!decoding.All(d => d.Picture is not { IsDone: false })) yield return Platform.Scenes.Tasks.Wait.NextFrame;
        ApplyTextures();
    }

    private void ApplyTextures()
    {
        foreach (var (sphere, picture) in decoding)
        {
            // logged here rather than when the sphere was built, to stay in order with the lines of the spheres decoded before it
            if (picture is null) Engine.Log.Write(MissingTextureLine);
            else if (picture.Texture is { IsDestroyed: false } texture && sphere.Exists()) UseTexture(sphere, texture);
        }
        decoding.Clear();
        TexturesApplied = true;
    }

    protected override void OnFirstFrame()
    {
        var from = (store ?? DataStore.GetStore()).backToHome ? "Home" : "Vuforia";
        Engine.Devices().Analytics.ScreenVisit(ScreenName, new Dictionary<string, string> { ["Sphere"] = sphereGroupName ?? "", ["From"] = from });
        SetupRotation();
    }

    public void CreateSphereGroup(string? groupName)
    {
        var manifest = DLCManager.LoadDLCData();
        if (manifest is null) return;
        foreach (var group in manifest["sphereGroups"].Children)
            if (group["title"].Text is { } title && title == groupName) sphereGroupData = group;
        if (sphereGroupData is not { } data) return;
        var entries = data["spheres"];
        if (entries.Count > MaxSpheres)
            Engine.Log.WriteForUser($"Sphere group \"{groupName}\" has {entries.Count} spheres; only the first {MaxSpheres} are shown");
        for (var k = 0; k < entries.Count && k < MaxSpheres; k++) CreateSphere(entries[k], k);
    }

    public void CreateSphere(JsonNode sphereData, int sphereIndex)
    {
        if (spherePrefab is null) return;
        var sphere = SceneObject.Instantiate(spherePrefab);
        spheres.Add(sphere);
        sphere.Name = sphereData["period"].Text ?? "";
        sphere.Transform.Position = Vector3.Zero;
        var s = initialScale + scalingFactor * sphereIndex;
        sphere.Transform.LocalScale = new Vector3(s, s, s);
        sphere.Transform.SetParent(Transform, keepWorldPlacement: true);
        AddSphereTexture(sphere, sphereData["texture"].Text ?? "", sphereData["title"].Text);
        var entries = sphereData["markers"];
        if (entries.Count > MaxMarkersPerSphere)
            Engine.Log.WriteForUser($"Sphere \"{sphere.Name}\" has {entries.Count} markers; only the first {MaxMarkersPerSphere} are shown");
        foreach (var markerData in entries.Children.Take(MaxMarkersPerSphere))
        {
            markersData.Add(markerData);
            CreateMarker(markerData, sphere);
        }
    }

    public void AddSphereTexture(SceneObject sphere, string imagePath, string? name)
    {
        _ = name;
        if (!FileSystem.Exists(DLCManager.DLCFolderPath + imagePath))
        {
            decoding.Add((sphere, null));
            return;
        }
        // The content library reads and decodes the file itself, on a worker thread; keeping a second copy of a panorama's
        // bytes here would only hold several megabytes for nothing.
        decoding.Add((sphere, ContentLibrary.Current.Pictures.StartOpaque(imagePath)));
    }

    private void UseTexture(SceneObject sphere, Texture texture)
    {
        textures.Add(texture);
        var material = new Material(Material.SpritesDiffuse, sphere.Name) { Color = Color.White };
        material.MainTexture = texture;
        if (sphere.GetComponent<MeshRenderer>() is { } renderer) renderer.Material = material;
    }

    public void CreateMarker(JsonNode markerData, SceneObject parent)
    {
        if (markerPrefab is null) return;
        var marker = SceneObject.Instantiate(markerPrefab, parent);
        marker.Name = markerData["title"].Text ?? "";
        marker.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        marker.Transform.LocalPosition = new Vector3(markerData["x"].AsFloat, markerData["y"].AsFloat, markerData["z"].AsFloat);
        markers.Add(marker);
        SceneContract.Object(this, marker, "Active")?.SetActive(false);
        SceneContract.Object(this, marker, "Inactive")?.SetActive(true);
        if (SceneContract.On<SphereMarker>(this, marker) is { } component)
        {
            component.index = markers.Count - 1;
            component.markerName = markerData["title"].Text;
            component.group = this;
            marker.ReadAsOne(AccessibleRole.Button, markerData["name"].Text ?? marker.Name).Activate = component.MakeActive;
        }
    }

    private Camera? viewCamera;

    /// <summary>The camera the markers turn to, found once for all of them: each search walks the whole scene.</summary>
    public Camera? ViewCamera => viewCamera.Exists() && viewCamera.Enabled ? viewCamera : viewCamera = Camera.MainOf(Engine);

    /// <summary>The entry of a marker in the group data: sphere by its parent's sibling position, marker by its own.</summary>
    public static JsonNode GetMarkerData(SceneObject marker)
    {
        var sphere = marker.Transform.Parent;
        if (sphereGroupData is not { } data || sphere is null) return JsonNode.Absent;
        return data["spheres"][sphere.SiblingIndex]["markers"][marker.Transform.SiblingIndex];
    }

    /// <summary>The sphere textures and the panel pictures all came through the content library, which destroys them here.</summary>
    protected override void OnDestroyed() => DLCManager.UnloadTextures();
}
