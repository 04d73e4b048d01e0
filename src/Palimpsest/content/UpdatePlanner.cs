using System.Text;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Content;

/// <summary>
/// Decides which files of the server's manifest must be fetched, by comparing each entry's "changed" revision with the entry at
/// the same position in the local copy, and rewrites every link of the server copy into its local path.
/// </summary>
/// <remarks>An entry whose "title" would lead a path out of its folder, or that no file name can hold, is neither planned nor
/// written; nor is a marker whose folders the system refuses. One log line names each.</remarks>
public sealed class UpdatePlanner
{
    private readonly string contentFolder;
    private readonly Action<string>? debugLog;
    private readonly Action<string> log;
    private readonly HashSet<string> preparedFolders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> refusedFolders = new(StringComparer.Ordinal);

    /// <param name="contentFolder">The content folder path; every local path is appended to it.</param>
    /// <param name="debugLog">Receives the optional "Updating ..." lines; null when they are off, so they are not even composed.</param>
    /// <param name="log">Receives the lines written always (refused titles).</param>
    public UpdatePlanner(string contentFolder, Action<string>? debugLog, Action<string> log)
    {
        this.contentFolder = contentFolder;
        this.debugLog = debugLog;
        this.log = log;
    }

    public JsonNode newDLCData = JsonNode.Absent;
    public JsonNode? localDLCData;
    public List<Download> downloadList = new();
    public float downloadSize;

    public void CreateDownloadList()
    {
        CreateSphereGroupDownloadList();
        CreateVisitDownloadList();
        if (downloadSize > 0) debugLog?.Invoke("Download size = " + downloadSize + "Mb");
    }

