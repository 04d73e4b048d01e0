using System.Collections;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Platform.Tests.Scenes.Tasks;

public class FrameTaskTests
{
    private sealed class Host : Component;

    private sealed class Flag : IAwaitable
    {
        public bool IsDone { get; set; }
    }

    private static Host NewHost() => new SceneObject("Host").AddComponent<Host>();

    [Fact]
    public void A_task_runs_at_once_until_its_first_wait_then_once_per_frame()
    {
        using var t = new TestEngine();
        var frames = new List<int>();
        IEnumerator Routine()
        {
            frames.Add(t.Engine.Time.FrameCount);
            yield return null;
            frames.Add(t.Engine.Time.FrameCount);
            yield return Wait.NextFrame;
            frames.Add(t.Engine.Time.FrameCount);
        }
        var task = NewHost().StartTask(Routine());
        Assert.Equal([0], frames);
        t.Step(3);
        Assert.Equal([0, 1, 2], frames);
        Assert.Equal(FrameTaskState.Finished, task.State);
    }

    [Fact]
    public void Seconds_wait_counts_engine_time()
    {
        using var t = new TestEngine();
        var resumedAt = -1;
        IEnumerator Routine()
        {
            yield return Wait.Seconds(0.5f);
            resumedAt = t.Engine.Time.FrameCount;
        }
        t.Step(); // time starts at 0 on frame 1
        NewHost().StartTask(Routine());
        t.Step(29);
        Assert.Equal(-1, resumedAt);
        t.Step(2);
        Assert.Equal(31, resumedAt);
    }

    [Fact]
    public void End_of_frame_runs_after_updates_and_tasks_of_the_same_frame()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var probe = (Probe)new SceneObject("P").AddComponent(new Probe { Journal = journal });
        IEnumerator Routine()
        {
            yield return Wait.EndOfFrame;
            journal.Add("end:" + t.Engine.Time.FrameCount);
            yield return Wait.EndOfFrame;
            journal.Add("end:" + t.Engine.Time.FrameCount);
        }
        probe.OnFirst = p => p.StartTask(Routine());
        t.Step(2);
        Assert.Equal(["p.created", "p.first", "p.update", "end:1", "p.update", "end:2"], journal);
    }

    [Fact]
    public void Waiting_for_a_request_and_for_another_task_resumes_when_they_end()
    {
        using var t = new TestEngine();
        var host = NewHost();
        var request = new Flag();
        var journal = new List<string>();
        IEnumerator Inner()
        {
            yield return request;
            journal.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return host.StartTask(Inner());
            journal.Add("outer resumed:" + t.Engine.Time.FrameCount);
        }
        host.StartTask(Outer());
        t.Step(3);
        Assert.Empty(journal);
        request.IsDone = true;
        t.Step();
        Assert.Equal(["inner done", "outer resumed:4"], journal);
    }

    [Fact]
    public void Tasks_end_with_their_component_and_with_stop_all_and_their_finally_blocks_run()
    {
        using var t = new TestEngine();
        var host = NewHost();
        var released = 0;
        IEnumerator Forever()
        {
            try { while (true) yield return null; }
            finally { released++; }
        }
        var a = host.StartTask(Forever());
        var b = host.StartTask(Forever());
        host.StopAllTasks();
        Assert.Equal(FrameTaskState.Stopped, a.State);
        Assert.Equal(FrameTaskState.Stopped, b.State);
        Assert.Equal(2, released);

        var c = host.StartTask(Forever());
        SceneObject.Destroy(host.SceneObject);
        t.Step();
        Assert.True(c.IsDone);
        Assert.Equal(3, released);
        Assert.Equal(0, t.Engine.RunningTaskCount);
    }

    [Fact]
    public void A_task_that_stops_its_owner_tasks_from_inside_ends_cleanly()
    {
        using var t = new TestEngine();
        var host = NewHost();
        var after = false;
        IEnumerator Routine()
        {
            yield return null;
            host.StopAllTasks();
            after = true;
            yield return null;
        }
        var task = host.StartTask(Routine());
        t.Step(2);
        Assert.True(after);
        Assert.Equal(FrameTaskState.Stopped, task.State);
    }

    [Fact]
    public void Coroutine_with_data_keeps_the_last_value_and_waits_for_what_the_target_waits_for()
    {
        using var t = new TestEngine();
        var host = NewHost();
        var request = new Flag();
        IEnumerator Target()
        {
            yield return request;
            yield return "answer";
        }
        object? seen = null;
        IEnumerator Caller()
        {
            var cd = new CoroutineWithData(Target(), host);
            yield return cd.coroutine;
            seen = cd.result;
        }
        host.StartTask(Caller());
        t.Step(2);
        Assert.Null(seen);
        request.IsDone = true;
        t.Step(3);
        Assert.Equal("answer", seen);
    }

    [Fact]
    public void An_exception_ends_only_its_task()
    {
        using var t = new TestEngine();
        var host = NewHost();
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("bad");
        }
        var ticks = 0;
        IEnumerator Healthy()
        {
            while (true) { ticks++; yield return null; }
        }
        var faulty = host.StartTask(Faulty());
        host.StartTask(Healthy());
        t.Step(3);
        Assert.Equal(FrameTaskState.Failed, faulty.State);
        Assert.Equal(4, ticks);
    }
}
