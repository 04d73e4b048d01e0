namespace Palimpsest.Platform.Hosting;

/// <summary>Loads whose worker part runs off the main thread, finished on the main thread in the order they were started, at
/// the start of a frame before any component runs; so that results, and the lines they log, come in the order asked.</summary>
/// <remarks>A load waits for the ones started before it. The headless host sets <see cref="WaitForWorkers"/>: there a load
/// started in one frame is finished at the start of the next, whatever the machine's speed, so that runs repeat exactly.</remarks>
public sealed class LoadQueue : IFrameSystem
{
    private readonly Queue<IQueuedLoad> pending = new();

    /// <summary>The queue of the engine, made on first use.</summary>
    public static LoadQueue Of(Engine engine) => engine.GetOrAddSystem(() => new LoadQueue());

    /// <summary>Wait for each worker rather than leave an unfinished load to a later frame.</summary>
    public bool WaitForWorkers { get; set; }

    public int PendingCount => pending.Count;

    public void Add(IQueuedLoad load) => pending.Enqueue(load);

    void IFrameSystem.OnInput(Engine engine) => FinishReady();

    /// <summary>Finishes the loads at the front whose worker part is over (all of them with <see cref="WaitForWorkers"/>).</summary>
    public void FinishReady()
    {
        while (pending.TryPeek(out var load))
        {
            if (!load.IsReady)
            {
                if (!WaitForWorkers) return;
                load.WaitUntilReady();
            }
            pending.Dequeue();
            load.Finish();
        }
    }
}

/// <summary>One load of a <see cref="LoadQueue"/>: a worker part that ends by itself and a main-thread part run once.</summary>
public interface IQueuedLoad
{
    bool IsReady { get; }

    void WaitUntilReady();

    void Finish();
}
