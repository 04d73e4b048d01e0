using Palimpsest.Platform.Json;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Content;

/// <summary>
/// Decides which files of the server's manifest must be fetched, by comparing each entry's "changed" revision with the entry at
/// the same position in the local copy, and rewrites every link of the server copy into its local path.
/// </summary>
/// <remarks>An entry whose "title" would lead a path out of its folder is neither planned nor written; one log line names it.</remarks>
public sealed class UpdatePlanner
{
    private readonly string contentFolder;
    private readonly Action<string>? debugLog;
    private readonly Action<string> log;
    private readonly HashSet<string> preparedFolders = new(StringComparer.Ordinal);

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
            if (!IsSafeTitle(groupTitle))
            {
                Refuse("sphere group", groupTitle, g);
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
            if (!IsSafeTitle(title))
            {
                Refuse("visit", title, v);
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
                downloadList.Add(new Download(folder + "/0.png", visit["image"].Text, Download.Texture));
                downloadList.Add(new Download(folder + "/assetBundle.dlc", visit["assetBundle"].Text, Download.AssetBundle));
                downloadSize += visit["size"].AsFloat;
            }
            visit["image"] = "/" + folder + "/0.png";
            visit["assetBundle"] = "/" + folder + "/assetBundle.dlc";
            PlanMarkers(visit["markers"], local["markers"], folder + "/Markers", "visit marker");
        }
    }

    /// <summary>Whether a title names exactly one folder inside its parent: not empty, not "." or "..", no separator, NUL or root.</summary>
    public static bool IsSafeTitle(string? title)
    {
        if (string.IsNullOrEmpty(title) || title is "." or "..") return false;
        if (title.IndexOfAny(UnsafeCharacters) >= 0) return false;
        return !Path.IsPathRooted(title);
    }

    private static readonly char[] UnsafeCharacters = ['/', '\\', '\0', .. Path.GetInvalidFileNameChars()];

    private void PlanSphere(string groupTitle, JsonNode sphere, JsonNode local, int position)
    {
        if (!sphere.IsObject) return;
        var title = sphere["title"].Text;
        if (!IsSafeTitle(title))
        {
            Refuse("sphere", title, position);
            UnlinkSphere(sphere);
            return;
        }
        var texturePath = "SphereGroups/" + groupTitle + "/Spheres/" + position + ".jpg";
        if (IsDue(sphere, local))
        {
            // The old panorama stays until its new version has arrived whole (a download replaces its file at once), so a
            // sphere whose download is put off keeps its picture.
            debugLog?.Invoke("Updating sphere " + title);
            downloadList.Add(new Download(texturePath, sphere["texture"].Text, Download.Texture));
            downloadSize += sphere["size"].AsFloat;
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
                PrepareMarkerFolders(markersFolder);
                for (var i = 0; i < images.Count; i++)
                    downloadList.Add(new Download(folder + i + ".jpg", images[i].Text, Download.Texture));
                downloadSize += marker["size"].AsFloat;
            }
            if (!images.IsArray) continue;
            for (var i = 0; i < images.Count; i++) images[i] = "/" + folder + i + ".jpg";
        }
    }

    // The five numbered folders of a sphere or visit, shared by all its markers, so each is prepared once per plan. Looking
    // before creating is the cheaper of the two on every later update, when the folders are there already.
    private void PrepareMarkerFolders(string markersFolder)
    {
        if (!preparedFolders.Add(markersFolder)) return;
        for (var k = 0; k < 5; k++)
        {
            var path = contentFolder + "/" + markersFolder + "/" + k;
            if (!FileSystem.DirectoryExists(path)) FileSystem.CreateDirectory(path);
        }
    }

    private bool IsDue(JsonNode entry, JsonNode local) =>
        localDLCData is null || local["changed"].AsInt < entry["changed"].AsInt;

    private void Refuse(string kind, string? title, int position) =>
        log($"Skipped the {kind} at position {position} with the unsafe title {JsonNode.FromString(title).ToJson()}: a title must name one folder inside the content folder");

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
