using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Visits;

namespace Palimpsest.Authoring;

/// <summary>The point of the visit's model under the pointer, in the frame of the model's top-level node: the markers
/// standing on the model are not part of it.</summary>
public sealed class VisitLocator : IPlaceLocator
{
    public string NothingUnderPointer => "Aucun point du modèle sous le pointeur";

    public IPointedPlace? Locate(Engine engine, Vector2 screenPoint)
    {
        if (SceneObject.Find(Visit.ObjectName)?.GetComponent<Visit>() is not { } visit || !visit.asset.Exists()) return null;
        if (Camera.MainOf(engine) is not { } camera) return null;
        var asset = visit.asset;
        if (!ModelRay.Nearest(asset, camera.ScreenPointToRay(screenPoint), obj => obj.GetComponent<VisitMarker>() is not null, out var world))
            return null;
        var title = visit.store?.visitData?["title"].Text ?? asset.Name;
        return new VisitPlace(title, asset.Transform.InverseTransformPoint(world));
    }
}
