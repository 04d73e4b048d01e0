using System.Collections;
using Palimpsest.App;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.Storage;
using Palimpsest.Platform.UI;
using Palimpsest.Platform.Web;

namespace Palimpsest.Content;

/// <summary>
/// The content update controller of the Start scene: asks for the manifest, plans the update, offers it, downloads the files one
/// by one with a progress bar, writes the new local copy and fades to Home. Created on first use and kept across scene loads.
/// </summary>
public sealed partial class DLCManager : Component
{
    public const string OfferMessagePrefix = "De nouveaux contenus sont disponibles... (";
    public const string DownloadingMessage = "Mise à jour des contenus...";
    public const string FailureMessage = "Erreur de connexion réseau. Veuillez réessayer ultérieurement.";
    public const string LocalCopyFileName = "DLCData.json";

    private static DLCManager? instance;

    public SerializableStore? store;
    public SceneObject? Loader;
    public Text? DownloadMessage;
    public Button? DownloadButton;
    public Button? LaterButton;
    public Button? RetryButton;
    public SceneObject? ProgressBar;
    public RectTransform? ProgressBarRect;
    public float initialProgressBarWidth = 360f;
    public float downloadProgress;
    public bool fadeOutStarted;

    public JsonNode newDLCData = JsonNode.Absent;
    public JsonNode? localDLCData;
    public List<Download> downloadList = new();
    public float downloadSize;

    // The transfer in flight, so that the bar can follow its bytes between file boundaries.
    private WebRequest? currentRequest;

    public static DLCManager Instance
    {
        get
        {
            if (instance.Exists()) return instance;
            var holder = new SceneObject("DLC Manager");
            instance = holder.AddComponentAndCreate<DLCManager>();
            return instance;
        }
    }

    protected override void OnCreated()
    {
        Engine.Scenes.UnloadUnusedAssets();
        if (Engine.Scenes.ActiveSceneName != AppScenes.Start) return;
        _ = DataStore.Instance;
        store = DataStore.GetStore();
        SceneObject.KeepAcrossLoads();
        DLCFolderPath = Engine.Paths.PersistentDataPath + "/DLCs";

        Loader = SceneObject.Find("Canvas/Loader");
        if (Loader is null) Engine.Log.Write("The Start scene has no Canvas/Loader; the update panel cannot be shown.");
        Loader?.SetActive(false);
        var panel = Loader?.Transform;
        DownloadMessage = panel?.Find("Message")?.SceneObject.GetComponent<Text>();

        var buttons = panel is { ChildCount: > 2 } ? panel.GetChild(2) : null;
        DownloadButton = ButtonAt(buttons, 0);
        LaterButton = ButtonAt(buttons, 1);
        RetryButton = ButtonAt(buttons, 2);
        LaterButton?.OnClick.AddListener(() => SceneFader.FadeTo(this, AppScenes.Home));
        RetryButton?.SceneObject.SetActive(false);
        RetryButton?.OnClick.AddListener(RetryDownload);

        ProgressBar = panel?.Find("Progress Bar")?.SceneObject;
        ProgressBar?.SetActive(false);
        ProgressBarRect = panel?.Find("Progress Bar/Background/Bar") as RectTransform;
        initialProgressBarWidth = 360f;
        SetBarWidth(0f);

        CreateDirectories();
        StartTask(RequestDLCs(false));
    }

    protected override void OnFirstFrame()
    {
        Engine.Application.Orientation = ScreenOrientation.LandscapeLeft;
        Engine.Application.AutorotateToLandscapeLeft = true;
        Engine.Application.AutorotateToLandscapeRight = true;
    }

    protected override void OnUpdate()
    {
        if (!Loader.Exists() || !Loader.ActiveInHierarchy || downloadList.Count == 0) return;
        var count = downloadList.Count;
        Log(downloadProgress + " < " + count);
        if (downloadProgress < count)
        {
            // A transfer that finished after the last task step still counts as whole here, so the bar never steps back.
            var inFlight = currentRequest?.Progress ?? 0f;
            SetBarWidth(ProgressBarWidth(downloadProgress, count, inFlight, initialProgressBarWidth));
        }
        else if (!fadeOutStarted)
        {
            fadeOutStarted = true;
            SetBarWidth(initialProgressBarWidth);
            Log("Updating DLCData.json");
            CreateJSONFile(LocalCopyFileName, newDLCData);
            SceneFader.FadeTo(this, AppScenes.Home);
        }
    }

