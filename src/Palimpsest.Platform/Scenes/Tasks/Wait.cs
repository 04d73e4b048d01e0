namespace Palimpsest.Platform.Scenes.Tasks;

/// <summary>The waits a frame task yields: <c>yield return Wait.NextFrame</c>, <c>Wait.EndOfFrame</c>, <c>Wait.Seconds(0.5f)</c>.</summary>
/// <remarks>Yielding null, or any value that is not a wait, also waits for the next frame.</remarks>
public static class Wait
{
    public static readonly object NextFrame = new NextFrameWait();
    public static readonly object EndOfFrame = new EndOfFrameWait();

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    private sealed class NextFrameWait
    {
        public override string ToString() => "next frame";
    }

    internal sealed class EndOfFrameWait
    {
        public override string ToString() => "end of frame";
    }
}

/// <summary>Waits a number of seconds of engine time, counted from the frame it was yielded in.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
