using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Web;

namespace Palimpsest.Platform.Tests;

/// <summary>Engines on different threads: each thread sees the engine it runs, never another's.</summary>
public class EngineThreadTests
{
    private static readonly PerEngine<string> Label = new(() => "unset");

    [Fact]
    public void An_engine_made_on_another_thread_does_not_become_this_thread_s_engine()
    {
        using var mine = new TestEngine();
        TestEngine? theirs = null;
        RunOnThread(() => theirs = new TestEngine());
        try
        {
            Assert.Same(mine.Engine, Engine.Current);
            var made = new SceneObject("Mine");
            Assert.Same(mine.Engine, made.Engine);
        }
        finally
        {
            theirs?.Dispose();
        }
    }

    [Fact]
    public void A_thread_that_runs_no_engine_has_none()
    {
        using var mine = new TestEngine();
        Engine? seen = mine.Engine;
        Exception? thrown = null;
        RunOnThread(() =>
        {
            seen = Engine.CurrentOrNone;
            thrown = Record.Exception(() => Engine.Current);
        });

        Assert.Null(seen);
        Assert.IsType<InvalidOperationException>(thrown);
    }

    [Fact]
    public void Stepping_an_engine_makes_it_the_current_one_of_the_stepping_thread()
    {
        using var first = new TestEngine();
        using var second = new TestEngine();
        Assert.Same(second.Engine, Engine.Current);

        first.Step();

        Assert.Same(first.Engine, Engine.Current);
    }

    [Fact]
    public void A_class_wide_value_is_held_apart_by_each_engine()
    {
        using var first = new TestEngine();
        Label.Value = "first";
        using var second = new TestEngine();
        Assert.Equal("unset", Label.Value);
        Label.Value = "second";

        Assert.Equal("first", Label.Of(first.Engine));
        Assert.Equal("second", Label.Of(second.Engine));
        first.Step();
        Assert.Equal("first", Label.Value);
    }

    [Fact]
    public void A_web_request_starts_with_the_limits_of_the_engine_of_its_thread()
    {
        using var slow = new TestEngine();
        slow.Engine.Web = new WebOptions { StallTimeout = TimeSpan.FromSeconds(7), ConnectTimeout = TimeSpan.FromSeconds(3), FlushFilesToDisk = true };
        using var request = WebRequest.Get("http://127.0.0.1/");
        WebRequest? elsewhere = null;
        RunOnThread(() => elsewhere = WebRequest.Get("http://127.0.0.1/"));
        using var other = elsewhere!;

        Assert.Equal((TimeSpan.FromSeconds(7), TimeSpan.FromSeconds(3), true), (request.StallTimeout, request.ConnectTimeout, request.FlushFileToDisk));
        Assert.Equal((WebOptions.Default.StallTimeout, WebOptions.Default.ConnectTimeout, false), (other.StallTimeout, other.ConnectTimeout, other.FlushFileToDisk));
    }

    [Fact]
    public void A_finished_request_wakes_the_host_of_its_own_engine_only()
    {
        using var server = new Web.TinyHttpServer();
        server.Serve("/wake", "{}");
        using var other = new TestEngine();
        using var mine = new TestEngine();
        using var request = WebRequest.Get(server.Url("/wake"));
        request.Send();

        Assert.True(mine.Engine.Wakeup.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(request.IsDone);
        Assert.False(other.Engine.Wakeup.Wait(TimeSpan.Zero));
    }

    private static void RunOnThread(Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("The other thread failed", failure);
    }
}
