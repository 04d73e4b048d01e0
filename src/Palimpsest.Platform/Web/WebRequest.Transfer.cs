using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Platform.Web;

// The blocking transfer that runs on a request's worker thread: the answer read into memory or into a file, and each
// way it can fail.
public sealed partial class WebRequest
{
    private const int ChunkSize = 64 * 1024;
    // A Content-Length above this is not trusted for a buffer allocated in advance.
    private const int MaxPreallocatedBytes = 16 * 1024 * 1024;
    private int headerCode;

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
