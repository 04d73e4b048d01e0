using System.Numerics;

namespace Palimpsest.Tour.Content;

/// <summary>A sphere group as the manifest lists it.</summary>
internal sealed record ManifestGroup(string Title, IReadOnlyList<ManifestSphere> Spheres);

/// <summary>A sphere (one period of a group) as the manifest lists it; Texture is relative to the pack, Changed is its revision.</summary>
internal sealed record ManifestSphere(string Title, string Period, string Texture, double Size, IReadOnlyList<ManifestMarker> Markers, int Changed = 1,
    ManifestTiles? Tiles = null);

/// <summary>A large panorama's tile file and preview, beside the sphere's texture: one more download with its own size and
/// revision, which a reader that knows nothing of tiles passes over.</summary>
internal sealed record ManifestTiles(string File, string Preview, double Size, int Changed);

/// <summary>A sphere or visit marker; Position is set for sphere markers only.</summary>
internal sealed record ManifestMarker(string Title, string Name, string Description, IReadOnlyList<string> Images, Vector3? Position, double Size, int Changed = 1);

/// <summary>A visit as the manifest lists it.</summary>
internal sealed record ManifestVisit(string Title, string Name, string Period, string Description, string Image, string AssetBundle, double Size, IReadOnlyList<ManifestMarker> Markers, int Changed = 1);
