using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Platform.Web;

/// <summary>
/// One HTTP GET whose transfer runs on a worker while a frame task waits for it by yielding it. The body is kept in
/// memory, or streamed into a temporary file beside the target that replaces the target only once it is complete.
/// </summary>
/// <remarks>Create with <see cref="Get"/> or <see cref="GetToFile"/>, set options, then <c>yield return request.Send()</c>.</remarks>
public sealed class WebRequest : IAwaitable, IDisposable
{
    private const int ChunkSize = 64 * 1024;
    // A Content-Length above this is not trusted for a buffer allocated in advance.
    private const int MaxPreallocatedBytes = 16 * 1024 * 1024;

    private readonly object gate = new();
    // The host to wake once this is done: that of the engine the request was made in, if any.
    private readonly TaskWakeup? wakeup;
    private CancellationTokenSource? abort;
    private volatile bool done;
    private long downloadedBytes;
    private long expectedBytes = -1;
    private int headerCode;
    private byte[]? body;
    private string? text;
    // Requests queued behind this one with SendAfter; guarded by gate.
    private List<WebRequest>? followers;
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private WebRequest(string url, string? targetPath)
    {
        Url = url ?? "";
        TargetPath = targetPath;
        var engine = Hosting.Engine.CurrentOrNone;
        wakeup = engine?.Wakeup;
        var options = engine?.Web ?? WebOptions.Default;
        StallTimeout = options.StallTimeout;
        ConnectTimeout = options.ConnectTimeout;
        FlushFileToDisk = options.FlushFilesToDisk;
        FreeSpace = options.FreeSpace;
    }

    /// <summary>A GET whose body is kept in memory, read through <see cref="Text"/> or <see cref="Bytes"/>.</summary>
    public static WebRequest Get(string? url) => new(url ?? "", null);

    /// <summary>A GET whose body is streamed to <paramref name="filePath"/>; the file's folder must exist.</summary>
    public static WebRequest GetToFile(string? url, string filePath) => new(url ?? "", Path.GetFullPath(filePath));

    public string Url { get; }

    /// <summary>The file the body goes to; null when it is kept in memory.</summary>
    public string? TargetPath { get; }

    /// <summary>This request's stall limit: its engine's <see cref="WebOptions.StallTimeout"/> unless set before <see cref="Send"/>.</summary>
    public TimeSpan StallTimeout { get; set; }

    /// <summary>This request's connect limit: its engine's <see cref="WebOptions.ConnectTimeout"/> unless set before <see cref="Send"/>.</summary>
    public TimeSpan ConnectTimeout { get; set; }

    /// <summary>For a file: whether it is forced to disk before it replaces its target (<see cref="WebOptions.FlushFilesToDisk"/>).</summary>
    public bool FlushFileToDisk { get; set; }

    /// <summary>For a file: how the free space of its disk is asked (<see cref="WebOptions.FreeSpace"/>). Set before <see cref="Send"/>.</summary>
    public Func<string, long> FreeSpace { get; set; }

    /// <summary>The most bytes the body may have, announced or not; null for no bound. Set before <see cref="Send"/>.</summary>
    /// <remarks>An announced length above it fails before any byte is read; a body that passes it fails as it does.</remarks>
    public long? MaxBodyBytes { get; set; }

    /// <summary>The most bytes a body whose length the server did not announce may have; null for no bound.</summary>
    /// <remarks>An announced length binds the body by itself: the transfer never reads past it.</remarks>
    public long? MaxUnannouncedBodyBytes { get; set; }

    /// <summary>For a file: the free space the disk must keep; the transfer fails before writing would leave less. 0 checks nothing.</summary>
    public long MinFreeDiskBytes { get; set; }

    public bool IsSent { get; private set; }

    /// <summary>True once the transfer ended in any way: complete, failed or aborted.</summary>
    public bool IsDone => done;

    /// <summary>No complete answer arrived: the connection failed, broke, stalled, was aborted, or the file could not be written.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The body passed <see cref="MaxBodyBytes"/> or <see cref="MaxUnannouncedBodyBytes"/>; also a network error.</summary>
    public bool IsTooLarge { get; private set; }

