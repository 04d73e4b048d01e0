using System.Collections.Concurrent;
using Palimpsest.ContentServer;
using Palimpsest.Platform.Hosting;
using Palimpsest.Tour;

namespace Palimpsest.Content;

/// <summary>
/// The embedded content server made ready on a worker thread while the window is already open: the sample pack generated on
/// the first run, then the server started. The Start controller waits for it before its first request and shows how far the
/// generation has come; the content host is set on the main thread, in the frame that first sees the server ready.
/// </summary>
public sealed class EmbeddedServerStartup : IFrameSystem, IAsyncDisposable
{
    private readonly CancellationTokenSource cancel = new();
    private readonly ConcurrentQueue<string> lines = new();
    private readonly Engine engine;
    private readonly Task<RunningContentServer> server;
    private int stepsDone;
    private int stepsTotal;
    private volatile bool generating;

    private EmbeddedServerStartup(Engine engine, string cacheDir, int width)
    {
        this.engine = engine;
        server = Task.Run(() => EmbeddedContentServer.StartAsync(cacheDir, lines.Enqueue, width, Steps, cancel.Token));
    }

    /// <summary>Starts making the server ready and attaches the startup to <paramref name="engine"/>.</summary>
    public static EmbeddedServerStartup Begin(Engine engine, string cacheDir, int width = SamplePack.DefaultWidth)
    {
        var startup = new EmbeddedServerStartup(engine, cacheDir, width);
        engine.AddSystem(startup);
        return startup;
    }

    /// <summary>The startup of the engine's embedded server; null when the run talks to another server.</summary>
    public static EmbeddedServerStartup? Of(Engine engine) => engine.GetSystem<EmbeddedServerStartup>();

    /// <summary>True once the outcome has been taken in on the main thread: the host is set, or <see cref="Failure"/> says why not.</summary>
    public bool Settled { get; private set; }

    /// <summary>Why the server could not be made ready; null while it is being made ready and once it runs.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>The running server once <see cref="Settled"/> without failure.</summary>
    public RunningContentServer? Server { get; private set; }

    /// <summary>True while the sample pack is being generated (the first run, or after the cache was emptied).</summary>
    public bool Generating => generating;

    /// <summary>Steps of the generation done so far, and how many there are.</summary>
    public (int Done, int Total) Progress => (Volatile.Read(ref stepsDone), Volatile.Read(ref stepsTotal));

    private void Steps(int done, int total)
    {
        Volatile.Write(ref stepsTotal, total);
        Volatile.Write(ref stepsDone, done);
        generating = done < total;
    }

    void IFrameSystem.OnInput(Engine _) => Settle();

    /// <summary>Passes on the worker's log lines and, once the server is ready or has failed, takes the outcome in.</summary>
    public void Settle()
    {
        while (lines.TryDequeue(out var line)) engine.Log.Write(line);
        if (Settled || !server.IsCompleted) return;
        Settled = true;
        if (server.IsCompletedSuccessfully)
        {
#pragma warning disable RS0030 // the task has completed successfully, so this does not block
            Server = server.Result;
#pragma warning restore RS0030
            engine.Log.WriteForUser("Embedded content server on " + Server.Origin);
            ContentServerSetting.Apply(Server.BaseUrl);
            return;
        }
        Failure = server.Exception?.GetBaseException() ?? new OperationCanceledException();
        engine.Log.WriteForUser($"The sample content could not be prepared: {Failure.GetType().Name}: {Failure.Message}");
    }

    /// <summary>Blocks until the outcome is in; for the few runs that need the server before their first frame.</summary>
    public void WaitUntilSettled()
    {
#pragma warning disable RS0030 // only before the first frame, for runs that name the server at once
        try { server.Wait(); } catch (AggregateException) { }
#pragma warning restore RS0030
        Settle();
    }

    /// <summary>Stops a generation still running (its partial folder is removed) and stops the server.</summary>
    public async ValueTask DisposeAsync()
    {
        await cancel.CancelAsync();
        try
        {
            await (await server).DisposeAsync();
        }
        catch (Exception)
        {
            // already reported by Settle, or the run ended before it could matter
        }
        cancel.Dispose();
    }
}
