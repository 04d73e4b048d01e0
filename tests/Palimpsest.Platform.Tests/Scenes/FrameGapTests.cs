using System.Collections;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Platform.Tests.Scenes;

// Between frames a paced host resumes the tasks whose awaited operation has finished; these pin which tasks resume there,
// in what order, and what bounds the passes.
public class FrameGapTests
{
    private sealed class Host : Component;

    private sealed class Flag : IAwaitable
    {
        public bool IsDone { get; set; }
    }

    private static Host NewHost() => new SceneObject("Host").AddComponent<Host>();

    // One pass, as a host does when one wake-up came.
    private static int OnePass(Engine engine)
    {
        var woken = false;
        return engine.RunFrameGap(() => !woken && (woken = true));
    }

    [Fact]
    public void Only_tasks_whose_awaited_operation_finished_resume_and_in_the_order_they_started()
    {
        using var t = new TestEngine();
        var host = NewHost();
        var journal = new List<string>();
        var late = new Flag();
        var early = new Flag();
        var pending = new Flag();
        IEnumerator Awaiting(string name, Flag flag)
        {
            yield return flag;
            journal.Add(name);
        }
        IEnumerator Waiting(string name, object wait)
        {
            yield return wait;
            journal.Add(name);
        }
        host.StartTask(Awaiting("late", late));
        host.StartTask(Waiting("next frame", Wait.NextFrame));
        host.StartTask(Waiting("seconds", Wait.Seconds(100f)));
        host.StartTask(Waiting("end of frame", Wait.EndOfFrame));
        host.StartTask(Awaiting("pending", pending));
        host.StartTask(Awaiting("early", early));
        early.IsDone = true;
        late.IsDone = true;
        var frames = t.Engine.Time.FrameCount;

        Assert.Equal(1, OnePass(t.Engine));
        Assert.Equal(["late", "early"], journal);
        Assert.Equal(frames, t.Engine.Time.FrameCount);
        t.Step();
        Assert.Equal(["late", "early", "next frame", "end of frame"], journal);
    }

    [Fact]
    public void A_chain_of_operations_advances_one_link_a_pass_without_a_frame()
    {
        using var t = new TestEngine();
        var links = Enumerable.Range(0, 5).Select(_ => new Flag()).ToArray();
        var reached = -1;
        IEnumerator Chain()
        {
            for (var i = 0; i < links.Length; i++)
            {
                reached = i;
                yield return links[i];
            }
            reached = links.Length;
        }
        NewHost().StartTask(Chain());
        var frames = t.Engine.Time.FrameCount;
        var next = 0;
        // Each wake-up finishes the link in flight, as a transfer finishing on a worker would.
        var passes = t.Engine.RunFrameGap(() =>
        {
            if (next == links.Length) return false;
            links[next++].IsDone = true;
            return true;
        });
        Assert.Equal(links.Length, passes);
        Assert.Equal(links.Length, reached);
        Assert.Equal(frames, t.Engine.Time.FrameCount);
    }

    [Fact]
    public void A_task_that_ends_in_the_pass_resumes_the_task_waiting_for_it_in_the_same_pass()
    {
        using var t = new TestEngine();
        var host = NewHost();
        var flag = new Flag();
        var journal = new List<string>();
        IEnumerator Inner()
        {
            yield return flag;
            journal.Add("inner ends");
        }
        IEnumerator Outer()
        {
            var inner = host.StartTask(Inner());
            yield return inner;
            journal.Add("outer resumed, inner " + inner.State);
            yield return Wait.NextFrame;
            journal.Add("outer next frame");
        }
        host.StartTask(Outer());
        flag.IsDone = true;
        OnePass(t.Engine);
        Assert.Equal(["inner ends", "outer resumed, inner Finished"], journal);
        Assert.Equal(1, t.Engine.RunningTaskCount);
        t.Step();
        Assert.Equal("outer next frame", journal[^1]);
        Assert.Equal(0, t.Engine.RunningTaskCount);
    }

    [Fact]
    public void Passes_stop_at_the_cap_however_often_operations_finish()
    {
        using var t = new TestEngine();
        Flag current = new();
        var resumes = 0;
        IEnumerator Endless()
        {
            while (true)
            {
                current = new Flag();
                yield return current;
                resumes++;
            }
        }
        NewHost().StartTask(Endless());
        var wakeUps = 0;
        var passes = t.Engine.RunFrameGap(() =>
        {
            wakeUps++;
            current.IsDone = true;
            return true;
        });
        Assert.Equal(Engine.MaxGapPasses, passes);
        Assert.Equal(Engine.MaxGapPasses, resumes);
        Assert.Equal(Engine.MaxGapPasses, wakeUps);
        Assert.Equal(0, t.Engine.RunFrameGap(() => false));
        Assert.Equal(Engine.MaxGapPasses, resumes);
    }

    [Fact]
    public void A_task_that_throws_in_the_pass_fails_alone_and_is_reported()
    {
        using var t = new TestEngine();
        var host = NewHost();
        var flag = new Flag();
        var after = false;
        IEnumerator Faulty()
        {
            yield return flag;
            throw new InvalidOperationException("broken after the transfer");
        }
        IEnumerator Healthy()
        {
            yield return flag;
            after = true;
        }
        var faulty = host.StartTask(Faulty());
        var healthy = host.StartTask(Healthy());
        flag.IsDone = true;
        OnePass(t.Engine);
        Assert.Equal(FrameTaskState.Failed, faulty.State);
        Assert.Equal(FrameTaskState.Finished, healthy.State);
        Assert.True(after);
        Assert.Contains(t.Engine.Errors, e => e.Message == "broken after the transfer");
    }
}