    /// <summary>The file did not fit on its disk with <see cref="MinFreeDiskBytes"/> to spare, or the disk was full; also a network error.</summary>
    public bool IsDiskFull { get; private set; }

    /// <summary>The server answered with a status of 400 or more.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>The HTTP status of the answer; 0 when none arrived.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, for the log; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>Whether the whole body of a 2xx answer arrived (and, for a file, is in place).</summary>
    public bool Succeeded => done && !IsNetworkError && ResponseCode is >= 200 and < 300;

    public long DownloadedBytes => Interlocked.Read(ref downloadedBytes);

    /// <summary>The announced length of the body; -1 when the server did not announce it.</summary>
    public long ExpectedBytes => Interlocked.Read(ref expectedBytes);

    /// <summary>Received part of the body from 0 to 1; 0 until the end when the length is unknown.</summary>
    public float Progress
    {
        get
        {
            if (done && !IsNetworkError) return 1f;
            var expected = ExpectedBytes;
            return expected > 0 ? Math.Clamp((float)((double)DownloadedBytes / expected), 0f, 1f) : 0f;
        }
    }

    /// <summary>Completes once the transfer has ended in any way, like <see cref="IsDone"/>; never faults. Its continuations run
    /// on the thread pool.</summary>
    public Task Completion => completion.Task;

    /// <summary>The body of an in-memory request once done; null for file requests and before the end.</summary>
    public byte[]? Bytes => done ? body : null;

    /// <summary>The body as UTF-8 text once done; empty when nothing was received.</summary>
    public string? Text
    {
        get
        {
            if (!done || TargetPath is not null) return null;
            return text ??= DecodeUtf8(body ?? []);
        }
    }

    /// <summary>Starts the transfer on a worker thread and returns this request, ready to be yielded by a frame task.</summary>
    public WebRequest Send()
    {
        MarkSent();
        StartOnNewThread(Prepare());
        return this;
    }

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

