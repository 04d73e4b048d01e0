using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Animation;

public class AnimatorTests
{
    private sealed class Fader
    {
        public Fader(SceneObject obj, float seconds = 0.4f)
        {
            Animator = obj.AddComponent<Animator>();
            Animator.Bind("FadeIn", new AnimationClip("FadeIn", seconds).Float(a => Alpha = a, 1f, 0f));
            Animator.Bind("FadeOut", new AnimationClip("FadeOut", seconds)
                .Float(a => Alpha = a, 0f, 1f, Easing.EaseInOutQuad)
                .OnEnd(() => Ends++));
        }

        public Animator Animator { get; }
        public float Alpha { get; private set; } = -1f;
        public int Ends { get; private set; }
    }

    [Fact]
    public void The_fade_out_reaches_full_alpha_on_its_last_frame_and_fires_its_end_once()
    {
        using var t = new TestEngine();
        var fader = new Fader(new SceneObject("Fade"));
        t.Step();

        fader.Animator.SetTrigger("FadeOut");
        Assert.Equal(0f, fader.Alpha);
        t.Step(23);
        Assert.Equal(0, fader.Ends);
        Assert.InRange(fader.Alpha, 0.9f, 0.999f);

        t.Step();
        Assert.Equal(1f, fader.Alpha);
        Assert.Equal(1, fader.Ends);
        Assert.False(fader.Animator.IsPlaying);

        t.Step(60);
        Assert.Equal(1, fader.Ends);
    }

    [Fact]
    public void A_trigger_during_a_clip_replaces_it_and_only_the_clip_that_finishes_fires_its_end()
    {
        using var t = new TestEngine();
        var fader = new Fader(new SceneObject("Fade"));
        fader.Animator.SetTrigger("FadeOut");
        t.Step(10);
        fader.Animator.SetTrigger("FadeOut");
        t.Step(10);
        fader.Animator.SetTrigger("FadeIn");
        Assert.Equal(1f, fader.Alpha);
        t.Step(60);

        Assert.Equal(0, fader.Ends);
        Assert.Equal(0f, fader.Alpha);
        Assert.Equal("FadeIn", fader.Animator.LastTrigger);
    }

    [Fact]
    public void An_end_event_can_set_the_next_trigger()
    {
        using var t = new TestEngine();
        var obj = new SceneObject("Fade");
        var animator = obj.AddComponent<Animator>();
        var journal = new List<string>();
        animator.Bind("A", new AnimationClip("A", 0.1f).OnEnd(() => { journal.Add("A"); animator.SetTrigger("B"); }));
        animator.Bind("B", new AnimationClip("B", 0.1f).OnEnd(() => journal.Add("B")));

        animator.SetTrigger("A");
        t.Step(20);

        Assert.Equal(["A", "B"], journal);
    }

    [Fact]
    public void A_clip_shows_and_hides_an_object_and_an_unknown_trigger_changes_nothing()
    {
        using var t = new TestEngine();
        var curtain = new SceneObject("Curtain");
        var animator = new SceneObject("Fade").AddComponent<Animator>();
        animator.Bind("FadeIn", new AnimationClip("FadeIn", 0.2f).SetsActive(curtain, whilePlaying: true, atEnd: false));

        animator.SetTrigger("Nothing");
        Assert.False(animator.IsPlaying);
        animator.SetTrigger("FadeIn");
        t.Step(5);
        Assert.True(curtain.ActiveSelf);
        t.Step(20);
        Assert.False(curtain.ActiveSelf);
    }
}
