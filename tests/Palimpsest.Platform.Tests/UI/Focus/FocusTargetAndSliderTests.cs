using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class FocusTargetAndSliderTests
{
    [Fact]
    public void Targets_come_first_in_the_order_they_were_added_and_one_that_cannot_be_focused_is_passed_over()
    {
        using var scene = new FocusTestScene();
        scene.Button("Back", 100f, 1000f);
        var owner = scene.Ui.Root.AddComponent<Owner>();
        var (a, b, c) = (new FakeTarget("a"), new FakeTarget("b") { CanFocus = false }, new FakeTarget("c"));
        scene.Focus.Add(a, owner);
        scene.Focus.Add(b, owner);
        scene.Focus.Add(c, owner);
        scene.Ui.Step();

        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            scene.Tab();
            seen.Add(scene.FocusedName);
        }
        Assert.Equal(["a", "c", "Back", "a"], seen);
        Assert.Equal(2, a.Focusings);
    }

    [Fact]
    public void A_target_out_of_view_takes_the_focus_without_a_ring_and_enter_waits_until_it_shows_clear_of_widgets()
    {
        using var scene = new FocusTestScene();
        var target = new FakeTarget("marker") { ScreenRect = null };
        scene.Focus.Add(target, scene.Ui.Root.AddComponent<Owner>());
        scene.Ui.Widget<Image>("Panel", 150f, 1080f - 150f, 200f, 200f); // over the target's square
        scene.Ui.Step();
        scene.Tab();

        Assert.Equal("marker", scene.FocusedName);
        Assert.Null(scene.Focus.RingRect());
        scene.Press(Key.Enter);
        target.ScreenRect = new Rect(100f, 100f, 100f, 100f);
        scene.Press(Key.Enter);
        Assert.Equal(0, target.Activations);
        Assert.Null(scene.Focus.RingRect());

        SceneObject.Find("Canvas/Panel")!.SetActive(false);
        scene.Ui.Step();
        Assert.Equal(new Rect(100f, 100f, 100f, 100f), scene.Focus.RingRect());
        scene.Press(Key.Space);
        Assert.Equal(1, target.Activations);
    }

    [Fact]
    public void A_target_leaves_the_round_with_its_owner()
    {
        using var scene = new FocusTestScene();
        var holder = UiObject.Create("Holder", scene.Ui.Root);
        var gone = new FakeTarget("marker");
        scene.Focus.Add(gone, holder.AddComponent<Owner>());
        scene.Focus.Add(new FakeTarget("other"), scene.Ui.Root.AddComponent<Owner>());
        scene.Button("Back", 100f, 1000f);
        scene.Ui.Step();
        scene.Tab();
        Assert.Equal("marker", scene.FocusedName);

        SceneObject.DestroyImmediate(holder);
        Assert.DoesNotContain(gone, scene.Focus.Order());
        Assert.False(scene.Focus.IsReachable(gone));
        scene.Ui.Step();
        Assert.Null(scene.Focus.Focused);
        scene.Tab(2);
        Assert.Equal("Back", scene.FocusedName);
    }

    [Fact]
    public void A_target_whose_registration_is_disposed_leaves_the_round()
    {
        using var scene = new FocusTestScene();
        var target = new FakeTarget("marker");
        var registration = scene.Focus.Add(target, scene.Ui.Root.AddComponent<Owner>());
        scene.Ui.Step();
        scene.Tab();
        registration.Dispose();
        scene.Ui.Step();
        Assert.Null(scene.Focus.Focused);
        Assert.Empty(scene.Focus.Order());
    }

    [Fact]
    public void Enter_on_a_target_in_view_is_taken_and_on_one_out_of_view_or_on_a_slider_is_left_to_the_scene()
    {
        using var scene = new FocusTestScene();
        var target = new FakeTarget("marker");
        scene.Focus.Add(target, scene.Ui.Root.AddComponent<Owner>());
        scene.Ui.Widget<Image>("Slider", 960f, 540f, 800f, 40f).SceneObject.AddComponent<Slider>();
        var reader = scene.Ui.Root.AddComponent<EnterReader>();
        scene.Ui.Step();
        scene.Tab();
        scene.Press(Key.Enter);
        Assert.Equal((1, 0), (target.Activations, reader.Seen));
        target.ScreenRect = null;
        scene.Press(Key.Enter);
        Assert.Equal((1, 1), (target.Activations, reader.Seen));
        scene.Tab();
        scene.Press(Key.Enter);
        Assert.Equal(2, reader.Seen);
    }

    private static (FocusTestScene, Slider) SliderScene(bool wholeNumbers)
    {
        var scene = new FocusTestScene();
        var slider = scene.Ui.Widget<Image>("Slider", 960f, 540f, 800f, 40f).SceneObject.AddComponent<Slider>();
        slider.MaxValue = 4f;
        slider.WholeNumbers = wholeNumbers;
        slider.Value = 2f;
        scene.Ui.Step();
        scene.Tab();
        return (scene, slider);
    }

    [Theory]
    [InlineData(Key.Right, true, 3f)]
    [InlineData(Key.Up, true, 3f)]
    [InlineData(Key.Left, true, 1f)]
    [InlineData(Key.Down, true, 1f)]
    [InlineData(Key.Home, true, 0f)]
    [InlineData(Key.End, true, 4f)]
    [InlineData(Key.Right, false, 2.4f)]
    [InlineData(Key.Left, false, 1.6f)]
    public void The_arrows_step_a_focused_slider_and_home_and_end_take_it_to_its_ends(Key key, bool wholeNumbers, float expected)
    {
        var (scene, slider) = SliderScene(wholeNumbers);
        using var _ = scene;
        Assert.True(scene.Focus.TakesArrows);
        scene.Press(key);
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void The_slider_stays_within_its_range_and_goes_through_its_own_key_move_when_it_has_one()
    {
        var (scene, slider) = SliderScene(wholeNumbers: true);
        using var _ = scene;
        var asked = new List<float>();
        scene.Press(Key.End);
        scene.Press(Key.Right);
        Assert.Equal(4f, slider.Value);
        slider.KeyMove = asked.Add;
        slider.KeyStep = 2f;
        scene.Press(Key.Left);
        scene.Press(Key.Home);
        Assert.Equal([2f, 0f], asked);
        Assert.Equal(4f, slider.Value);
    }

    [Fact]
    public void The_arrows_are_left_to_the_scene_while_the_focus_is_on_a_button()
    {
        using var scene = new FocusTestScene();
        scene.Button("A", 300f, 300f);
        scene.Ui.Step();
        scene.Tab();
        Assert.False(scene.Focus.TakesArrows);
    }

    [Fact]
    public void A_tenth_of_the_range_is_the_step_of_a_slider_that_does_not_start_at_zero()
    {
        using var scene = new FocusTestScene();
        var slider = scene.Ui.Widget<Image>("Slider", 960f, 540f, 800f, 40f).SceneObject.AddComponent<Slider>();
        slider.MaxValue = 6f;
        slider.MinValue = 2f;
        Assert.Equal(0.4f, slider.KeyStepSize, 5);
    }

    private sealed class Owner : Component
    {
    }

    private sealed class EnterReader : Component
    {
        public int Seen { get; private set; }

        protected override void OnUpdate()
        {
            if (InputSystem.Of(Engine).GetKeyDown(Key.Enter)) Seen++;
        }
    }
}
