using System.Text.Json.Nodes;
using Palimpsest.Tour;
using Palimpsest.Tour.Authoring;
using Palimpsest.Tour.Content;

namespace Palimpsest.Pack.Authoring;

/// <summary>Turns a checked tour into manifest entries with their revisions and pack paths, pairing each entry with the
/// previous pack's entry at the same position, and lists the files to place.</summary>
internal sealed class PackPlan(PreviousPack previous, EntryRevision revisions, IReadOnlyDictionary<string, SourceFile> files)
{
    /// <summary>Each file of the new pack: its path in the pack and its source.</summary>
    public List<(string Path, SourceFile File)> Copies { get; } = [];

    /// <summary>The entries whose "changed" rose (or that are new), by their place in tour.json.</summary>
    public List<string> Raised { get; } = [];

    public (List<ManifestGroup> Groups, List<ManifestVisit> Visits) Make(Tour tour)
    {
        var groups = tour.Groups.Select((group, g) => new ManifestGroup(group.Id,
            group.Spheres.Select((sphere, s) => Sphere(group, g, sphere, s)).ToList())).ToList();
        var visits = tour.Visits.Select(Visit).ToList();
        return (groups, visits);
    }

    private ManifestSphere Sphere(TourGroup group, int g, TourSphere sphere, int s)
    {
        var old = previous.Sphere(g, s);
        var sameGroup = PreviousPack.Text(previous.Group(g), "title") == group.Id;
        var panorama = files[sphere.Pointer + "/panorama"];
        var (revision, paths) = Place(sphere.Pointer, old, [old?["texture"]], sameGroup, [panorama],
            r => [PackLayout.Panorama(group.Id, s, r, panorama.Extension)]);
        var tiles = Tiles(group, g, sphere, s, old, sameGroup);
        var sameSphere = sameGroup && PreviousPack.Text(old, "title") == sphere.Title;
        var markers = sphere.Markers.Select((marker, k) => Marker(marker, previous.SphereMarker(g, s, k), sameSphere,
            (r, i, ext) => PackLayout.SphereMarkerPicture(group.Id, s, k, r, i, ext),
            MarkerDirection.ToPosition(marker.Yaw, marker.Pitch, marker.Distance))).ToList();
        return new ManifestSphere(sphere.Title, sphere.Period, paths[0], SamplePack.Megabytes(panorama.Length), markers, revision, tiles);
    }

    // The tile file and preview of a panorama too large for the app's texture, when it has them.
    private ManifestTiles? Tiles(TourGroup group, int g, TourSphere sphere, int s, JsonNode? old, bool sameGroup)
    {
        if (!files.TryGetValue(sphere.Pointer + TiledSpheres.TilesKey, out var tiles)) return null;
        var preview = files[sphere.Pointer + TiledSpheres.PreviewKey];
        var oldTiles = PreviousPack.Field(old, "tiles");
        var (revision, paths) = Place(sphere.Pointer + TiledSpheres.TilesKey, oldTiles,
            [PreviousPack.Field(oldTiles, "file"), PreviousPack.Field(oldTiles, "preview")], sameGroup, [tiles, preview],
            r => [PackLayout.Tiles(group.Id, s, r), PackLayout.Preview(group.Id, s, r)]);
        return new ManifestTiles(paths[0], paths[1], SamplePack.Megabytes(tiles.Length + preview.Length), revision);
    }

    private ManifestVisit Visit(TourVisit visit, int v)
    {
        var old = previous.Visit(v);
        var sameVisit = PreviousPack.Text(old, "title") == visit.Title;
        var card = files[visit.Pointer + "/card"];
        var model = files[visit.Pointer + "/model"];
        var (revision, paths) = Place(visit.Pointer, old, [old?["image"], old?["assetBundle"]], sameVisit, [card, model],
            r => [PackLayout.Card(v, r, card.Extension), PackLayout.Model(v, r)]);
        var markers = visit.Markers.Select((marker, k) => Marker(marker, previous.VisitMarker(v, k), sameVisit,
            (r, i, ext) => PackLayout.VisitMarkerPicture(v, k, r, i, ext), null)).ToList();
        return new ManifestVisit(visit.Title, visit.Heading, visit.Period, visit.Description, paths[0], paths[1],
            SamplePack.Megabytes(card.Length + model.Length), markers, revision);
    }

    private ManifestMarker Marker(TourMarker marker, JsonNode? old, bool sameFolder, Func<int, int, string, string> pictureAt,
        System.Numerics.Vector3? position)
    {
        var pictures = marker.Pictures.Select((_, i) => files[$"{marker.Pointer}/pictures/{i}"]).ToList();
        var oldLinks = old?["images"] is JsonArray images ? images.ToList() : [];
        var (revision, paths) = Place(marker.Pointer, old, oldLinks, sameFolder, pictures,
            r => pictures.Select((p, i) => pictureAt(r, i, p.Extension)).ToList());
        return new ManifestMarker(marker.Title, marker.Heading, marker.Description, paths, position,
            SamplePack.Megabytes(pictures.Sum(p => p.Length)), revision);
    }

    private (int Revision, IReadOnlyList<string> Paths) Place(string pointer, JsonNode? old, IReadOnlyList<JsonNode?> oldLinks, bool sameFolder,
        IReadOnlyList<SourceFile> entryFiles, Func<int, IReadOnlyList<string>> pathsAt)
    {
        var (revision, raised) = revisions.Decide(previous, old, oldLinks, sameFolder, entryFiles, pathsAt);
        if (raised) Raised.Add(pointer);
        var paths = pathsAt(revision);
        for (var i = 0; i < paths.Count; i++) Copies.Add((paths[i], entryFiles[i]));
        return (revision, paths);
    }
}
