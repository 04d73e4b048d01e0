using System.Collections;
using System.Diagnostics.CodeAnalysis;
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
    public const string SaveFailureMessage = "Les contenus n'ont pas pu être enregistrés : le disque est plein ou protégé en écriture. Libérez de la place, puis réessayez.";
    public const string SearchingMessage = "Recherche de nouveaux contenus...";
    public const string DiskSpaceMessage = "Espace disque insuffisant pour télécharger les contenus. Libérez de la place, puis réessayez.";
    public const string LocalCopyFileName = ContentFolder.LocalCopyFileName;
    public const string StatusPath = "Canvas/Status";

    private static readonly PerEngine<DLCManager?> Current = new(() => null);
    private static readonly PerEngine<long> MinFreeDisk = new(() => 200 * Megabyte);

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

    /// <summary>The free space a download must leave on the content folder's disk, in bytes (200 MB).</summary>
    public static long MinFreeDiskBytes { get => MinFreeDisk.Value; set => MinFreeDisk.Value = value; }

    /// <summary>A transfer of no announced length may be this many times its entry's declared size, plus <see cref="SizeMargin"/>.</summary>
    public const int SizeFactor = 4;

    /// <summary>What a transfer of no announced length may have beyond <see cref="SizeFactor"/> times its declared size, in bytes.</summary>
    public const long SizeMargin = 8 * Megabyte;

    public const long Megabyte = 1024 * 1024;

    /// <summary>The most times a second the screen is drawn while the files are being downloaded.</summary>
    public int DownloadDrawRate = 15;

    /// <summary>How long the manifest request may run before the scene fades in with <see cref="SearchingMessage"/>, in seconds.</summary>
    public float searchStatusDelay = 1f;

    /// <summary>The discreet line under the title that says the manifest is being asked for.</summary>
    public Text? SearchStatus;

    // The bytes of the files counted in so far, for the megabytes under the bar.
    private long receivedBytes;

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

    public IEnumerator BulkDownload(List<Download> downloads)
    {
        SetMessage(DownloadingMessage);
        DownloadButton?.SceneObject.SetActive(false);
        LaterButton?.SceneObject.SetActive(false);
        ProgressBar?.SetActive(true);
        Loader?.SetActive(true);

        var list = downloads.ToArray();
        var queue = new Queue<QueuedTransfer>();
        queuedTransfers = queue;
        var queuing = new TransferQueuing(list);
        queuingTransfers = queuing;
        QueueMore(queuing, queue);
        if (!queuing.Finished) StartTask(QueueTheRest(queuing, queue));
        // Only the bar moves meanwhile: drawing it less often leaves the processor to the transfers.
        var fewerDraws = Engine.DrawRate.Limit(DownloadDrawRate);
        try
        {
            // Each file is a nested routine of this one task, so stopping the controller's tasks stops the whole run at once.
            foreach (var download in list)
            {
                if (download.fileType == Download.Texture) yield return DownloadImage(download);
                else if (download.fileType == Download.AssetBundle) yield return DownloadAssetBundle(download);
            }
        }
        finally
        {
            fewerDraws.Dispose();
            if (queuedTransfers == queue) queuedTransfers = null;
            if (queuingTransfers == queuing) queuingTransfers = null;
            foreach (var transfer in queue) transfer.Request?.Dispose();
        }
    }

    /// <summary>How many transfers one frame queues: a long list is queued over several frames, so that the click on
    /// "Télécharger" never stalls the window (each costs a folder check and a request of its own).</summary>
    public const int TransfersQueuedPerFrame = 250;

    // Where the queuing of a bulk download's transfers stands: the next file to queue, and the transfer it starts after.
    private sealed class TransferQueuing(Download[] list)
    {
        public Download[] List { get; } = list;
        public int Next;
        public WebRequest? Last;
        public bool Finished;
        public readonly HashSet<string> Folders = new(StringComparer.Ordinal);
        public readonly List<WebRequest> Requests = new();
    }

    private TransferQueuing? queuingTransfers;

    /// <summary>How many of the running bulk download's transfers are queued so far (for the window's own checks and tests).</summary>
    public int TransfersQueued => queuingTransfers?.Requests.Count ?? 0;

    private IEnumerator QueueTheRest(TransferQueuing queuing, Queue<QueuedTransfer> queue)
    {
        while (!queuing.Finished)
        {
            yield return null;
            // a bulk download that ended, or gave way to another, queues nothing more
            if (queuingTransfers != queuing) yield break;
            QueueMore(queuing, queue);
        }
    }

    // Queues up to a frame's share of the files, each behind the one before; once the last is queued, the flush waits on it.
    private void QueueMore(TransferQueuing queuing, Queue<QueuedTransfer> queue)
    {
        var queued = 0;
        while (queuing.Next < queuing.List.Length && queued < TransfersQueuedPerFrame)
        {
            var download = queuing.List[queuing.Next++];
            if (download.fileType != Download.Texture && download.fileType != Download.AssetBundle) continue;
            var transfer = Prepare(download, queuing.Last, queuing.Folders);
            queue.Enqueue(transfer);
            queued++;
            if (transfer.Request is null)
            {
                // the queue ends at a file that cannot be written: the files before it still arrive, its turn fails the update
                queuing.Finished = true;
                return;
            }
            queuing.Last = transfer.Request;
            queuing.Requests.Add(transfer.Request);
        }
        if (queuing.Next < queuing.List.Length) return;
        queuing.Finished = true;
        earlyFlush = FlushOnceLastFileArrives(queuing.Requests);
    }

    public IEnumerator DownloadImage(Download download) => DownloadFile(download);

    public IEnumerator DownloadAssetBundle(Download download) => DownloadFile(download);

    // One planned file: its transfer queued behind the previous file's, or why it could not be.
    private sealed record QueuedTransfer(Download Download, WebRequest? Request, string? Refusal);

    // The transfers of the running bulk download, in list order, each taken by its file's routine.
    private Queue<QueuedTransfer>? queuedTransfers;

    // The flush of the downloaded files, started on a worker the moment the last of them is in place; null when there is none,
    // and the save flushes them itself unless it is over.
    private Task? earlyFlush;

    // When every file of the list is queued, the last one's success means that all of them are in place, since each transfer
    // starts only after the one before it succeeded. Their flush then begins at once, on a worker, rather than when the main
    // thread gets to count the last file, which may be a drawn frame later.
    private static Task? FlushOnceLastFileArrives(List<WebRequest> requests)
    {
        if (requests.Count == 0) return null;
        var last = requests[^1];
        var paths = requests.Select(r => r.TargetPath!).ToArray();
        return last.Completion.ContinueWith(_ =>
        {
            if (last.Succeeded) FileSystem.FlushToDisk(paths);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static QueuedTransfer Prepare(Download download, WebRequest? previous, HashSet<string>? madeFolders = null)
    {
        var target = Folder.FileInside(download.filePath);
        if (target is null) return new QueuedTransfer(download, null, "Refused to write outside the content folder: " + download.filePath);
        try
        {
            // many files share a folder: it is made once
            var folder = Path.GetDirectoryName(target)!;
            if (madeFolders?.Contains(folder) != true) FileSystem.CreateDirectory(folder);
            madeFolders?.Add(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new QueuedTransfer(download, null, $"Could not make the folder of {download.filePath}: {e.Message}");
        }

        var request = WebRequest.GetToFile(download.downloadLink, target);
        request.MaxUnannouncedBodyBytes = UnannouncedLimit(download.declaredSize);
        request.MinFreeDiskBytes = MinFreeDiskBytes;
        if (previous is null) request.Send();
        else request.SendAfter(previous);
        return new QueuedTransfer(download, request, null);
    }

    private IEnumerator DownloadFile(Download download)
    {
        // the files are counted in list order, so a file whose transfer is not queued yet waits for the queuing to reach it
        while (queuedTransfers is { Count: 0 } && queuingTransfers is { Finished: false }) yield return null;
        var transfer = queuedTransfers is { Count: > 0 } queue && ReferenceEquals(queue.Peek().Download, download)
            ? queue.Dequeue()
            : Prepare(download, previous: null);
        if (transfer.Refusal is { } refusal)
        {
            DownloadFailed(refusal);
            yield break;
        }

        using var request = transfer.Request!;
        currentRequest = request;
        try
        {
            // A transfer that finished while earlier files were being counted is taken in the same frame.
            if (!request.IsDone) yield return request;
        }
        finally
        {
            currentRequest = null;
        }

        if (!request.Succeeded)
        {
            Log("Download of " + UrlRedaction.Redact(download.downloadLink) + " failed");
            var error = request.Error ?? $"HTTP status {request.ResponseCode}";
            if (request.IsDiskFull) Fail(error, DiskSpaceMessage);
            else DownloadFailed(error);
            yield break;
        }
        receivedBytes += request.DownloadedBytes;
        downloadProgress += 1;
        if (downloadProgress >= downloadList.Count) FollowProgress();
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

    /// <summary>The most bytes a file of no announced length may have: <see cref="SizeFactor"/> times its entry's declared
    /// megabytes plus <see cref="SizeMargin"/>.</summary>
    public static long UnannouncedLimit(float declaredSize)
    {
        var size = float.IsFinite(declaredSize) && declaredSize > 0 ? declaredSize : 0f;
        return (long)Math.Min(SizeFactor * (double)size * Megabyte + SizeMargin, long.MaxValue / 2);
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
            // Unless the flush started when the last file arrived is over, the files are flushed here, as they would be
            // without it: a flush still running makes this one wait only for what it has left to write, and the main thread
            // never waits on the worker's task itself.
            var flushed = earlyFlush;
            earlyFlush = null;
            if (flushed?.Exception?.InnerException is { } failure) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            if (flushed is not { IsCompletedSuccessfully: true })
                FileSystem.FlushToDisk(downloadList.Select(d => Folder.FileInside(d.filePath)).OfType<string>());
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
        if (ProgressDetailText is not null) ProgressDetailText.Value = ProgressDetail(done, count, receivedMb, downloadSize);
    }

    private void SetBarWidth(float width) => ProgressBarRect?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
}
