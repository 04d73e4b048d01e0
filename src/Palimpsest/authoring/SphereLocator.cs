using Palimpsest.Pack.Authoring;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Spheres;

namespace Palimpsest.Authoring;

/// <summary>The direction under the pointer in the sphere the period slider shows, in that sphere's own frame: the frame
/// the manifest's x, y, z of its markers are in, which turns with the container's north alignment.</summary>
public sealed class SphereLocator : IPlaceLocator
{
    public string NothingUnderPointer => "Aucune sphère sous le pointeur";

    public IPointedPlace? Locate(Engine engine, Vector2 screenPoint)
    {
        if (SceneObject.Find(SphereGroup.ObjectName) is not { } container || container.GetComponent<SphereGroup>() is not { } group) return null;
        if (group.spheres.Count == 0) return null;
        var index = ShownSphere(container.GetComponent<PeriodSlider>(), group.spheres.Count);
        var sphere = group.spheres[index];
        if (!sphere.Exists() || Camera.MainOf(engine) is not { } camera) return null;
        var ray = camera.ScreenPointToRay(screenPoint);
        var toLocal = sphere.Transform.WorldToLocalMatrix;
        var local = WhereRayMeetsSphere(toLocal.MultiplyPoint3x4(ray.Origin), toLocal.MultiplyVector(ray.Direction), MarkerDirection.DefaultDistance);
        return local is { } point ? new SpherePlace(group.sphereGroupName ?? "", index, sphere.Name, point) : null;
    }

    /// <summary>The sphere whose markers the slider shows: its value rounded, an exact half to the even neighbour.</summary>
    public static int ShownSphere(PeriodSlider? slider, int count)
    {
        var value = slider?.slider?.Value ?? 0f;
        var rounded = (int)Math.Round((double)value, MidpointRounding.ToEven);
        return Math.Clamp(rounded, 0, count - 1);
    }

    /// <summary>Where a ray first meets the sphere of <paramref name="radius"/> around the origin at or after its start; from
    /// inside, the one point ahead. Null when it passes by or the sphere lies behind.</summary>
    public static Vector3? WhereRayMeetsSphere(Vector3 origin, Vector3 direction, float radius)
    {
        double a = Vector3.Dot(direction, direction);
        double b = 2.0 * Vector3.Dot(origin, direction);
        double c = (double)Vector3.Dot(origin, origin) - (double)radius * radius;
        var discriminant = b * b - 4 * a * c;
        if (a == 0 || discriminant < 0) return null;
        var root = Math.Sqrt(discriminant);
        var near = (-b - root) / (2 * a);
        var t = near >= 0 ? near : (-b + root) / (2 * a);
        if (t < 0) return null;
        return origin + direction * (float)t;
    }
}
