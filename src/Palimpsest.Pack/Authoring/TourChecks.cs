using System.Collections.Concurrent;

namespace Palimpsest.Pack.Authoring;

/// <summary>Checks a tour against what the app can show: every file there, inside the folder and readable, panoramas 2:1
/// and no wider than the pack tiles,
/// models holding the visit's node and one marker point per marker entry, ids, titles the app takes as folder names, and
/// texts that fit where the app shows them. Every problem is found in one pass.</summary>
public sealed class TourChecks
{
    private const string Ids = "ABCDEF";
    private readonly string sourceDir;
    private readonly List<BuildProblem> problems = [];
    private readonly List<(string Pointer, string Relative, Func<byte[], string?> Check)> files = [];

    private TourChecks(string sourceDir) => this.sourceDir = sourceDir;

    /// <summary>The problems, in tour order, and the checked files by the pointer of the key that names them.</summary>
    public static (IReadOnlyList<BuildProblem> Problems, IReadOnlyDictionary<string, SourceFile> Files) Run(string sourceDir, Tour tour)
    {
        var checks = new TourChecks(sourceDir);
        checks.Groups(tour.Groups);
        checks.Visits(tour.Visits);
        var found = checks.CheckFiles();
        return (checks.problems.OrderBy(p => p.Pointer, PointerOrder.Instance).ToList(), found);
    }

    private void Groups(IReadOnlyList<TourGroup> groups)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var group in groups)
        {
            var at = group.Pointer + "/id";
            if (group.Id.Length != 1 || !Ids.Contains(group.Id[0]))
                Problem(at, $"the group id \"{group.Id}\" is not one of \"A\" to \"F\" (the letters of the image targets)");
            else if (!seen.TryAdd(group.Id, group.Pointer))
                Problem(at, $"the group id \"{group.Id}\" is taken by {seen[group.Id]} already; the app would show only the last group of that id");
            var titles = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var sphere in group.Spheres)
            {
                Title(sphere.Pointer + "/title", sphere.Title, titles, "sphere of this group",
                    "their markers' pictures would overwrite each other in the app's folders");
                Fits(sphere.Pointer + "/period", sphere.Period, TextLimits.SpherePeriod, "the period slider's label");
                Picture(sphere.Pointer + "/panorama", sphere.Panorama, panorama: true);
                Markers(sphere.Markers);
            }
        }
    }

    private void Visits(IReadOnlyList<TourVisit> visits)
    {
        var titles = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var visit in visits)
        {
            Title(visit.Pointer + "/title", visit.Title, titles, "visit", "their files would overwrite each other in the app's folders");
            Fits(visit.Pointer + "/heading", visit.Heading, TextLimits.VisitHeading, "the card's heading");
            Fits(visit.Pointer + "/period", visit.Period, TextLimits.VisitPeriod, "the period label of the card and the visit");
            Fits(visit.Pointer + "/description", visit.Description, TextLimits.VisitDescription, "the card's description");
            Picture(visit.Pointer + "/card", visit.Card, panorama: false);
            var title = visit.Title;
            var entries = visit.Markers.Count;
            File(visit.Pointer + "/model", visit.Model, bytes =>
            {
                var (markers, problem) = ModelFile.CountMarkers(bytes, title);
                if (problem is not null || markers == entries) return problem;
                return $"the node \"{title}\" has {markers} direct {Plural(markers, "child", "children")} named \"{ModelFile.MarkerName}\" " +
                       $"but the visit has {entries} marker {Plural(entries, "entry", "entries")}; the k-th entry belongs to the k-th child";
            });
            Markers(visit.Markers);
        }
    }

    private void Markers(IReadOnlyList<TourMarker> markers)
    {
        foreach (var marker in markers)
        {
            Fits(marker.Pointer + "/heading", marker.Heading, TextLimits.MarkerHeading, "the panel's heading");
            Fits(marker.Pointer + "/description", marker.Description, TextLimits.MarkerDescription, "the panel's description");
            for (var i = 0; i < marker.Pictures.Count; i++) Picture($"{marker.Pointer}/pictures/{i}", marker.Pictures[i], panorama: false);
        }
    }

    private void Title(string at, string title, Dictionary<string, string> seen, string what, string why)
    {
        if (FolderTitle.Problem(title) is { } problem) Problem(at, $"the app refuses the title \"{title}\": {problem}");
        else if (!seen.TryAdd(title, at))
            Problem(at, $"the title \"{title}\" is taken by another {what} ({seen[title]}; letter case aside): {why}");
    }

    private void Fits(string at, string text, int limit, string where)
    {
        var length = TextLimits.Length(text);
        if (length > limit) Problem(at, $"the text has {length} characters; {where} shows {limit}");
    }

    private void Picture(string at, string relative, bool panorama) =>
        File(at, relative, bytes => PictureFile.Read(bytes, panorama ? PanoramaSize : null).Problem);

    // A panorama wider than the app's texture is tiled, and the texture made from it; the tiles have a limit of their own.
    private static string? PanoramaSize(int width, int height)
    {
        if (width != 2 * height) return $"a panorama must be twice as wide as it is high (equirectangular); this one is {width} × {height}";
        if (width > Tiles.PanoramaTiler.MaxSourceWidth)
            return $"the panorama is {width} × {height}; the widest the pack tiles is {Tiles.PanoramaTiler.MaxSourceWidth} × {Tiles.PanoramaTiler.MaxSourceWidth / 2}";
        return null;
    }

    private void File(string at, string relative, Func<byte[], string?> check) => files.Add((at, relative, check));

    // Files are read and decoded on every core; each is read once even when several keys name it.
    private Dictionary<string, SourceFile> CheckFiles()
    {
        var found = new ConcurrentDictionary<string, SourceFile>();
        var failed = new ConcurrentBag<BuildProblem>();
        Parallel.ForEach(files, file =>
        {
            var (path, refused) = SourcePath.Resolve(sourceDir, file.Relative);
            if (path is null)
            {
                failed.Add(new BuildProblem(file.Pointer, file.Relative, refused!));
                return;
            }
            byte[] bytes;
            try
            {
                bytes = System.IO.File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed.Add(new BuildProblem(file.Pointer, file.Relative, "the file cannot be read: " + e.Message));
                return;
            }
            if (file.Check(bytes) is { } problem)
            {
                failed.Add(new BuildProblem(file.Pointer, file.Relative, problem));
                return;
            }
            var extension = file.Pointer.EndsWith("/model", StringComparison.Ordinal) ? ".glb" : PictureExtension(bytes);
            found[file.Pointer] = new SourceFile(path, ContentHash.Of(bytes), bytes.Length, extension);
        });
        problems.AddRange(failed);
        return new Dictionary<string, SourceFile>(found, StringComparer.Ordinal);
    }

    private static string PictureExtension(byte[] bytes) => bytes is [0xFF, 0xD8, ..] ? ".jpg" : ".png";

    private void Problem(string at, string message) => problems.Add(new BuildProblem(at, TourFile.Name, message));

    private static string Plural(int n, string one, string many) => n == 1 ? one : many;
}
