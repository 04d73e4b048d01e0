namespace Palimpsest.Platform.Web;

// Requests queued one behind the other: each starts on the thread of the one before once that one has succeeded.
public sealed partial class WebRequest
{
    // Requests queued behind this one with SendAfter; guarded by gate.
    private List<WebRequest>? followers;

    /// <summary>
    /// Queues this request behind <paramref name="previous"/>: its transfer starts the moment that one has succeeded, on the
    /// thread that ran it, so that files fetched one after the other follow each other at the speed of the network, whenever
    /// the main thread gets to them. When <paramref name="previous"/> fails or is aborted, this one is never sent and ends as
    /// a network error. Returns this request, ready to be yielded.
    /// </summary>
    public WebRequest SendAfter(WebRequest previous)
    {
        ArgumentNullException.ThrowIfNull(previous);
        if (previous == this) throw new InvalidOperationException("A web request cannot wait for itself.");
        MarkSent();
        lock (previous.gate)
        {
            if (!previous.done)
            {
                (previous.followers ??= new List<WebRequest>()).Add(this);
                return this;
            }
        }
        if (previous.Succeeded) StartOnNewThread(Prepare());
        else StartOnNewThread(FailUnsent());
        return this;
    }

    // What a worker needs to run one request's transfer.
    private sealed record PreparedTransfer(WebRequest Request, Uri Uri, Limits Limits, CancellationToken Abort);

    // Readies the transfer, or ends the request at once when its URL cannot be fetched; then the transfer to run is that of
    // a request queued behind it, if any.
    private PreparedTransfer? Prepare() => TryPrepare() ?? ReleaseFollowers();

    private PreparedTransfer? FailUnsent()
    {
        FinishUnsent();
        return ReleaseFollowers();
    }

    // Null when the request is already done: aborted before its turn, or its URL refused here.
    private PreparedTransfer? TryPrepare()
    {
        lock (gate)
        {
            if (done) return null;
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                FinishLocked(0, networkError: true, "Malformed URL");
                return null;
            }
            abort = new CancellationTokenSource();
            return new PreparedTransfer(this, uri, new Limits(ConnectTimeout, StallTimeout, MaxBodyBytes, MaxUnannouncedBodyBytes,
                MinFreeDiskBytes, FlushFileToDisk, FreeSpace), abort.Token);
        }
    }

    private void FinishUnsent()
    {
        lock (gate) { if (!done) FinishLocked(0, networkError: true, "Not sent: the transfer before it did not succeed"); }
    }

    private List<WebRequest>? TakeFollowers()
    {
        lock (gate)
        {
            if (!done) return null;
            var taken = followers;
            followers = null;
            return taken;
        }
    }

    // Once this request is done, hands on to the requests queued behind it: after a success they are started, and the first
    // of them is returned for the caller's thread to run next; after a failure each fails in its turn, and so on down the
    // queue, in a loop rather than by recursion, however long the queue.
    private PreparedTransfer? ReleaseFollowers()
    {
        PreparedTransfer? runHere = null;
        var finished = new Stack<WebRequest>();
        finished.Push(this);
        while (finished.TryPop(out var request))
        {
            if (request.TakeFollowers() is not { } next) continue;
            var succeeded = request.Succeeded;
            foreach (var follower in next)
            {
                var transfer = succeeded ? follower.TryPrepare() : null;
                if (transfer is null)
                {
                    if (!succeeded) follower.FinishUnsent();
                    finished.Push(follower);
                }
                else if (runHere is null) runHere = transfer;
                else StartOnNewThread(transfer);
            }
        }
        return runHere;
    }

    // Blocking transfers on a thread of their own: one thread waits on the socket and writes the file, with no hop between
    // threads at each step, and a queue of files runs on it one after the other.
    private static void StartOnNewThread(PreparedTransfer? transfer)
    {
        if (transfer is null) return;
        new Thread(RunQueue) { IsBackground = true, Name = "Web transfer" }.Start(transfer);
    }

    private static void RunQueue(object? first)
    {
        for (var transfer = (PreparedTransfer?)first; transfer is not null; transfer = transfer.Request.ReleaseFollowers())
            transfer.Request.Transfer(transfer.Uri, transfer.Limits, transfer.Abort);
    }
}
