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
    public string NothingUnderPointer => "Aucune sphère n'est affichée";

    public IPointedPlace? Locate(Engine engine, Vector2 screenPoint)
    {
        if (SceneObject.Find(SphereGroup.ObjectName) is not { } container || container.GetComponent<SphereGroup>() is not { } group) return null;
        if (group.spheres.Count == 0) return null;
        var index = ShownSphere(container.GetComponent<PeriodSlider>()?.slider?.Value ?? 0f, group.spheres.Count);
        var sphere = group.spheres[index];
        if (!sphere.Exists() || Camera.MainOf(engine) is not { } camera) return null;
        // The camera stands at the spheres' common centre, so the pointer's ray gives the direction from the centre.
        var direction = sphere.Transform.WorldToLocalMatrix.MultiplyVector(camera.ScreenPointToRay(screenPoint).Direction);
        return new SpherePlace(group.sphereGroupName ?? "", index, sphere.Name, direction);
    }

    /// <summary>The sphere whose markers the slider shows at <paramref name="value"/>: the value rounded, an exact half to the
    /// even neighbour, within the <paramref name="count"/> spheres.</summary>
    public static int ShownSphere(float value, int count)
    {
        var rounded = (int)Math.Round((double)value, MidpointRounding.ToEven);
        return Math.Clamp(rounded, 0, count - 1);
    }
}
