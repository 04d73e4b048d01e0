using System.Collections;
using Palimpsest.Content;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Storage;
using Palimpsest.Platform.Web;

namespace Palimpsest.Start;

// The download run: the files' transfers queued one behind the other across frames, each counted in list order as it
// arrives, and the flush of the files once the last is in place.
public sealed partial class DLCManager
{
    private static readonly PerEngine<long> MinFreeDisk = new(() => 200 * Megabyte);

    /// <summary>The free space a download must leave on the content folder's disk, in bytes (200 MB).</summary>
    public static long MinFreeDiskBytes { get => MinFreeDisk.Value; set => MinFreeDisk.Value = value; }

    /// <summary>A transfer of no announced length may be this many times its entry's declared size, plus <see cref="SizeMargin"/>.</summary>
    public const int SizeFactor = 4;

    /// <summary>What a transfer of no announced length may have beyond <see cref="SizeFactor"/> times its declared size, in bytes.</summary>
    public const long SizeMargin = 8 * Megabyte;

    /// <summary>The most times a second the screen is drawn while the files are being downloaded.</summary>
    public int DownloadDrawRate = 15;

    // The bytes of the files counted in so far, for the megabytes under the bar.
    private long receivedBytes;

    // The transfer in flight, so that the bar can follow its bytes between file boundaries.
    private WebRequest? currentRequest;

    public IEnumerator BulkDownload(List<Download> downloads)
    {
        SetMessage(DownloadingMessage);
        progressSaid = 0;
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

    /// <summary>The most bytes a file of no announced length may have: <see cref="SizeFactor"/> times its entry's declared
    /// megabytes plus <see cref="SizeMargin"/>.</summary>
    public static long UnannouncedLimit(float declaredSize)
    {
        var size = float.IsFinite(declaredSize) && declaredSize > 0 ? declaredSize : 0f;
        return (long)Math.Min(SizeFactor * (double)size * Megabyte + SizeMargin, long.MaxValue / 2);
    }

    private void FlushDownloadedFiles()
    {
        // Unless the flush started when the last file arrived is over, the files are flushed here, as they would be
        // without it: a flush still running makes this one wait only for what it has left to write, and the main thread
        // never waits on the worker's task itself.
        var flushed = earlyFlush;
        earlyFlush = null;
        if (flushed?.Exception?.InnerException is { } failure) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        if (flushed is not { IsCompletedSuccessfully: true })
            FileSystem.FlushToDisk(downloadList.Select(d => Folder.FileInside(d.filePath)).OfType<string>());
    }
}
