using System.Collections;
using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.Storage;
using Palimpsest.Platform.UI;
using Palimpsest.Platform.Web;

namespace Palimpsest.Start;

/// <summary>
/// The content update controller of the Start scene: asks for the manifest, plans the update, offers it, downloads the files one
/// by one with a progress bar, writes the new local copy and fades to Home. Created on first use and kept across scene loads.
/// </summary>
public sealed partial class DLCManager : Component
{
    public const string OfferMessagePrefix = "De nouveaux contenus sont disponibles... (";
    public const string DownloadingMessage = "Mise à jour des contenus...";
    public const string FailureMessage = "Erreur de connexion réseau. Veuillez réessayer ultérieurement.";
    public const string SaveFailureMessage = "Les contenus n'ont pas pu être enregistrés sur cet ordinateur.";
    public const string SearchingMessage = "Recherche de nouveaux contenus...";
    public const string LocalCopyFileName = ContentFolder.LocalCopyFileName;
    public const string StatusPath = "Canvas/Status";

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

    /// <summary>How long the manifest request may run before the scene fades in with <see cref="SearchingMessage"/>, in seconds.</summary>
    public float searchStatusDelay = 1f;

    /// <summary>The discreet line under the title that says the manifest is being asked for.</summary>
    public Text? SearchStatus;

    // The transfer in flight, so that the bar can follow its bytes between file boundaries.
    private WebRequest? currentRequest;
    private bool fadedIn;
    private bool saveFailed;
    // Which manifest request is running, if any, so that a status waiting on an earlier one stays hidden.
    private int requestNumber;
    private bool requesting;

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

    private static ContentFolder Folder => ContentLibrary.Current.Folder;

    protected override void OnCreated()
    {
        Engine.Scenes.UnloadUnusedAssets();
        if (Engine.Scenes.ActiveSceneName != AppScenes.Start) return;
        _ = DataStore.Instance;
        store = DataStore.GetStore();
        SceneObject.KeepAcrossLoads();
        DLCFolderPath = Engine.Paths.PersistentDataPath + "/DLCs";

        Loader = SceneContract.Object(this, "Canvas/Loader");
        Loader?.SetActive(false);
        DownloadMessage = SceneContract.Find<Text>(this, Loader, "Message");

        var buttons = SceneContract.Child(this, Loader, 2);
        DownloadButton = SceneContract.Child<Button>(this, buttons, 0);
        LaterButton = SceneContract.Child<Button>(this, buttons, 1);
        RetryButton = SceneContract.Child<Button>(this, buttons, 2);
        LaterButton?.OnClick.AddListener(() => SceneFader.FadeTo(this, AppScenes.Home));
        RetryButton?.SceneObject.SetActive(false);
        RetryButton?.OnClick.AddListener(RetryDownload);

        ProgressBar = SceneContract.Object(this, Loader, "Progress Bar");
        ProgressBar?.SetActive(false);
        ProgressBarRect = SceneContract.Object(this, Loader, "Progress Bar/Background/Bar")?.Transform as RectTransform;
        initialProgressBarWidth = 360f;
        SetBarWidth(0f);

        SearchStatus = SceneContract.Find<Text>(this, StatusPath);
        SearchStatus?.SceneObject.SetActive(false);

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
        if (!Loader.Exists() || !Loader.ActiveInHierarchy || downloadList.Count == 0 || saveFailed) return;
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
            SetBarWidth(initialProgressBarWidth);
            Log("Updating DLCData.json");
            if (!SaveLocalCopy()) return;
            fadeOutStarted = true;
            SceneFader.FadeTo(this, AppScenes.Home);
        }
    }

    public IEnumerator RequestDLCs(bool downloadNow)
    {
        if (ContentFolderRefused()) yield break;
        var answer = new CoroutineWithData(APIWrapper.Instance.get("DLCs", getPlatformName()), this);
        requesting = true;
        StartTask(ShowSearchStatusAfterDelay(++requestNumber));
        yield return answer.coroutine;
        requesting = false;
        SearchStatus?.SceneObject.SetActive(false);

        if (answer.result is not JsonNode { IsObject: true } response)
        {
            if (ContentLibrary.Current.Manifest.ReadForUpdate() is not null)
            {
                Engine.Scenes.LoadScene(AppScenes.Home);
                yield break;
            }
            Loader?.SetActive(true);
            FadeInOnce();
            DownloadFailed("Error requesting sphere groups data");
            yield break;
        }

        newDLCData = response["data"][0];
        localDLCData = ContentLibrary.Current.Manifest.ReadForUpdate();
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
            FadeInOnce();
            DownloadButton?.OnClick.AddListener(() => StartTask(BulkDownload(downloadList)));
            SetMessage(OfferMessage(downloadSize));
        }
    }

    // A slow answer must not leave the screen dark: after a moment the scene fades in and says what it is waiting for.
    private IEnumerator ShowSearchStatusAfterDelay(int request)
    {
        yield return Wait.Seconds(searchStatusDelay);
        if (!requesting || request != requestNumber) yield break;
        if (SearchStatus is not null)
        {
            SearchStatus.Value = SearchingMessage;
            SearchStatus.SceneObject.SetActive(true);
        }
        FadeInOnce();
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
        var target = Folder.FileInside(download.filePath);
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
        saveFailed = false;
        downloadProgress = 0;
        downloadSize = 0;
        downloadList = new List<Download>();
        StartTask(RequestDLCs(true));
    }

    /// <summary>
    /// Forces every downloaded file to disk, then replaces the local copy that names them. A failure keeps the previous copy
    /// (whose older revisions plan the same files again), says so on the panel and offers the retry.
    /// </summary>
    private bool SaveLocalCopy()
    {
        try
        {
            FileSystem.FlushToDisk(downloadList.Select(d => Folder.FileInside(d.filePath)).OfType<string>());
            CreateJSONFile(LocalCopyFileName, newDLCData);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveFailed = true;
            Engine.Log.Write($"The new {LocalCopyFileName} could not be saved in {DLCFolderPath}: {e.Message}");
            DownloadButton?.SceneObject.SetActive(false);
            LaterButton?.SceneObject.SetActive(false);
            ProgressBar?.SetActive(false); // a full bar beside this message would read as success
            SetMessage(SaveFailureMessage);
            RetryButton?.SceneObject.SetActive(true);
            return false;
        }
    }

    // Fading in twice would start again from dark, so only the first call fades.
    private void FadeInOnce()
    {
        if (fadedIn) return;
        fadedIn = true;
        SceneFader.FadeIn(this);
    }

    private void SetMessage(string message)
    {
        if (DownloadMessage is not null) DownloadMessage.Value = message;
    }

    private void SetBarWidth(float width) => ProgressBarRect?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
}
