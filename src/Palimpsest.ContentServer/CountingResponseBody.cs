using System.Diagnostics.CodeAnalysis;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Palimpsest.ContentServer;

/// <summary>The response body as the server sends it, counting the bytes that reach it, so that the access log tells
/// what a cut transfer really sent rather than what it promised.</summary>
/// <remarks>Once the client has gone, the server takes writes without sending them; from then on a write is refused, which
/// ends the copy. A write begun while the client was there counts, even one the client's going then breaks off: some of its
/// bytes may have reached the client.</remarks>
[SuppressMessage("Design", "CA1001", Justification = "The counting stream wraps the response body, which the server owns and disposes.")]
internal sealed class CountingResponseBody : IHttpResponseBodyFeature
{
    private readonly IHttpResponseBodyFeature inner;
    private readonly CountingStream stream;
    private readonly CountingWriter writer;

    public CountingResponseBody(IHttpResponseBodyFeature inner, CancellationToken clientGone)
    {
        this.inner = inner;
        var client = new Client(clientGone);
        stream = new CountingStream(inner.Stream, inner.Writer, client);
        writer = new CountingWriter(inner.Writer, client);
    }

    public long Bytes => stream.Bytes + writer.Bytes;
    public Stream Stream => stream;
    public PipeWriter Writer => writer;

    public void DisableBuffering() => inner.DisableBuffering();
    public Task StartAsync(CancellationToken cancellationToken = default) => inner.StartAsync(cancellationToken);
    public Task CompleteAsync() => inner.CompleteAsync();

    public Task SendFileAsync(string path, long offset, long? count, CancellationToken cancellationToken = default) =>
        SendFileFallback.SendFileAsync(stream, path, offset, count, cancellationToken);

    /// <summary>Whether the client is still there: its going cancels the request's token, which the server does a moment
    /// later on another thread, and before that a flush already says that nobody reads the output any more.</summary>
    private sealed class Client(CancellationToken gone)
    {
        private volatile bool outputClosed;

        public void ThrowIfGone()
        {
            if (outputClosed) throw new OperationCanceledException("The client has gone.");
            gone.ThrowIfCancellationRequested();
        }

        public FlushResult Note(FlushResult result)
        {
            if (result.IsCompleted) outputClosed = true;
            return result;
        }
    }

    private sealed class CountingStream(Stream inner, PipeWriter innerWriter, Client client) : Stream
    {
        public long Bytes;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            client.ThrowIfGone();
            Bytes += count;
            inner.Write(buffer, offset, count);
        }

        // through the body's writer rather than its stream, whose writes do not tell that the output has closed
        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            client.ThrowIfGone();
            Bytes += buffer.Length;
            client.Note(await innerWriter.WriteAsync(buffer, cancellationToken));
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }

    private sealed class CountingWriter(PipeWriter inner, Client client) : PipeWriter
    {
        public long Bytes;

        public override void Advance(int bytes)
        {
            client.ThrowIfGone();
            Bytes += bytes;
            inner.Advance(bytes);
        }

        public override Memory<byte> GetMemory(int sizeHint = 0) => inner.GetMemory(sizeHint);
        public override Span<byte> GetSpan(int sizeHint = 0) => inner.GetSpan(sizeHint);
        public override void CancelPendingFlush() => inner.CancelPendingFlush();
        public override void Complete(Exception? exception = null) => inner.Complete(exception);
        public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);
        public override async ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default) =>
            client.Note(await inner.FlushAsync(cancellationToken));
        public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;
        public override long UnflushedBytes => inner.UnflushedBytes;

        public override async ValueTask<FlushResult> WriteAsync(ReadOnlyMemory<byte> source, CancellationToken cancellationToken = default)
        {
            client.ThrowIfGone();
            Bytes += source.Length;
            return client.Note(await inner.WriteAsync(source, cancellationToken));
        }
    }
}
