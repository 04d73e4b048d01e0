using System.Text;
using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Platform.Web;

/// <summary>
/// One HTTP GET whose transfer runs on a worker while a frame task waits for it by yielding it. The body is kept in
/// memory, or streamed into a temporary file beside the target that replaces the target only once it is complete.
/// </summary>
/// <remarks>Create with <see cref="Get"/> or <see cref="GetToFile"/>, set options, then <c>yield return request.Send()</c>.</remarks>
public sealed partial class WebRequest : IAwaitable, IDisposable
{
    private readonly object gate = new();
    // The host to wake once this is done: that of the engine the request was made in, if any.
    private readonly TaskWakeup? wakeup;
    private CancellationTokenSource? abort;
    private volatile bool done;
    private long downloadedBytes;
    private long expectedBytes = -1;
    private byte[]? body;
    private string? text;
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

    private void MarkSent()
    {
        lock (gate)
        {
            if (IsSent) throw new InvalidOperationException("A web request is sent once.");
            IsSent = true;
        }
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

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