    public void CreateSphereGroupDownloadList()
    {
        var groups = newDLCData["sphereGroups"];
        var localGroups = localDLCData?["sphereGroups"] ?? JsonNode.Absent;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (!group.IsObject) continue;
            var groupTitle = group["title"].Text;
            if (TitleProblem(groupTitle) is { } problem)
            {
                Refuse("sphere group", groupTitle, g, problem);
                foreach (var sphere in group["spheres"].Children) UnlinkSphere(sphere);
                continue;
            }
            var spheres = group["spheres"];
            var localSpheres = localGroups[g]["spheres"];
            for (var s = 0; s < spheres.Count; s++)
                PlanSphere(groupTitle!, spheres[s], localSpheres[s], s);
        }
    }

    public void CreateVisitDownloadList()
    {
        var visits = newDLCData["visits"];
        var localVisits = localDLCData?["visits"] ?? JsonNode.Absent;
        for (var v = 0; v < visits.Count; v++)
        {
            var visit = visits[v];
            if (!visit.IsObject) continue;
            var title = visit["title"].Text;
            if (TitleProblem(title) is { } problem)
            {
                Refuse("visit", title, v, problem);
                visit["image"] = JsonNode.Null;
                visit["assetBundle"] = JsonNode.Null;
                foreach (var marker in visit["markers"].Children) UnlinkImages(marker);
                continue;
            }
            var local = localVisits[v];
            var folder = "Visits/" + title;
            if (IsDue(visit, local))
            {
                debugLog?.Invoke("Updating visit " + title);
                var size = SizeOf(visit, "visit", v);
                downloadList.Add(new Download(folder + "/0.png", visit["image"].Text, Download.Texture, size));
                downloadList.Add(new Download(folder + "/assetBundle.dlc", visit["assetBundle"].Text, Download.AssetBundle, size));
                downloadSize += size;
            }
            visit["image"] = "/" + folder + "/0.png";
            visit["assetBundle"] = "/" + folder + "/assetBundle.dlc";
            PlanMarkers(visit["markers"], local["markers"], folder + "/Markers", "visit marker");
        }
    }

    /// <summary>The longest file name the systems take, in bytes of UTF-8 (which is never fewer than its UTF-16 units).</summary>
    public const int MaxNameBytes = 255;

    /// <summary>Whether a title names exactly one folder inside its parent: not empty, not "." or "..", no separator, NUL or root,
    /// and short enough for a file name.</summary>
    public static bool IsSafeTitle(string? title) => TitleProblem(title) is null;

    private static string? TitleProblem(string? title)
    {
        const string outside = "a title must name one folder inside the content folder";
        if (string.IsNullOrEmpty(title) || title is "." or "..") return outside;
        if (title.IndexOfAny(UnsafeCharacters) >= 0 || Path.IsPathRooted(title)) return outside;
        var bytes = Encoding.UTF8.GetByteCount(title);
        return bytes > MaxNameBytes ? $"a title of {bytes} bytes is longer than a file name may be ({MaxNameBytes})" : null;
    }

    private static readonly char[] UnsafeCharacters = ['/', '\\', '\0', .. Path.GetInvalidFileNameChars()];

    private void PlanSphere(string groupTitle, JsonNode sphere, JsonNode local, int position)
    {
        if (!sphere.IsObject) return;
        var title = sphere["title"].Text;
        if (TitleProblem(title) is { } problem)
        {
            Refuse("sphere", title, position, problem);
            UnlinkSphere(sphere);
            return;
        }
        var texturePath = "SphereGroups/" + groupTitle + "/Spheres/" + position + ".jpg";
        if (IsDue(sphere, local))
        {
            // The old panorama stays until its new version has arrived whole (a download replaces its file at once), so a
            // sphere whose download is put off keeps its picture.
            debugLog?.Invoke("Updating sphere " + title);
            var size = SizeOf(sphere, "sphere", position);
            downloadList.Add(new Download(texturePath, sphere["texture"].Text, Download.Texture, size));
            downloadSize += size;
        }
        sphere["texture"] = "/" + texturePath;
        PlanMarkers(sphere["markers"], local["markers"], "SphereGroups/" + groupTitle + "/Spheres/" + title + "/Markers", "sphere marker");
    }

    private void PlanMarkers(JsonNode markers, JsonNode localMarkers, string markersFolder, string kind)
    {
        for (var m = 0; m < markers.Count; m++)
        {
            var marker = markers[m];
            if (!marker.IsObject) continue;
            var images = marker["images"];
            var folder = markersFolder + "/" + m + "/";
            if (IsDue(marker, localMarkers[m]))
            {
                debugLog?.Invoke("Updating " + kind + " " + marker["title"].Text);
                if (PrepareMarkerFolders(markersFolder) is { } refusal)
                {
                    log($"Skipped the {kind} at position {m} ({Shown(marker["title"].Text)}): the system refuses its folders in {markersFolder} ({refusal})");
                    UnlinkImages(marker);
                    continue;
                }
                var size = SizeOf(marker, kind, m);
                for (var i = 0; i < images.Count; i++)
                    downloadList.Add(new Download(folder + i + ".jpg", images[i].Text, Download.Texture, size));
                downloadSize += size;
            }
            if (!images.IsArray) continue;
            for (var i = 0; i < images.Count; i++) images[i] = "/" + folder + i + ".jpg";
        }
    }

    // The five numbered folders of a sphere or visit, shared by all its markers, so each is prepared once per plan. Looking
    // before creating is the cheaper of the two on every later update, when the folders are there already. Returns why the
    // system refused them, or null; a refusal is remembered so that every marker of that folder is refused alike.
    private string? PrepareMarkerFolders(string markersFolder)
    {
        if (refusedFolders.TryGetValue(markersFolder, out var refused)) return refused;
        if (!preparedFolders.Add(markersFolder)) return null;
        try
        {
            for (var k = 0; k < 5; k++)
            {
                var path = contentFolder + "/" + markersFolder + "/" + k;
                if (!FileSystem.DirectoryExists(path)) FileSystem.CreateDirectory(path);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusedFolders[markersFolder] = e.Message;
            return e.Message;
        }
    }

    // A size that is no finite number of at least 0 would make the offer read "(Infinity Mo)" or "(-86 Mo)"; it counts as 0.
    private float SizeOf(JsonNode entry, string kind, int position)
    {
        var size = entry["size"].AsFloat;
        if (float.IsFinite(size) && size >= 0) return size;
        log($"The {kind} at position {position} ({Shown(entry["title"].Text)}) declares the size {Clip(entry["size"].ToJson())}; it counts as 0");
        return 0f;
    }

    private bool IsDue(JsonNode entry, JsonNode local) =>
        localDLCData is null || local["changed"].AsInt < entry["changed"].AsInt;

    private void Refuse(string kind, string? title, int position, string reason) =>
        log($"Skipped the {kind} at position {position} with the unsafe title {Shown(title)}: {reason}");

    // A title as JSON text, cut short so that a hostile megabyte of title stays one readable line.
    private static string Shown(string? title) => Clip(JsonNode.FromString(title).ToJson());

    private static string Clip(string text) => text.Length <= ShownLength ? text : text[..ShownLength] + "…";

    private const int ShownLength = 80;

    // A refused entry keeps no download link, so that its local copy never points outside the content folder.
    private static void UnlinkSphere(JsonNode sphere)
    {
        if (!sphere.IsObject) return;
        sphere["texture"] = JsonNode.Null;
        foreach (var marker in sphere["markers"].Children) UnlinkImages(marker);
    }

    private static void UnlinkImages(JsonNode marker)
    {
        var images = marker["images"];
        if (!images.IsArray) return;
        for (var i = 0; i < images.Count; i++) images[i] = JsonNode.Null;
    }
}
