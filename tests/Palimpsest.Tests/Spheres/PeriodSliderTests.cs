using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Spheres;
using static Palimpsest.Tests.Spheres.SpheresFixture;

namespace Palimpsest.Tests.Spheres;

public class PeriodSliderTests
{
    private static SpheresHarness At(float value)
    {
        var scene = SpheresHarness.ThreePeriods();
        scene.Slider.slider!.Value = value;
        scene.Step();
        return scene;
    }

    private static bool MarkersActive(SpheresHarness scene, int sphere) =>
        scene.Group.spheres[sphere].Transform.Children.All(m => m.SceneObject.ActiveSelf);

    private static bool Shown(SpheresHarness scene, string path) =>
        scene.Slider.slider!.Transform.Find(path)!.SceneObject.ActiveSelf;

    [Fact]
    public void Three_spheres_across_600_units_put_the_buttons_at_minus_300_0_and_300_with_a_maximum_of_2()
    {
        using var scene = SpheresHarness.ThreePeriods(beforeFirstFrame: () =>
            SceneObject.Find(PeriodSlider.ContainerPath)!.Rect().SizeDelta = new Palimpsest.Platform.Mathematics.Vector2(600f, 64f));
        var slider = scene.Slider;

        Assert.Equal(600f, slider.sliderWidth);
        Assert.Equal(2f, slider.slider!.MaxValue);
        Assert.Equal([-300f, 0f, 300f], slider.buttons.Select(b => b.SceneObject.Rect().AnchoredPosition.X));
        Assert.Equal(600f, slider.slider.SceneObject.Rect().SizeDelta.X);
        Assert.Equal(600f, slider.slider.Transform.Find(PeriodSlider.SlideAreaPath)!.SceneObject.Rect().SizeDelta.X);
        Assert.Same(SceneObject.Find(PeriodSlider.ContainerPath)!.Transform, slider.slider.Transform.Parent);
    }

    [Fact]
    public void A_single_sphere_puts_its_one_button_at_the_middle()
    {
        using var scene = new SpheresHarness(folder => WriteManifest(folder, Group("A", Sphere(folder, "A", "1780", true))));
        var button = Assert.Single(scene.Slider.buttons);
        Assert.Equal(0f, button.SceneObject.Rect().AnchoredPosition.X);
        Assert.Equal(0f, scene.Slider.slider!.MaxValue);
        Assert.Equal(1f, scene.Alpha(0));
        Assert.Empty(scene.Engine.Errors);
    }

