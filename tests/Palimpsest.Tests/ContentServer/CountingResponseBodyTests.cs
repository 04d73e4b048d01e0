using System.IO.Pipelines;
using Microsoft.AspNetCore.Http.Features;
using Palimpsest.ContentServer;

namespace Palimpsest.Tests.ContentServer;

public sealed class CountingResponseBodyTests
{
    // Like the server's own body once the client has gone: every write is taken and nothing is sent.
    private sealed class SilentBody : IHttpResponseBodyFeature
    {
        public Stream Stream { get; } = Stream.Null;
        public PipeWriter Writer { get; } = PipeWriter.Create(Stream.Null);
        public void DisableBuffering() { }
        public Task StartAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;
        public Task CompleteAsync() => Task.CompletedTask;
        public Task SendFileAsync(string path, long offset, long? count, CancellationToken cancellationToken = default) => Task.CompletedTask;
    }

    [Fact]
    public async Task Writes_after_the_client_went_away_are_refused_and_not_counted()
    {
        using var gone = new CancellationTokenSource();
        var body = new CountingResponseBody(new SilentBody(), gone.Token);
        await body.Stream.WriteAsync(new byte[900]);
        body.Stream.Write(new byte[100], 0, 100);
        await body.Writer.WriteAsync(new byte[16]);
        body.Writer.GetSpan(8)[..8].Clear();
        body.Writer.Advance(8);

        await gone.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => body.Stream.WriteAsync(new byte[5000]).AsTask());
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => body.Writer.WriteAsync(new byte[5000]).AsTask());
        Assert.Throws<OperationCanceledException>(() => body.Stream.Write(new byte[5000], 0, 5000));
        Assert.Throws<OperationCanceledException>(() => body.Writer.Advance(0));
        Assert.Equal(1024, body.Bytes);
    }

    [Fact]
    public async Task A_file_copied_to_a_client_that_went_away_stops_and_counts_what_went_before()
    {
        var file = Path.GetTempFileName();
        try
        {
            await File.WriteAllBytesAsync(file, new byte[4 << 20]);
            using var gone = new CancellationTokenSource();
            var body = new CountingResponseBody(new SilentBody(), gone.Token);
            await body.Stream.WriteAsync(new byte[64 * 1024]);
            await gone.CancelAsync();

            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => body.SendFileAsync(file, 0, null, CancellationToken.None));
            Assert.Equal(64 * 1024, body.Bytes);
        }
        finally
        {
            File.Delete(file);
        }
    }

    // Like the server's body once its output has closed, before the request's token says so.
    private sealed class ClosedOutputBody : IHttpResponseBodyFeature
    {
        public ClosedOutputBody()
        {
            var pipe = new Pipe();
            pipe.Reader.Complete();
            Writer = pipe.Writer;
        }

        public Stream Stream => Writer.AsStream();
        public PipeWriter Writer { get; }
        public void DisableBuffering() { }
        public Task StartAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;
        public Task CompleteAsync() => Task.CompletedTask;
        public Task SendFileAsync(string path, long offset, long? count, CancellationToken cancellationToken = default) => Task.CompletedTask;
    }

    [Fact]
    public async Task A_write_that_finds_the_output_closed_ends_the_copy_before_the_token_says_so()
    {
        var body = new CountingResponseBody(new ClosedOutputBody(), CancellationToken.None);

        await body.Stream.WriteAsync(new byte[1000]);

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => body.Stream.WriteAsync(new byte[1000]).AsTask());
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => body.Writer.WriteAsync(new byte[1000]).AsTask());
        Assert.Equal(1000, body.Bytes);
    }
}
