using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.UI;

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
    public const string SaveFailureMessage = "Les contenus n'ont pas pu être enregistrés : le disque est plein ou protégé en écriture. Libérez de la place, puis réessayez.";
    public const string SearchingMessage = "Recherche de nouveaux contenus...";
    public const string DiskSpaceMessage = "Espace disque insuffisant pour télécharger les contenus. Libérez de la place, puis réessayez.";
    public const string LocalCopyFileName = ContentFolder.LocalCopyFileName;
    public const string StatusPath = "Canvas/Status";

    private static readonly PerEngine<DLCManager?> Current = new(() => null);

    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    private static DLCManager? instance { get => Current.Value; set => Current.Value = value; }

    public SerializableStore? store;
    public SceneObject? Loader;
    public Text? DownloadMessage;
    public Button? DownloadButton;
    public Button? LaterButton;
    public Button? RetryButton;
    public SceneObject? ProgressBar;
    public RectTransform? ProgressBarRect;
    public Text? ProgressPercentText;
    public Text? ProgressDetailText;
    public float initialProgressBarWidth = 360f;
    public float downloadProgress;
    public bool fadeOutStarted;

    public JsonNode newDLCData = JsonNode.Absent;
    public JsonNode? localDLCData;
    public List<Download> downloadList = new();
    public float downloadSize;

    public const long Megabyte = 1024 * 1024;

    /// <summary>How long the manifest request may run before the scene fades in with <see cref="SearchingMessage"/>, in seconds.</summary>
    public float searchStatusDelay = 1f;

    /// <summary>The discreet line under the title that says the manifest is being asked for.</summary>
    public Text? SearchStatus;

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
        ProgressPercentText = SceneContract.Find<Text>(this, Loader, "Progress Bar/Percent");
        ProgressDetailText = SceneContract.Find<Text>(this, Loader, "Progress Bar/Detail");

        SearchStatus = SceneContract.Find<Text>(this, StatusPath);
        SearchStatus?.SceneObject.SetActive(false);

        CreateDirectories();
        StartFirstRequest();
    }

    protected override void OnFirstFrame()
    {
        Engine.Application.Orientation = ScreenOrientation.LandscapeLeft;
        Engine.Application.AutorotateToLandscapeLeft = true;
        Engine.Application.AutorotateToLandscapeRight = true;
    }

    protected override void OnUpdate() => FollowProgress();

    // The per-frame step. The download task runs it too once it has counted the last file, so that the update ends the moment
    // that file is in place rather than in the next frame.
    private void FollowProgress()
    {
        if (!Loader.Exists() || !Loader.ActiveInHierarchy || downloadList.Count == 0 || saveFailed) return;
        var count = downloadList.Count;
        Log(downloadProgress + " < " + count);
        if (downloadProgress < count)
        {
            // A transfer that finished after the last task step still counts as whole here, so the bar never steps back.
            var inFlight = currentRequest?.Progress ?? 0f;
            SetBarWidth(ProgressBarWidth(downloadProgress, count, inFlight, initialProgressBarWidth));
            ShowProgress(count, receivedBytes + (currentRequest?.DownloadedBytes ?? 0));
        }
        else if (!fadeOutStarted)
        {
            SetBarWidth(initialProgressBarWidth);
            ShowProgress(count, receivedBytes);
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

        try
        {
            Evaluate(response, downloadNow);
        }
        catch (Exception e)
        {
            // Whatever a served manifest does to the planning, the screen must say so and offer a way on.
            EvaluationFailed(e);
        }
    }

    private void Evaluate(JsonNode response, bool downloadNow)
    {
        newDLCData = response["data"][0];
        localDLCData = ContentLibrary.Current.Manifest.ReadForUpdate();
        if (localDLCData is null)
        {
            // Everything is due, and each file is replaced only once its new version has arrived whole: content already on
            // the device stays readable until then, and after a failure.
            if (ContentFolderRefused()) return;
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

    private void EvaluationFailed(Exception e)
    {
        Engine.Log.WriteForUser($"The content update could not be planned: {e.GetType().Name}: {e.Message}");
        downloadList = new List<Download>();
        Loader?.SetActive(true);
        FadeInOnce();
        DownloadButton?.SceneObject.SetActive(false);
        ProgressBar?.SetActive(false);
        // With content on the device, Home is a way on too.
        LaterButton?.SceneObject.SetActive(ContentLibrary.Current.Manifest.ReadForUpdate() is not null);
        SetMessage(FailureMessage);
        RetryButton?.SceneObject.SetActive(true);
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

    /// <summary>Stops the update and offers the retry. The previous local copy stays: its older revisions plan again whatever
    /// this run did not finish, and the files it names are whole, replaced or not.</summary>
    public void DownloadFailed(string error) => Fail(error, FailureMessage);

    private void Fail(string error, string message)
    {
        StopAllTasks();
        Engine.Log.WriteForUser(error);
        DownloadButton?.SceneObject.SetActive(false);
        LaterButton?.SceneObject.SetActive(false);
        SetMessage(message);
        RetryButton?.SceneObject.SetActive(true);
    }

    public void RetryDownload()
    {
        RetryButton?.SceneObject.SetActive(false);
        saveFailed = false;
        downloadProgress = 0;
        receivedBytes = 0;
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
            FlushDownloadedFiles();
            CreateJSONFile(LocalCopyFileName, newDLCData);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveFailed = true;
            Engine.Log.WriteForUser($"The new {LocalCopyFileName} could not be saved in {DLCFolderPath}: {e.Message}");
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

    private void ShowProgress(int count, long bytes)
    {
        var done = (int)downloadProgress;
        // The manifest's sizes, as the pack tool writes them, are in megabytes of 1 000 000 bytes.
        var receivedMb = bytes / 1_000_000.0;
        if (ProgressPercentText is not null) ProgressPercentText.Value = ProgressPercent(done, count, receivedMb, downloadSize);
        if (ProgressSteps.Next(progressSaid, PercentDone(done, count, receivedMb, downloadSize)) is { } step)
        {
            progressSaid = step;
            AccessibilityService.Of(Engine).Announce(ProgressSteps.Words(step));
        }
        if (ProgressDetailText is not null) ProgressDetailText.Value = ProgressDetail(done, count, receivedMb, downloadSize);
    }

    // the last step of the progress said to screen readers
    private int progressSaid;

    private void SetBarWidth(float width) => ProgressBarRect?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
}
