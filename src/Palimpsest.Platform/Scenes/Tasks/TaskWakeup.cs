namespace Palimpsest.Platform.Scenes.Tasks;

/// <summary>
/// Tells a host that waits between frames that some awaited operation (a web transfer) has just finished, so that it can
/// resume the task waiting for it at once instead of in the next frame.
/// </summary>
/// <remarks>One signal for the process: a wake-up meant for another engine costs one pass that resumes nothing.</remarks>
public static class TaskWakeup
{
    private static readonly ManualResetEventSlim Signal = new(false);

    /// <summary>Called from any thread once an operation's <see cref="IAwaitable.IsDone"/> has turned true.</summary>
    public static void Raise() => Signal.Set();

    /// <summary>Waits until an operation finished since the last wake-up, at most <paramref name="timeout"/>; false on timeout.</summary>
    /// <remarks>The signal is cleared before this returns true, so an operation that finishes afterwards wakes the next wait;
    /// one that finished just before the clearing is seen by the pass that follows.</remarks>
    public static bool Wait(TimeSpan timeout)
    {
#pragma warning disable RS0030 // the window host idles here between two frames, not inside one
        if (!Signal.Wait(timeout < TimeSpan.Zero ? TimeSpan.Zero : timeout)) return false;
#pragma warning restore RS0030
        Signal.Reset();
        return true;
    }
}
