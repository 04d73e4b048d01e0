namespace Palimpsest.Platform.Scenes.Tasks;

/// <summary>Work done on a worker thread: a frame task may yield it, and a host whose frames must not depend on how fast
/// the machine is may block until it is over.</summary>
public interface IWorkerJob : IAwaitable
{
    /// <summary>Blocks until the worker's part is over.</summary>
    void WaitUntilDone();
}
