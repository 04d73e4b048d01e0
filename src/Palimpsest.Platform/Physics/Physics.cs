using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Physics;

/// <summary>Raycasts against the colliders of the active scene and of the objects kept across loads.</summary>
/// <remarks>Every query walks the live tree, skipping inactive branches and switched-off colliders; the object
/// counts of scenes of a few hundred objects make that cheaper than keeping a spatial index up to date.</remarks>
public static class Physics
{
    /// <summary>The nearest hit along a ray of unlimited length from <paramref name="origin"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit) =>
        Raycast(new Ray(origin, direction), out hit);

    /// <summary>The nearest hit along a ray of unlimited length.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero) return false;
        var scenes = Engine.Current.Scenes;
        var search = new NearestHit(ray);
        var roots = scenes.ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++) search.Visit(roots[i]);
        roots = scenes.KeptObjects.Roots;
        for (var i = 0; i < roots.Count; i++) search.Visit(roots[i]);
        if (search.Collider is null) return false;

        var collider = search.Collider;
        var body = collider.SceneObject.GetComponentInParent<Rigidbody>();
        hit = new RaycastHit(ray.GetPoint(search.Distance), search.Normal, search.Distance, collider, body?.SceneObject ?? collider.SceneObject);
        return true;
    }

    /// <summary>The nearest hit along the main camera's ray through a screen point (pixels, y up); false without a main camera.</summary>
    public static bool RaycastFromScreen(Vector2 screenPoint, out RaycastHit hit)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            hit = default;
            return false;
        }
        return Raycast(camera.ScreenPointToRay(screenPoint), out hit);
    }

    private struct NearestHit
    {
        private readonly Ray ray;

        public NearestHit(Ray ray)
        {
            this.ray = ray;
            Distance = float.PositiveInfinity;
        }

        public Collider? Collider;
        public float Distance;
        public Vector3 Normal;

        public void Visit(SceneObject obj)
        {
            if (!obj.ActiveSelf || obj.IsDestroyed) return;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Collider collider || !collider.Enabled || collider.IsDestroyed) continue;
                if (collider.Intersect(ray, out var distance, out var normal) && distance < Distance)
                {
                    Collider = collider;
                    Distance = distance;
                    Normal = normal;
                }
            }
            var children = obj.Transform.Children;
            for (var i = 0; i < children.Count; i++) Visit(children[i].SceneObject);
        }
    }
}
