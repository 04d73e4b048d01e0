using System.Diagnostics.CodeAnalysis;

namespace Palimpsest.Platform.Scenes.Tasks;

/// <summary>
/// Tells a host that waits between frames that some operation its engine awaits (a web transfer) has just finished, so that
/// it can resume the task waiting for it at once instead of in the next frame. One per engine: a wake-up never goes to, or
/// is cleared by, another engine's host.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The event is never asked for its wait handle, so it holds no OS handle to release.")]
public sealed class TaskWakeup
{
    private readonly ManualResetEventSlim signal = new(false);

    /// <summary>Called from any thread once an operation's <see cref="IAwaitable.IsDone"/> has turned true.</summary>
    public void Raise() => signal.Set();

    /// <summary>Waits until an operation finished since the last wake-up, at most <paramref name="timeout"/>; false on timeout.</summary>
    /// <remarks>The signal is cleared before this returns true, so an operation that finishes afterwards wakes the next wait;
    /// one that finished just before the clearing is seen by the pass that follows.</remarks>
    public bool Wait(TimeSpan timeout)
    {
#pragma warning disable RS0030 // the window host idles here between two frames, not inside one
        if (!signal.Wait(timeout < TimeSpan.Zero ? TimeSpan.Zero : timeout)) return false;
#pragma warning restore RS0030
        signal.Reset();
        return true;
    }
}
