using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Authoring;

/// <summary>Finds what lies under a screen point in one scene, for the author's overlay.</summary>
public interface IPlaceLocator
{
    /// <summary>The place under <paramref name="screenPoint"/> (pixels, y up); null when there is none.</summary>
    IPointedPlace? Locate(Engine engine, Vector2 screenPoint);

    /// <summary>What the overlay says when <see cref="Locate"/> finds nothing.</summary>
    string NothingUnderPointer { get; }
}
