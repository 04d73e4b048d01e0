using System.Collections;
using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Scenes.Tasks;

/// <summary>Advances frame tasks at the points of the frame their waits name.</summary>
internal sealed class FrameTaskScheduler
{
    private readonly Engine engine;
    private readonly List<FrameTask> running = new();

    public FrameTaskScheduler(Engine engine) => this.engine = engine;

    public int RunningCount => running.Count;

    public FrameTask Start(Component owner, IEnumerator routine)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException($"Cannot start a task on the destroyed {owner}.");
        var task = new FrameTask(owner, routine);
        running.Add(task);
        Advance(task);
        return task;
    }

    public void Stop(FrameTask task) => End(task, FrameTaskState.Stopped);

    public void StopAllOf(Component owner)
    {
        foreach (var task in running.ToArray())
            if (task.Owner == owner) End(task, FrameTaskState.Stopped);
    }

    /// <summary>The task step of a frame: resumes tasks whose next-frame, seconds or condition wait is over.</summary>
    public void RunFrameStep()
    {
        var now = engine.Time.Time;
        foreach (var task in running.ToArray())
        {
            if (task.IsDone || task.WaitingEndOfFrame) continue;
            if (IsReady(task, now)) Advance(task);
        }
    }

    /// <summary>One pass between frames: resumes, in the order they were started, the tasks whose awaited operation was still
    /// running when they yielded it and has finished since. Waits counted in frames or seconds are left to the frame step.</summary>
    public void ResumeFinishedWaits()
    {
        foreach (var task in running.ToArray())
        {
            if (!task.IsDone && task.CurrentWait is IAwaitable { IsDone: true }) Advance(task);
        }
    }

    public void RunEndOfFrame()
    {
        foreach (var task in running.ToArray())
        {
            if (task.IsDone || !task.WaitingEndOfFrame) continue;
            task.WaitingEndOfFrame = false;
            Advance(task);
        }
    }

    private static bool IsReady(FrameTask task, double now) => task.CurrentWait switch
    {
        WaitSeconds => now >= task.ResumeAt,
        FrameTask other => other.IsDone,
        IAwaitable awaitable => awaitable.IsDone,
        _ => true,
    };

    private void Advance(FrameTask task)
    {
        while (!task.IsDone)
        {
            var routine = task.Frames.Peek();
            bool moved;
            try
            {
                moved = routine.MoveNext();
            }
            catch (Exception e)
            {
                engine.ReportException(task.Owner, "frame task", e);
                End(task, FrameTaskState.Failed);
                return;
            }
            if (task.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                task.Frames.Pop();
                (routine as IDisposable)?.Dispose();
                if (task.Frames.Count == 0) { End(task, FrameTaskState.Finished); return; }
                continue; // the enclosing routine resumes at once
            }

            var yielded = routine.Current;
            task.LastYielded = yielded;
            switch (yielded)
            {
                case IEnumerator nested:
                    task.Frames.Push(nested);
                    continue;
                case FrameTask other when other == task:
                    throw new InvalidOperationException("A frame task cannot wait for itself.");
                case FrameTask other:
                    if (other.IsDone) continue;
                    task.CurrentWait = other;
                    other.Waiters.Add(task);
                    return;
                case IAwaitable awaitable when awaitable.IsDone:
                    task.CurrentWait = null;
                    return; // resumes in the next frame's task step
                case WaitSeconds seconds:
                    task.CurrentWait = seconds;
                    task.ResumeAt = engine.Time.Time + seconds.Seconds;
                    return;
                case Wait.EndOfFrameWait:
                    task.CurrentWait = yielded;
                    task.WaitingEndOfFrame = true; // a task yielding this from the end-of-frame step runs at the next frame's end
                    return;
                default:
                    task.CurrentWait = yielded;
                    return;
            }
        }
    }

    private void End(FrameTask task, FrameTaskState state)
    {
        if (task.IsDone) return;
        task.State = state;
        running.Remove(task);
        while (task.Frames.Count > 0)
        {
            var routine = task.Frames.Pop();
            try { (routine as IDisposable)?.Dispose(); }
            catch (Exception e) { engine.ReportException(task.Owner, "frame task clean-up", e); }
        }
        var waiters = task.Waiters.ToArray();
        task.Waiters.Clear();
        foreach (var waiter in waiters)
            if (!waiter.IsDone && waiter.CurrentWait == task) Advance(waiter);
    }
}
