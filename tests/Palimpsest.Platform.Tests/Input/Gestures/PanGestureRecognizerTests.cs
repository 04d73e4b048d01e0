using Palimpsest.Platform.Input;
using Palimpsest.Platform.Input.Gestures;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Tests.Mathematics;

namespace Palimpsest.Platform.Tests.Input.Gestures;

public class PanGestureRecognizerTests
{
    private readonly record struct Report(GestureState State, float DeltaX, float DeltaY, float DistanceX, float DistanceY);

    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Input = InputSystem.Of(T.Engine);
            Pan.StateUpdated = g => Reports.Add(new Report(g.State, g.DeltaX, g.DeltaY, g.DistanceX, g.DistanceY));
            GestureService.Of(T.Engine).AddGesture(Pan);
        }

        public TestEngine T { get; } = new();
        public InputSystem Input { get; }
        public PanGestureRecognizer Pan { get; } = new() { MinimumNumberOfTouches = 1 };
        public List<Report> Reports { get; } = new();

        public void Mouse(float x, float y, bool down)
        {
            Input.Feed(RawInputFrame.Mouse(new Vector2(x, y), down));
            T.Step();
        }

        public void Touches(params (int id, float x, float y)[] touches)
        {
            Input.Feed(RawInputFrame.WithTouches(touches.Select(p => new RawTouch(p.id, new Vector2(p.x, p.y))).ToArray()));
            T.Step();
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_drag_goes_from_possible_through_began_and_executing_to_ended_and_back_to_possible()
    {
        using var rig = new Rig();
        rig.Mouse(100, 100, true);
        rig.Mouse(104, 100, true);
        Assert.Empty(rig.Reports);
        Assert.Equal(GestureState.Possible, rig.Pan.State);

        rig.Mouse(112, 100, true);
        Assert.Equal(
            [new Report(GestureState.Began, 0, 0, 12, 0), new Report(GestureState.Executing, 12, 0, 12, 0)],
            rig.Reports);

        rig.Mouse(130, 95, true);
        rig.Mouse(130, 95, true);
        Assert.Equal(new Report(GestureState.Executing, 18, -5, 30, -5), rig.Reports[^1]);
        Assert.Equal(3, rig.Reports.Count);

        rig.Mouse(130, 95, false);
        Assert.Equal(new Report(GestureState.Ended, 0, 0, 30, -5), rig.Reports[^1]);
        Assert.Equal(GestureState.Ended, rig.Pan.State);

        rig.Mouse(130, 95, false);
        Assert.Equal(GestureState.Possible, rig.Reports[^1].State);
        Assert.Equal(GestureState.Possible, rig.Pan.State);
    }

    [Fact]
    public void Executing_deltas_add_up_to_the_whole_drag_with_y_up()
    {
        using var rig = new Rig();
        rig.Mouse(200, 200, true);
        for (var x = 203; x <= 250; x += 3) rig.Mouse(x, 200 + (x - 200) / 2f, true);
        rig.Mouse(250, 225, false);

        var executing = rig.Reports.Where(r => r.State == GestureState.Executing).ToList();
        Approx.Equal(50f, executing.Sum(r => r.DeltaX));
        Approx.Equal(25f, executing.Sum(r => r.DeltaY));
        Assert.Equal(new Report(GestureState.Ended, 0, 0, 50, 25), rig.Reports[^1]);
    }

    [Fact]
    public void A_tap_that_never_moves_past_the_threshold_reports_nothing()
    {
        using var rig = new Rig();
        rig.Mouse(10, 10, true);
        rig.Mouse(17, 13, true);
        rig.Mouse(17, 13, false);
        rig.Mouse(17, 13, false);
        Assert.Empty(rig.Reports);
    }

    [Theory]
    [InlineData(96f, 9.5f, false)]
    [InlineData(96f, 10f, true)]
    [InlineData(192f, 19.5f, false)]
    [InlineData(192f, 20f, true)]
    [InlineData(72f, 10f, true)]
    public void The_start_threshold_is_ten_units_scaled_up_on_dense_screens(float dpi, float drag, bool begins)
    {
        using var rig = new Rig();
        rig.T.Engine.Screen.Dpi = dpi;
        rig.Mouse(0, 0, true);
        rig.Mouse(drag, 0, true);
        Assert.Equal(begins, rig.Reports.Any(r => r.State == GestureState.Began));
    }

    [Fact]
    public void Too_few_touches_moving_past_the_threshold_fail_until_every_finger_lifts()
    {
        using var rig = new Rig();
        rig.Pan.MinimumNumberOfTouches = 2;
        rig.Touches((1, 0, 0));
        rig.Touches((1, 30, 0));
        Assert.Equal([GestureState.Failed], rig.Reports.Select(r => r.State));

        rig.Touches((1, 30, 0), (2, 60, 0));
        rig.Touches((1, 60, 0), (2, 90, 0));
        Assert.Equal(GestureState.Failed, rig.Pan.State);

        rig.Touches();
        rig.Touches();
        Assert.Equal(GestureState.Possible, rig.Pan.State);
        rig.Touches((3, 0, 0), (4, 20, 0));
        rig.Touches((3, 15, 10), (4, 35, 10));
        Assert.Equal([GestureState.Failed, GestureState.Possible, GestureState.Began, GestureState.Executing], rig.Reports.Select(r => r.State));
        Assert.Equal(new Report(GestureState.Executing, 15, 10, 15, 10), rig.Reports[^1]);
    }

    [Fact]
    public void The_focus_is_the_mean_of_the_touches_and_a_finger_joining_or_leaving_does_not_jump()
    {
        using var rig = new Rig();
        rig.Touches((1, 0, 0));
        rig.Touches((1, 20, 0));
        rig.Touches((1, 20, 0), (2, 120, 0));
        rig.Touches((1, 30, 0), (2, 130, 0));
        Assert.Equal(new Report(GestureState.Executing, 10, 0, 30, 0), rig.Reports[^1]);

        rig.Touches((2, 130, 0));
        Assert.Equal(GestureState.Executing, rig.Pan.State);
        rig.Touches((2, 135, 0));
        Assert.Equal(new Report(GestureState.Executing, 5, 0, 35, 0), rig.Reports[^1]);
    }

    [Fact]
    public void A_press_that_lands_on_a_widget_does_not_start_the_pan()
    {
        using var rig = new Rig();
        rig.Input.IsPointerOverWidget = id => id == InputSystem.MouseFingerId;
        rig.Mouse(100, 100, true);
        rig.Input.IsPointerOverWidget = null;
        rig.Mouse(150, 100, true);
        rig.Mouse(150, 100, false);
        Assert.Empty(rig.Reports);

        rig.Mouse(150, 100, true);
        rig.Mouse(170, 100, true);
        Assert.Contains(rig.Reports, r => r.State == GestureState.Began);
    }

    [Fact]
    public void A_scene_load_unregisters_recognizers()
    {
        using var rig = new Rig();
        var service = GestureService.Of(rig.T.Engine);

        rig.T.Engine.Scenes.Register("Next", scene => _ = new SceneObject("Root"));
        rig.T.Engine.Scenes.LoadNow("Next");
        Assert.Empty(service.Gestures);
        rig.Mouse(0, 0, true);
        rig.Mouse(50, 0, true);
        Assert.Empty(rig.Reports);
    }
}
