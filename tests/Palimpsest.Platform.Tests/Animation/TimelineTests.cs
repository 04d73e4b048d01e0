using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Tests.Mathematics;
using Palimpsest.Platform.Tests.Scenes;

namespace Palimpsest.Platform.Tests.Animation;

public class TimelineTests
{
    private sealed class Panel : Component
    {
        public float Alpha { get; set; }
        public Vector2 Anchored { get; set; }
    }

    private static Timeline NewTimeline(string name = "Open") => new SceneObject(name).AddComponent<Timeline>();

    [Fact]
    public void Playing_is_true_from_play_until_the_frame_that_reaches_the_duration()
    {
        using var t = new TestEngine();
        var timeline = NewTimeline();
        timeline.Duration = 0.5f;
        t.Step();

        timeline.Play();
        Assert.True(timeline.IsPlaying);
        var framesPlaying = 0;
        while (timeline.IsPlaying && framesPlaying < 100)
        {
            t.Step();
            framesPlaying++;
        }

        Assert.Equal(30, framesPlaying);
        Assert.Equal(0.5f, timeline.Time);
        t.Step();
        Assert.False(timeline.IsPlaying);
    }

    [Fact]
    public void A_guard_on_playing_drops_requests_while_it_runs_and_lets_the_next_one_through_after()
    {
        using var t = new TestEngine();
        var timeline = NewTimeline();
        timeline.Duration = 0.25f;
        var plays = 0;
        void Request()
        {
            if (timeline.IsPlaying) return;
            plays++;
            timeline.Play();
        }

        var requester = new SceneObject("Requester").AddComponent<Probe>();
        requester.OnFrame = _ => Request();
        // Each playback covers its play frame and 15 more; the frame after that plays again.
        t.Step(32);
        Assert.Equal(2, plays);
        t.Step();
        Assert.Equal(3, plays);
    }

    public static TheoryData<int, bool> ActivationFrames => new()
    {
        // frames stepped after Play at 1/60 s, whether the target is active: window [0.1, 0.3)
        { 0, false }, { 5, false }, { 6, true }, { 17, true }, { 18, false }, { 30, false },
    };

    [Theory]
    [MemberData(nameof(ActivationFrames))]
    public void An_activation_track_shows_its_object_only_inside_its_window(int frames, bool active)
    {
        using var t = new TestEngine();
        var target = new SceneObject("Target");
        var timeline = NewTimeline().AddActivationTrack(target, 0.1f, 0.3f);
        timeline.Duration = 0.5f;
        timeline.Play();
        t.Step(frames);
        Assert.Equal(active, target.ActiveSelf);
    }

    [Fact]
    public void An_open_ended_activation_leaves_the_object_shown_and_the_duration_comes_from_finite_tracks()
    {
        using var t = new TestEngine();
        var target = new SceneObject("Target");
        target.SetActive(false);
        var timeline = NewTimeline().AddActivationTrack(target, 0f, float.PositiveInfinity).AddFloatTrack(0f, 0.2f, 0f, 1f, _ => { });
        Assert.Equal(0.2f, timeline.Duration);

        timeline.Play();
        Assert.True(target.ActiveSelf);
        t.Step(20);
        Assert.False(timeline.IsPlaying);
        Assert.True(target.ActiveSelf);
    }

    [Theory]
    [InlineData(Easing.Linear)]
    [InlineData(Easing.EaseInOutCubic)]
    [InlineData(Easing.EaseOutQuad)]
    public void The_last_frame_applies_the_end_values_exactly(Easing easing)
    {
        using var t = new TestEngine();
        var panel = new SceneObject("Panel").AddComponent<Panel>();
        var scale = Vector3.One;
        var timeline = NewTimeline()
            .AddFloatTrack(panel, 0f, 0.35f, 0.2f, 0.9f, (p, a) => p.Alpha = a, easing)
            .AddVector2Track(panel, 0f, 0.35f, new Vector2(-600, 0), new Vector2(13.7f, -2.1f), (p, v) => p.Anchored = v, easing)
            .AddVector3Track(0.1f, 0.3f, Vector3.One, new Vector3(1.3f, 0.7f, 1f), v => scale = v, easing);

        timeline.Play();
        Assert.Equal(0.2f, panel.Alpha);
        t.Step();
        Assert.InRange(panel.Alpha, 0.2f, 0.9f);
        t.Step(30);

        Assert.False(timeline.IsPlaying);
        Assert.Equal(0.9f, panel.Alpha);
        Assert.Equal(new Vector2(13.7f, -2.1f), panel.Anchored);
        Assert.Equal(new Vector3(1.3f, 0.7f, 1f), scale);
    }

