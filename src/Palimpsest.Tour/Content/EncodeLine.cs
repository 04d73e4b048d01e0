namespace Palimpsest.Tour.Content;

/// <summary>
/// Encodes and writes rendered pictures on worker threads while the renderer goes on with the next picture. At most
/// <c>depth</c> pictures wait or encode at once, which bounds the memory held; each file's bytes depend only on its picture.
/// </summary>
internal sealed class EncodeLine(PackWriter writer, int depth) : IDisposable
{
    private readonly SemaphoreSlim room = new(depth, depth);
    private readonly List<Task> queued = new();
    private volatile Exception? failure;

    /// <summary>Queues one file; the task gives its size in bytes once written.</summary>
    public Task<long> Write(string relativePath, Func<byte[]> encode, CancellationToken cancel)
    {
        // a file that could not be written ends the generation at the next picture, not after rendering them all
        if (failure is { } first) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
        room.Wait(cancel);
        var task = Task.Run(() =>
        {
            try
            {
                cancel.ThrowIfCancellationRequested();
                return writer.Write(relativePath, encode());
            }
            catch (Exception e)
            {
                failure ??= e;
                throw;
            }
            finally
            {
                room.Release();
            }
        }, CancellationToken.None);
        queued.Add(task);
        return task;
    }

    /// <summary>Waits until every queued file is written, and throws the first failure.</summary>
    public void Finish()
    {
        foreach (var task in queued) task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // an abandoned line still lets its files finish before their folder may be removed
        try { Task.WaitAll(queued); } catch (AggregateException) { }
        room.Dispose();
    }
}