    [Theory]
    [InlineData(1.25f, 0f, 0.75f, 0.25f, 1, "1860")]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0, "1780")]
    [InlineData(1.5f, 0f, 0.5f, 0.5f, 2, "1914")]
    [InlineData(1f, 0f, 1f, 0f, 1, "1860")]
    [InlineData(0f, 1f, 0f, 0f, 0, "1780")]
    [InlineData(2f, 0f, 0f, 1f, 2, "1914")]
    public void The_value_sets_each_spheres_alpha_the_active_markers_and_the_label(float v, float a0, float a1, float a2, int current, string label)
    {
        using var scene = At(v);
        Assert.Equal([a0, a1, a2], Enumerable.Range(0, 3).Select(scene.Alpha));
        Assert.Equal([current == 0, current == 1, current == 2], Enumerable.Range(0, 3).Select(i => MarkersActive(scene, i)));
        Assert.Equal(label, scene.Slider.sliderText!.Value);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(1f, scene.Group.spheres[i].GetComponent<Palimpsest.Platform.Rendering.MeshRenderer>()!
            .SharedMaterial!.Color.R));
    }

    [Theory]
    [InlineData(1f, new[] { true, false, true }, new[] { true, true, false }, true, true)]
    [InlineData(0f, new[] { false, true, true }, new[] { true, false, false }, false, true)]
    // At the maximum "Previous" keeps the state it had: hidden, since the scene started at 0.
    [InlineData(2f, new[] { true, true, false }, new[] { true, true, true }, false, false)]
    [InlineData(0.5f, new[] { true, true, true }, new[] { true, false, false }, true, true)]
    public void The_buttons_hide_under_the_handle_show_active_up_to_it_and_the_arrows_hide_at_the_ends(
        float v, bool[] shown, bool[] activeLook, bool previous, bool next)
    {
        using var scene = At(v);
        var buttons = scene.Slider.buttons;
        Assert.Equal(shown, buttons.Select(b => b.SceneObject.ActiveSelf));
        Assert.Equal(activeLook, buttons.Select(b => b.Transform.Find("Active")!.SceneObject.ActiveSelf));
        Assert.Equal(activeLook.Select(a => !a), buttons.Select(b => b.Transform.Find("Inactive")!.SceneObject.ActiveSelf));
        Assert.Equal(previous, Shown(scene, PeriodSlider.PreviousPath));
        Assert.Equal(next, Shown(scene, PeriodSlider.NextPath));
    }

    [Theory]
    [InlineData(0.6f, false, 0f)]
    [InlineData(0.4f, true, 1f)]
    [InlineData(0.5f, true, 1f)]
    [InlineData(0.5f, false, 0f)]
    [InlineData(0.7f, true, 2f)] // from the rounded value, not the truncated one
    [InlineData(1.6f, false, 1f)]
    [InlineData(2f, true, 2f)]
    public void Previous_and_Next_slide_to_the_neighbouring_whole_value_held_within_the_range(float from, bool next, float to)
    {
        using var scene = At(from);
        if (next) scene.Slider.Next();
        else scene.Slider.Previous();
        scene.Step(10);
        Assert.True(scene.Slider.sliding);
        scene.Step(30);

        Assert.False(scene.Slider.sliding);
        Assert.Equal(to, scene.Slider.slider!.Value);
    }

    [Fact]
    public void A_slide_is_linear_in_time_and_passes_through_the_spheres_between()
    {
        using var scene = At(2f);
        scene.Slider.buttons[0].Press();
        scene.Step(16); // a quarter second of the half-second slide
        Assert.InRange(scene.Slider.slider!.Value, 0.9f, 1.1f);
        Assert.True(scene.Alpha(1) > 0.8f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void A_slide_lasts_half_a_second_at_any_frame_rate(int framesPerSecond)
    {
        using var scene = At(0f);
        scene.Slider.Next();
        void Run(float seconds)
        {
            for (var i = 0; i < (int)MathF.Round(seconds * framesPerSecond); i++) scene.Engine.RunFrame(1f / framesPerSecond);
        }

        Run(0.25f);
        Assert.InRange(scene.Slider.slider!.Value, 0.4f, 0.6f);
        Assert.True(scene.Slider.sliding);
        Run(0.35f);
        Assert.False(scene.Slider.sliding);
        Assert.Equal(1f, scene.Slider.slider.Value);
    }

    [Fact]
    public void Previous_at_0_starts_no_slide_and_leaving_the_maximum_shows_Next_again()
    {
        using var scene = At(0f);
        scene.Slider.Previous();
        scene.Step();
        Assert.False(scene.Slider.sliding);

        scene.Slider.slider!.Value = 2f;
        scene.Step();
        Assert.False(Shown(scene, PeriodSlider.NextPath));
        scene.Slider.slider.Value = 1f;
        scene.Step();
        Assert.True(Shown(scene, PeriodSlider.NextPath));
        Assert.True(Shown(scene, PeriodSlider.PreviousPath));
    }

    [Fact]
    public void A_tap_on_a_sphere_button_during_a_slide_is_dropped_and_works_after_it()
    {
        using var scene = At(0f);
        scene.Click(scene.Slider.slider!.Transform.Find(PeriodSlider.NextPath)!.Path);
        scene.Step(5);
        scene.Slider.buttons[2].Press();
        scene.Step(40);
        Assert.Equal(1f, scene.Slider.slider.Value);

        scene.Slider.buttons[2].Press();
        scene.Step(40);
        Assert.Equal(2f, scene.Slider.slider.Value);
    }

    [Fact]
    public void Starting_a_slide_closes_the_open_panel_even_when_it_goes_nowhere()
    {
        using var scene = At(0f);
        scene.Group.UpdateSidebar(0);
        scene.Settle();
        Assert.Equal(0, scene.Group.openedSidebarIndex);

        scene.Slider.StartTask(scene.Slider.SlideToValue(0f));
        scene.Step();

        Assert.Equal(-1, scene.Group.openedSidebarIndex);
        Assert.False(scene.Marker(0).highlighted);
        Assert.True(scene.Group.sidebars[0].Transform.Find(SphereGroup.CloseTimelinePath)!.SceneObject
            .GetComponent<Palimpsest.Platform.Animation.Timeline>()!.IsPlaying);
    }

    [Fact]
    public void A_drag_of_the_handle_leaves_the_value_between_periods_and_blends_them()
    {
        using var scene = At(1f);
        var handle = scene.Slider.slider!.Transform.Find("Handle Slide Area/Handle")!.SceneObject.Rect().ScreenRect.Center;
        var area = scene.Slider.slider.Transform.Find(PeriodSlider.SlideAreaPath)!.SceneObject.Rect().ScreenRect;
        var input = Palimpsest.Platform.Input.InputSystem.Of(scene.Engine);
        var to = handle + new Palimpsest.Platform.Mathematics.Vector2(area.Width / 4f, 0f);
        input.Inject(Palimpsest.Platform.Input.RawInputFrame.Mouse(handle, leftDown: false));
        input.Inject(Palimpsest.Platform.Input.RawInputFrame.Mouse(handle, leftDown: true));
        for (var i = 1; i <= 5; i++)
            input.Inject(Palimpsest.Platform.Input.RawInputFrame.Mouse(handle + (to - handle) * (i / 5f), leftDown: true));
        input.Inject(Palimpsest.Platform.Input.RawInputFrame.Mouse(to, leftDown: false));
        var yaw = scene.Camera.EulerAngles;
        scene.Step(10);

        Assert.Equal(1.5f, scene.Slider.slider.Value, 2);
        Assert.Equal(0.5f, scene.Alpha(1), 2);
        Assert.Equal(0.5f, scene.Alpha(2), 2);
        Assert.Equal(yaw, scene.Camera.EulerAngles); // the drag belonged to the slider, not to the view
    }
}
