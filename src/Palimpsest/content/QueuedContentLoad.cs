using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Content;

/// <summary>A load of the content library whose worker part runs off the main thread and whose result is taken on the main
/// thread once, by the load queue, in the order loads were started; a frame task may yield it.</summary>
/// <remarks>A load refused before any work started has no worker part: the queue finishes it as soon as its turn comes.</remarks>
public abstract class QueuedContentLoad : IAwaitable, IQueuedLoad
{
    private readonly IWorkerJob? work;

    private protected QueuedContentLoad(IWorkerJob? work) => this.work = work;

    /// <summary>True once finished on the main thread, whatever came of it.</summary>
    public bool IsDone { get; private set; }

    bool IQueuedLoad.IsReady => work?.IsDone ?? true;

    void IQueuedLoad.WaitUntilReady() => work?.WaitUntilDone();

    void IQueuedLoad.Finish()
    {
        if (IsDone) return;
        IsDone = true;
        TakeResult();
    }

    /// <summary>Main thread, once the worker's part is over: takes its result, or says why there is none.</summary>
    private protected abstract void TakeResult();
}
