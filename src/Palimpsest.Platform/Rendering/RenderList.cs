using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Rendering;

/// <summary>What one frame draws, gathered on the CPU so that the order can be tested without a GPU: the main camera, the light,
/// the opaque meshes in scene order, then the transparent ones far to near.</summary>
public sealed class RenderList
{
    private readonly List<RenderItem> opaque = new();
    private readonly List<RenderItem> transparent = new();
    private readonly List<RenderItem> outOfView = new();
    private readonly List<Light> lights = new();

    /// <summary>The main camera; null when the scene has none, and then nothing 3D is drawn.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>World to camera space, left-handed with the camera looking along +z.</summary>
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;

    public Color Background { get; private set; } = Color.Black;

    public IReadOnlyList<RenderItem> Opaque => opaque;
    public IReadOnlyList<RenderItem> Transparent => transparent;

    /// <summary>Meshes left out because they lie wholly outside the camera's view, in scene order; their pictures can still be
    /// sent up ahead of the turn that brings them in.</summary>
    public IReadOnlyList<RenderItem> OutOfView => outOfView;

    /// <summary>Every item in drawing order.</summary>
    public IEnumerable<RenderItem> Items => opaque.Concat(transparent);

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Where the light that "Standard" materials receive travels, in world space.</summary>
    public Vector3 LightDirection { get; private set; }

    /// <summary>The light's colour times its intensity.</summary>
    public Color LightColor { get; private set; }

    public Color AmbientLight { get; private set; }

    public static RenderList Build(Engine engine)
    {
        var list = new RenderList();
        list.Fill(engine);
        return list;
    }

    private void Fill(Engine engine)
    {
        var settings = RenderSettings.Of(engine);
        AmbientLight = settings.AmbientLight;
        LightDirection = settings.DefaultLightDirection;
        LightColor = settings.DefaultLightColor;

        Camera = Camera.MainOf(engine);
        if (Camera is null) return;
        View = Camera.WorldToCameraMatrix;
        Projection = Camera.ProjectionMatrix;
        Background = Camera.BackgroundColor;
        var eye = Camera.Transform.Position;
        var volume = ViewVolume.Of(Camera);

        var roots = engine.Scenes.ActiveScene.Roots.Concat(engine.Scenes.KeptObjects.Roots);
        foreach (var root in roots)
        {
            foreach (var light in root.GetComponentsInChildren<Light>())
                if (light.Enabled) lights.Add(light);
            foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
            {
                if (!renderer.Enabled) continue;
                var mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
                var material = renderer.SharedMaterial;
                if (mesh is null || mesh.IsDestroyed || mesh.TriangleCount == 0 || material is null || material.IsDestroyed) continue;
                var world = renderer.Transform.LocalToWorldMatrix;
                var bounds = mesh.Bounds.Transformed(world);
                var distance = Vector3.Distance(eye, bounds.Center);
                var radius = bounds.Extents.Magnitude;
                // A mesh around the camera (a panorama sphere) is seen only by its far side: sort it by that.
                var sortDistance = bounds.Contains(eye) ? distance + radius : distance;
                var item = new RenderItem(renderer, mesh, material, world, distance, radius, sortDistance);
                if (!volume.MayShow(bounds.Center, radius)) outOfView.Add(item);
                else (item.IsTransparent ? transparent : opaque).Add(item);
            }
        }

        if (lights.Count > 0)
        {
            var light = lights[0];
            LightDirection = light.Direction;
            LightColor = new Color(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity);
        }

        // Far to near; concentric meshes share a distance, and the one around the other must draw first.
        // List.Sort is unstable, so the scene order breaks the remaining ties.
        var order = transparent.Select((item, index) => (item, index)).ToList();
        order.Sort((a, b) =>
        {
            var byDistance = b.item.SortDistance.CompareTo(a.item.SortDistance);
            if (byDistance != 0) return byDistance;
            var byRadius = b.item.Radius.CompareTo(a.item.Radius);
            return byRadius != 0 ? byRadius : a.index.CompareTo(b.index);
        });
        transparent.Clear();
        transparent.AddRange(order.Select(o => o.item));
    }
}
