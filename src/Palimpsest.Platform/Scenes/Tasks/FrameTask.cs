using System.Collections;

namespace Palimpsest.Platform.Scenes.Tasks;

/// <summary>A routine that runs across frames on behalf of a component; yield it from another task to wait for its end.</summary>
public sealed class FrameTask : IAwaitable
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? CurrentWait;
    internal double ResumeAt;
    internal bool WaitingEndOfFrame;
    internal readonly List<FrameTask> Waiters = new();

    internal FrameTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Frames.Push(routine);
    }

    public Component Owner { get; }
    public FrameTaskState State { get; internal set; } = FrameTaskState.Running;
    public bool IsDone => State != FrameTaskState.Running;

    /// <summary>The last value the routine yielded.</summary>
    public object? LastYielded { get; internal set; }

    public override string ToString() => $"task of {Owner} ({State})";
}

/// <summary>Whether a frame task still runs, ran to its end, or was stopped.</summary>
public enum FrameTaskState { Running, Finished, Stopped, Failed }