    [Fact]
    public void The_play_frame_shows_the_start_and_later_tracks_of_a_value_take_over_in_turn()
    {
        using var t = new TestEngine();
        var alpha = -1f;
        var timeline = NewTimeline()
            .AddFloatTrack(0f, 0.1f, 0f, 1f, a => alpha = a)
            .AddFloatTrack(0.2f, 0.3f, 1f, 0f, a => alpha = a);
        new SceneObject("Starter").AddComponent<Probe>().OnFrame = p =>
        {
            if (p.SceneObject.Engine.Time.FrameCount == 1) timeline.Play();
        };

        t.Step();
        Assert.Equal(0f, alpha);
        t.Step(3);
        Approx.Equal(0.5f, alpha);
        t.Step(8);
        Assert.Equal(1f, alpha);
        t.Step(4);
        Approx.Equal(0.5f, alpha);
    }

    [Fact]
    public void Play_while_playing_restarts_and_stop_freezes_the_values()
    {
        using var t = new TestEngine();
        var alpha = 0f;
        var timeline = NewTimeline().AddFloatTrack(0f, 1f, 0f, 1f, a => alpha = a);
        var finished = 0;
        timeline.Finished = _ => finished++;
        timeline.Play();
        t.Step(30);
        timeline.Play();
        Assert.Equal(0f, alpha);
        t.Step(30);
        Approx.Equal(0.5f, alpha);

        timeline.Stop();
        t.Step(60);
        Assert.False(timeline.IsPlaying);
        Approx.Equal(0.5f, alpha);
        Assert.Equal(0, finished);

        timeline.Play();
        t.Step(60);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_cloned_timeline_drives_the_clones_of_its_targets()
    {
        using var t = new TestEngine();
        var template = SceneObject.CreateTemplate("Sidebar");
        var panel = template.AddComponent<Panel>();
        var content = new SceneObject("Content", template);
        var timelines = new SceneObject("Timelines", template);
        var open = new SceneObject("Open", timelines).AddComponent<Timeline>()
            .AddActivationTrack(content, 0f, float.PositiveInfinity)
            .AddFloatTrack(panel, 0f, 0.1f, 0f, 1f, (p, a) => p.Alpha = a);
        open.Duration = 0.1f;
        content.SetActive(false);

        var clone = SceneObject.Instantiate(template);
        clone.Transform.Find("Timelines/Open")!.SceneObject.GetComponent<Timeline>()!.Play();
        t.Step(10);

        Assert.True(clone.Transform.Find("Content")!.SceneObject.ActiveSelf);
        Assert.Equal(1f, clone.GetComponent<Panel>()!.Alpha);
        Assert.False(content.ActiveSelf);
        Assert.Equal(0f, panel.Alpha);
    }

    [Fact]
    public void A_destroyed_timeline_stops_playing()
    {
        using var t = new TestEngine();
        var timeline = NewTimeline();
        timeline.Duration = 1f;
        timeline.Play();
        SceneObject.Destroy(timeline.SceneObject);
        t.Step();
        Assert.False(timeline.IsPlaying);
    }

    [Theory]
    [InlineData(Easing.Linear, 0.25f, 0.25f)]
    [InlineData(Easing.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(Easing.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(Easing.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(Easing.EaseInOutQuad, 0.75f, 0.875f)]
    [InlineData(Easing.EaseInCubic, 0.5f, 0.125f)]
    [InlineData(Easing.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(Easing.EaseInOutCubic, 0.25f, 0.0625f)]
    [InlineData(Easing.EaseInOutCubic, 0.5f, 0.5f)]
    [InlineData(Easing.EaseOutCubic, 1.5f, 1f)]
    [InlineData(Easing.EaseInQuad, -1f, 0f)]
    public void Easing_curves_have_their_known_values(Easing easing, float t, float expected) =>
        Approx.Equal(expected, EasingFunctions.Evaluate(easing, t));
}