    private void MarkSent()
    {
        lock (gate)
        {
            if (IsSent) throw new InvalidOperationException("A web request is sent once.");
            IsSent = true;
        }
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

    /// <summary>Stops the transfer: the request is done at once with a network error, and a partial file is removed.</summary>
    public void Abort()
    {
        CancellationTokenSource? toCancel;
        lock (gate)
        {
            if (done) return;
            FinishLocked(0, networkError: true, "Request aborted");
            toCancel = abort;
        }
        try { toCancel?.Cancel(); }
        catch (ObjectDisposedException) { }
        StartOnNewThread(ReleaseFollowers());
    }

    /// <summary>Aborts a running transfer and lets go of the body.</summary>
    public void Dispose()
    {
        Abort();
        body = null;
        text = null;
    }

    public override string ToString() => $"GET {UrlRedaction.Redact(Url)}";

    private readonly record struct Limits(TimeSpan Connect, TimeSpan Stall, long? MaxBody, long? MaxUnannounced, long MinFreeDisk,
        bool Flush, Func<string, long> FreeSpace)
    {
        /// <summary>How many bytes the body may have once its length is known or known to be unannounced; null for no bound.</summary>
        public long? BodyBound(long? announced) => announced is null ? Min(MaxBody, MaxUnannounced) : MaxBody;

        private static long? Min(long? a, long? b) => a is null ? b : b is null ? a : Math.Min(a.Value, b.Value);
    }

    // Thrown inside the transfer so that each bound ends it with its own flag.
    private sealed class TooLargeException(string message) : IOException(message);

    private sealed class DiskFullException(string message) : IOException(message);

    private void Transfer(Uri uri, Limits limits, CancellationToken abortToken)
    {
        var stallTimeout = limits.Stall;
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(abortToken);
        stall.CancelAfter(stallTimeout);
        using var connect = CancellationTokenSource.CreateLinkedTokenSource(stall.Token);
        connect.CancelAfter(limits.Connect);
        string? temp = null;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, StripUserInfo(uri));
            if (uri.UserInfo.Length > 0)
                message.Headers.Authorization = new AuthenticationHeaderValue("Basic",
                    Convert.ToBase64String(Encoding.UTF8.GetBytes(Uri.UnescapeDataString(uri.UserInfo))));

            HttpResponseMessage response;
            try
            {
                response = SharedHttpClient.Instance.Send(message, HttpCompletionOption.ResponseHeadersRead, connect.Token);
            }
            catch (Exception) when (connect.IsCancellationRequested && !stall.IsCancellationRequested)
            {
                FailFromWorker($"Cannot connect to destination host: no answer within {limits.Connect.TotalSeconds:0.###} s");
                return;
            }
            using var _ = response;
            // A blocking read takes no token: a stall or an abort closes the answer under it instead, which ends the read.
            using var cut = stall.Token.Register(static r => ((HttpResponseMessage)r!).Dispose(), response);
            var code = (int)response.StatusCode;
            Volatile.Write(ref headerCode, code);
            var length = response.Content.Headers.ContentLength;
            if (length is { } announced) Interlocked.Exchange(ref expectedBytes, announced);
            var httpError = code >= 400 ? $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd() : null;
            var success = code is >= 200 and < 300;
            var bound = limits.BodyBound(length);

            using var stream = response.Content.ReadAsStream(stall.Token);
            if (TargetPath is null)
            {
                CheckAnnounced(length, bound);
                var received = ReadToMemory(stream, length, bound, stall, stallTimeout);
                lock (gate)
                {
                    if (done) return;
                    body = received;
                    FinishLocked(code, networkError: false, httpError);
                }
                return;
            }

            if (!success)
            {
                // An error page or an unexpected status never reaches the target file.
                lock (gate) { if (!done) FinishLocked(code, networkError: false, httpError ?? $"HTTP/{response.Version} {code} {response.ReasonPhrase}"); }
                return;
            }

            CheckAnnounced(length, bound);
            var room = new DiskRoom(Path.GetDirectoryName(TargetPath)!, limits.MinFreeDisk, length, limits.FreeSpace);
            room.Check(0, 0); // a file that cannot fit fails before its first byte is written
            temp = FileSystem.TemporaryPathFor(TargetPath, FileSystem.DownloadSuffix);
            var total = CopyToFile(stream, temp, bound, room, stall, stallTimeout, limits.Flush);
            if (length is { } expected && total != expected)
                throw new IOException($"The response ended after {total} of {expected} bytes.");
            lock (gate)
            {
                if (done) return; // aborted: the partial file is deleted below
                File.Move(temp, TargetPath, overwrite: true);
                temp = null;
                FinishLocked(code, networkError: false, null);
            }
        }
        catch (Exception) when (abortToken.IsCancellationRequested)
        {
            // Abort already finished the request.
        }
        // The partial file goes before the failure is published, so that whoever sees the request done finds no trace of it.
        catch (TooLargeException e)
        {
            DeleteTemp(ref temp);
            FailFromWorker(e.Message, tooLarge: true);
        }
        catch (Exception e) when (e is DiskFullException || DiskSpace.IsDiskFull(e))
        {
            DeleteTemp(ref temp);
            FailFromWorker(e.Message, diskFull: true);
        }
        catch (Exception) when (stall.IsCancellationRequested)
        {
            DeleteTemp(ref temp);
            FailFromWorker($"No data received for {stallTimeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            DeleteTemp(ref temp);
            FailFromWorker(Describe(e));
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    private byte[] ReadToMemory(Stream stream, long? length, long? bound, CancellationTokenSource stall, TimeSpan stallTimeout)
    {
        var capacity = length is { } n and > 0 ? (int)Math.Min(n, MaxPreallocatedBytes) : 0;
        using var buffer = new MemoryStream(capacity);
        var chunk = new byte[ChunkSize];
        while (true)
        {
            var read = stream.Read(chunk, 0, chunk.Length);
            if (read == 0) break;
            stall.CancelAfter(stallTimeout);
            CheckBound(buffer.Length + read, bound);
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref downloadedBytes, read);
        }
        if (length is { } expected && buffer.Length != expected)
            throw new IOException($"The response ended after {buffer.Length} of {expected} bytes.");
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    private long CopyToFile(Stream stream, string temp, long? bound, DiskRoom room, CancellationTokenSource stall,
        TimeSpan stallTimeout, bool flush)
    {
        var chunk = System.Buffers.ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            long total = 0;
            using var file = new FileStream(temp, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
                BufferSize = 0,
            });
            while (true)
            {
                var read = stream.Read(chunk, 0, ChunkSize);
                if (read == 0) break;
                stall.CancelAfter(stallTimeout);
                CheckBound(total + read, bound);
                room.Check(total, read);
                file.Write(chunk, 0, read);
                total += read;
                Interlocked.Add(ref downloadedBytes, read);
            }
            if (flush) file.Flush(flushToDisk: true);
            return total;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private static void CheckAnnounced(long? announced, long? bound)
    {
        if (announced > bound) throw new TooLargeException($"The server announced {announced} bytes, over the limit of {bound} bytes");
    }

    private static void CheckBound(long received, long? bound)
    {
        if (received > bound) throw new TooLargeException($"The response passed its limit of {bound} bytes");
    }

    private void FailFromWorker(string error, bool tooLarge = false, bool diskFull = false)
    {
        lock (gate)
        {
            if (done) return;
            IsTooLarge = tooLarge;
            IsDiskFull = diskFull;
            FinishLocked(Volatile.Read(ref headerCode), networkError: true, error);
        }
    }

    // The free space a file transfer must leave. The disk is asked again after each megabyte written, and in between its
    // answer is lowered by what was written since, so that a check costs a system call only now and then.
    private sealed class DiskRoom(string folder, long minFree, long? announced, Func<string, long> freeSpace)
    {
        private const long ProbeEvery = 1024 * 1024;
        private long free;
        private long probedAt = -1;

        /// <summary>Fails when writing <paramref name="chunk"/> more bytes after <paramref name="written"/> would leave too little.</summary>
        public void Check(long written, int chunk)
        {
            if (minFree <= 0) return;
            if (probedAt < 0 || written - probedAt >= ProbeEvery) Probe(written);
            if (Enough(written, chunk)) return;
            Probe(written); // the estimate may be stale: only the disk's own answer fails the transfer
            if (!Enough(written, chunk))
                throw new DiskFullException($"Writing the file would leave less than {minFree} bytes free on the disk of {folder}");
        }

        private void Probe(long written)
        {
            free = freeSpace(folder);
            probedAt = written;
        }

        // The part still to come counts as the announced rest, or as this chunk when nothing was announced.
        private bool Enough(long written, int chunk)
        {
            var toCome = announced is { } total ? Math.Max(total - written, chunk) : chunk;
            return free - (written - probedAt) - toCome >= minFree;
        }
    }

    private void FinishLocked(int code, bool networkError, string? error)
    {
        ResponseCode = code;
        IsNetworkError = networkError;
        IsHttpError = !networkError && code >= 400;
        Error = error;
        done = true; // published last: readers on the main thread see every field above once they see this
        completion.TrySetResult();
        wakeup?.Raise();
    }

    private static string Describe(Exception e)
    {
        if (e is HttpIOException { HttpRequestError: HttpRequestError.ResponseEnded })
            return "The connection closed before the whole response arrived";
        var message = e.InnerException is { } inner && inner.Message != e.Message ? $"{e.Message} ({inner.Message})" : e.Message;
        return e is HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError }
            ? "Cannot connect to destination host: " + message
            : message;
    }

    private static Uri StripUserInfo(Uri uri) =>
        uri.UserInfo.Length == 0 ? uri : new UriBuilder(uri) { UserName = "", Password = "" }.Uri;

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static void DeleteTemp(ref string? temp)
    {
        if (temp is null) return;
        TryDelete(temp);
        temp = null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
