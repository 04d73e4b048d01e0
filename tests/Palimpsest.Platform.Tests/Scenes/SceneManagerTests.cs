using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Scenes;

public class SceneManagerTests
{
    [Fact]
    public void Load_happens_between_frames_replaces_the_scene_and_keeps_marked_objects()
    {
        using var t = new TestEngine("One", scene => _ = new SceneObject("OneRoot"));
        var journal = new List<string>();
        t.Engine.Scenes.Register("Two", scene => _ = new SceneObject("TwoRoot"));
        var kept = new SceneObject("Kept");
        kept.KeepAcrossLoads();
        var doomed = (Probe)new SceneObject("Doomed").AddComponent(new Probe { Journal = journal });
        doomed.OnFrame = _ =>
        {
            t.Engine.Scenes.LoadScene("Two");
            journal.Add("still in " + t.Engine.Scenes.ActiveSceneName);
        };

        t.Step();
        Assert.Equal(["p.created", "p.first", "p.update", "still in One", "p.destroyed"], journal);
        Assert.Equal("Two", t.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("TwoRoot"));
        Assert.Null(SceneObject.Find("OneRoot"));
        Assert.Same(kept, SceneObject.Find("Kept"));
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void The_last_load_request_of_a_frame_wins_and_unknown_scenes_are_logged()
    {
        using var t = new TestEngine("One");
        t.Engine.Scenes.Register("Two", _ => { });
        t.Engine.Scenes.Register("Three", _ => { });
        t.Engine.Scenes.LoadScene("Two");
        t.Engine.Scenes.LoadScene("Nowhere");
        t.Engine.Scenes.LoadScene("Three");
        t.Step();
        Assert.Equal("Three", t.Engine.Scenes.ActiveSceneName);
        Assert.Contains(t.Engine.Log.Lines, l => l.Contains("Nowhere"));
    }

    [Fact]
    public void A_scene_has_run_its_first_frame_after_one_frame()
    {
        using var t = new TestEngine("One");
        t.Engine.Scenes.Register("Two", _ => { });
        t.Engine.Scenes.LoadScene("Two");
        Assert.True(t.Host.StepUntilScene("Two", 5));
        Assert.Equal(1, t.Engine.Scenes.ActiveScene.FramesRun);
    }
}