    public IEnumerator RequestDLCs(bool downloadNow)
    {
        var answer = new CoroutineWithData(APIWrapper.Instance.get("DLCs", getPlatformName()), this);
        yield return answer.coroutine;

        if (answer.result is not JsonNode { IsObject: true } response)
        {
            if (ReadLocalCopy() is not null)
            {
                Engine.Scenes.LoadScene(AppScenes.Home);
                yield break;
            }
            Loader?.SetActive(true);
            SceneFader.FadeIn(this);
            DownloadFailed("Error requesting sphere groups data");
            yield break;
        }

        newDLCData = response["data"][0];
        localDLCData = ReadLocalCopy();
        if (localDLCData is null)
        {
            FileSystem.DeleteDirectory(DLCFolderPath);
            FileSystem.CreateDirectory(DLCFolderPath);
            CreateDirectories();
            LaterButton?.SceneObject.SetActive(false);
        }
        CreateDownloadList();

        if (downloadList.Count == 0)
        {
            Engine.Scenes.LoadScene(AppScenes.Home);
        }
        else if (downloadNow)
        {
            StartTask(BulkDownload(downloadList));
        }
        else
        {
            Loader?.SetActive(true);
            SceneFader.FadeIn(this);
            DownloadButton?.OnClick.AddListener(() => StartTask(BulkDownload(downloadList)));
            SetMessage(OfferMessage(downloadSize));
        }
    }

    public IEnumerator BulkDownload(List<Download> downloads)
    {
        SetMessage(DownloadingMessage);
        DownloadButton?.SceneObject.SetActive(false);
        LaterButton?.SceneObject.SetActive(false);
        ProgressBar?.SetActive(true);
        Loader?.SetActive(true);

        // Each file is a nested routine of this one task, so stopping the controller's tasks stops the whole run at once.
        foreach (var download in downloads.ToArray())
        {
            if (download.fileType == Download.Texture) yield return DownloadImage(download);
            else if (download.fileType == Download.AssetBundle) yield return DownloadAssetBundle(download);
        }
    }

    public IEnumerator DownloadImage(Download download) => DownloadFile(download);

    public IEnumerator DownloadAssetBundle(Download download) => DownloadFile(download);

    private IEnumerator DownloadFile(Download download)
    {
        var target = ContentFilePath(download.filePath);
        if (target is null)
        {
            DownloadFailed("Refused to write outside the content folder: " + download.filePath);
            yield break;
        }
        FileSystem.CreateDirectory(Path.GetDirectoryName(target)!);

        using var request = WebRequest.GetToFile(download.downloadLink, target);
        currentRequest = request;
        try
        {
            yield return request.Send();
        }
        finally
        {
            currentRequest = null;
        }

        if (!request.Succeeded)
        {
            Log("Download of " + UrlRedaction.Redact(download.downloadLink) + " failed");
            DownloadFailed(request.Error ?? $"HTTP status {request.ResponseCode}");
            yield break;
        }
        downloadProgress += 1;
    }

    public void DownloadFailed(string error)
    {
        StopAllTasks();
        Engine.Log.Write(error);
        DownloadButton?.SceneObject.SetActive(false);
        LaterButton?.SceneObject.SetActive(false);
        FileSystem.Delete(DLCFolderPath + "/" + LocalCopyFileName);
        SetMessage(FailureMessage);
        RetryButton?.SceneObject.SetActive(true);
    }

    public void RetryDownload()
    {
        RetryButton?.SceneObject.SetActive(false);
        downloadProgress = 0;
        downloadSize = 0;
        downloadList = new List<Download>();
        StartTask(RequestDLCs(true));
    }

    /// <summary>The local copy, or null when the file is missing or cannot be read (then it counts as missing, with a log line).</summary>
    private JsonNode? ReadLocalCopy()
    {
        var path = DLCFolderPath + "/" + LocalCopyFileName;
        if (!FileSystem.Exists(path)) return null;
        try
        {
            var node = JsonNode.Parse(FileSystem.ReadAllBytes(path));
            if (node.IsObject) return node;
            Engine.Log.Write($"{path} holds no JSON object; it counts as no local copy");
        }
        catch (Exception e) when (e is JsonParseException or IOException or UnauthorizedAccessException)
        {
            Engine.Log.Write($"{path} could not be read ({e.Message}); it counts as no local copy");
        }
        return null;
    }

    private void SetMessage(string message)
    {
        if (DownloadMessage is not null) DownloadMessage.Value = message;
    }

    private void SetBarWidth(float width) => ProgressBarRect?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);

    private static Button? ButtonAt(Transform? row, int index) =>
        row is not null && row.ChildCount > index ? row.GetChild(index).SceneObject.GetComponent<Button>() : null;
}
