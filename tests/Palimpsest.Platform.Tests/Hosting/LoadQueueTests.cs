using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Tests;

public class LoadQueueTests
{
    /// <summary>A load whose worker part ends when the test says so, noting when its main-thread part ran.</summary>
    private sealed class Load(string name, List<string> finished) : IQueuedLoad
    {
        private readonly ManualResetEventSlim ready = new(false);

        public bool IsReady => ready.IsSet;

        public void Ready() => ready.Set();

        public void ReadyLater(int milliseconds) => ThreadPool.QueueUserWorkItem(_ =>
        {
            Thread.Sleep(milliseconds);
            ready.Set();
        });

        public void WaitUntilReady() => ready.Wait();

        public void Finish() => finished.Add(IsReady ? name : name + " before its worker was done");
    }

    [Fact]
    public void Loads_finish_in_the_order_started_and_one_not_ready_holds_back_those_after_it()
    {
        using var t = new TestEngine();
        var queue = LoadQueue.Of(t.Engine);
        queue.WaitForWorkers = false;
        var finished = new List<string>();
        var a = new Load("a", finished);
        var b = new Load("b", finished);
        var c = new Load("c", finished);
        foreach (var load in new[] { a, b, c }) queue.Add(load);

        b.Ready();
        c.Ready();
        t.Step();
        Assert.Empty(finished);
        Assert.Equal(3, queue.PendingCount);

        a.Ready();
        t.Step();
        Assert.Equal(["a", "b", "c"], finished);
        Assert.Equal(0, queue.PendingCount);
        t.Step();
        Assert.Equal(3, finished.Count);
    }

    [Fact]
    public void In_the_headless_host_a_load_started_in_one_frame_is_finished_at_the_start_of_the_next_however_slow_its_worker()
    {
        using var t = new TestEngine();
        var finished = new List<string>();
        var slow = new Load("slow", finished);
        LoadQueue.Of(t.Engine).Add(slow);
        slow.ReadyLater(50);

        t.Step();

        Assert.Equal(["slow"], finished);
    }

    [Fact]
    public void The_queue_runs_before_any_component_of_the_frame()
    {
        var finished = new List<string>();
        using var t = new TestEngine(build: scene => new Palimpsest.Platform.Scenes.SceneObject("Watcher").AddComponent<Watcher>().Seen = finished);
        var load = new Load("load", finished);
        LoadQueue.Of(t.Engine).Add(load);
        load.Ready();

        t.Step();

        Assert.Equal(["load", "update"], finished.Take(2));
    }

    private sealed class Watcher : Palimpsest.Platform.Scenes.Component
    {
        public List<string>? Seen;

        protected override void OnUpdate() => Seen?.Add("update");
    }
}
