using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void Scene_build_creates_after_the_whole_tree_exists_and_sees_values_set_after_adding()
    {
        var journal = new List<string>();
        string? seenSibling = null;
        string? seenTag = null;
        using var t = new TestEngine("Built", scene =>
        {
            var first = (Probe)new SceneObject("First").AddComponent(new Probe { Journal = journal, Tag = "first" });
            first.OnCreate = p => { seenSibling = SceneObject.Find("Second/Child")?.Name; seenTag = p.Tag; };
            var second = new SceneObject("Second");
            _ = new SceneObject("Child", second);
        });

        Assert.Equal("Child", seenSibling);
        Assert.Equal("first", seenTag);
        Assert.Equal(["first.created"], journal);
        t.Step();
        Assert.Equal(["first.created", "first.first", "first.update"], journal);
    }

    [Fact]
    public void Components_added_during_an_update_start_next_frame_and_in_order()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var spawner = (Probe)new SceneObject("Spawner").AddComponent(new Probe { Journal = journal, Tag = "a" });
        spawner.OnFrame = p =>
        {
            if (p.Engine().Time.FrameCount != 1) return;
            var child = (Probe)new SceneObject("Spawned").AddComponent(new Probe { Journal = journal, Tag = "b" });
        };

        t.Step();
        Assert.Equal(["a.created", "a.first", "a.update", "b.created"], journal);
        t.Step();
        Assert.Equal(["a.created", "a.first", "a.update", "b.created", "b.first", "a.update", "b.update"], journal.Take(7));
    }

    [Fact]
    public void A_switched_off_component_gets_no_update_and_an_inactive_object_is_created_when_activated()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var off = (Probe)new SceneObject("Off").AddComponent(new Probe { Journal = journal, Tag = "off" });
        off.Enabled = false;

        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        var later = (Probe)hidden.AddComponent(new Probe { Journal = journal, Tag = "later" });

        t.Step(2);
        Assert.Equal(["off.created"], journal);

        hidden.SetActive(true);
        Assert.Equal(["off.created", "later.created"], journal);
        t.Step();
        Assert.Equal(["off.created", "later.created", "later.first", "later.update"], journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_immediate_does_not()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var parent = new SceneObject("Parent");
        var child = (Probe)new SceneObject("Child", parent).AddComponent(new Probe { Journal = journal, Tag = "c" });
        var killer = new SceneObject("Killer").AddComponent<Probe>();
        killer.OnFrame = _ => SceneObject.Destroy(parent);

        t.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(["c.created", "c.first", "c.update", "c.destroyed"], journal);
        Assert.Null(SceneObject.Find("Parent"));

        var other = (Probe)new SceneObject("Other").AddComponent(new Probe { Journal = journal, Tag = "o" });
        SceneObject.DestroyImmediate(other.SceneObject);
        Assert.Equal("o.destroyed", journal[^1]);
        Assert.False(other.SceneObject.Exists());
    }

    [Fact]
    public void Focus_changes_reach_active_components_at_the_next_frame()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var probe = (Probe)new SceneObject("P").AddComponent(new Probe { Journal = journal });
        t.Engine.SetFocus(false);
        Assert.DoesNotContain("p.focus:False", journal);
        t.Step();
        Assert.Equal("p.focus:False", journal[1]);
        t.Engine.SetFocus(false);
        t.Step();
        Assert.Single(journal, j => j.StartsWith("p.focus", StringComparison.Ordinal));
    }

    [Fact]
    public void Invoke_handler_calls_the_named_method_on_every_component()
    {
        using var t = new TestEngine();
        var obj = new SceneObject("Target");
        var journal = new List<string>();
        var a = (Probe)obj.AddComponent(new Probe { Journal = journal, Tag = "a" });
        var b = (Probe)obj.AddComponent(new Probe { Journal = journal, Tag = "b" });

        Assert.Equal(2, obj.InvokeHandler("OnMouseDown"));
        Assert.Equal(["a.created", "b.created", "a.mouse", "b.mouse"], journal);
        Assert.Equal(0, obj.InvokeHandler("NoSuchHandler"));
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        new SceneObject("Bad").AddComponent<Probe>().OnFrame = _ => throw new InvalidOperationException("boom");
        var good = (Probe)new SceneObject("Good").AddComponent(new Probe { Journal = journal, Tag = "g" });
        t.Step();
        Assert.Contains("g.update", journal);
        Assert.Single(t.Engine.Errors);
        Assert.Contains(t.Engine.Log.Lines, l => l.Contains("boom"));
    }
}

internal static class ProbeExtensions
{
    public static Palimpsest.Platform.Hosting.Engine Engine(this Component c) => c.SceneObject.Engine;
}
