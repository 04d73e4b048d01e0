using System.Diagnostics;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Platform.Desktop;

/// <summary>
/// Holds the window to its target frame rate, and spends the wait for the next frame resuming the tasks whose transfer has
/// just finished, so that a run of downloads is not slowed to one file a frame.
/// </summary>
internal sealed class FramePacer
{
    // The last stretch before a frame is due is spun rather than slept, since a sleep may overrun by a millisecond or more.
    private static readonly TimeSpan SpinBefore = TimeSpan.FromMilliseconds(1);

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan nextFrame;

    /// <summary>Returns when the next frame is due at <paramref name="targetFps"/>; unpaced (0 or less), after one pass.</summary>
    public void WaitForNextFrame(Engine engine, int targetFps)
    {
        if (targetFps <= 0)
        {
            engine.RunFrameGap(() => engine.Wakeup.Wait(TimeSpan.Zero));
            nextFrame = clock.Elapsed;
            return;
        }
        var period = TimeSpan.FromSeconds(1.0 / targetFps);
        var now = clock.Elapsed;
        // Frames are due on a fixed beat; after a frame that overran by more than a beat the beat starts again from now.
        nextFrame = now - nextFrame > period ? now + period : nextFrame + period;
        engine.RunFrameGap(() => engine.Wakeup.Wait(nextFrame - clock.Elapsed - SpinBefore));
        var left = nextFrame - clock.Elapsed - SpinBefore;
        if (left > TimeSpan.Zero) Thread.Sleep(left);
        while (clock.Elapsed < nextFrame) Thread.SpinWait(64);
    }
}
