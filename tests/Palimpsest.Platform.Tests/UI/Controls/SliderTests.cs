using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class SliderTests
{
    /// <summary>A slider whose slide area runs from x = 400 to 1400 at y = 500 (screen 1920 × 1080), with a
    /// 40-unit handle and a fill, range 0..2.</summary>
    private static Slider Build(UiScene ui)
    {
        var slider = ui.Widget<Slider>("Slider", 900f, 500f, 1000f, 40f);
        slider.SceneObject.AddComponent<Image>();
        var fillArea = UiObject.Create("Fill Area", slider.SceneObject).Rect().Stretch();
        var fill = UiObject.Create("Fill", fillArea.SceneObject).Rect().Stretch();
        fill.SceneObject.AddComponent<Image>();
        var slideArea = UiObject.Create("Handle Slide Area", slider.SceneObject).Rect().Stretch();
        var handle = UiObject.Create("Handle", slideArea.SceneObject).Rect();
        handle.SizeDelta = new Vector2(40f, 60f);
        handle.SceneObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MaxValue = 2f;
        return slider;
    }

    [Theory]
    [InlineData(1.25f, 1.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 2f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 2f)]
    public void The_value_stays_within_its_range_whatever_is_assigned(float assigned, float expected)
    {
        using var ui = new UiScene();
        var slider = Build(ui);

        slider.Value = assigned;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Lowering_the_maximum_pulls_the_value_in()
    {
        using var ui = new UiScene();
        var slider = Build(ui);
        slider.Value = 2f;

        slider.MaxValue = 1f;

        Assert.Equal(1f, slider.Value);
    }

    [Theory]
    [InlineData(0.4f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(1.6f, 2f)]
    public void Whole_numbers_round_halves_to_even(float assigned, float expected)
    {
        using var ui = new UiScene();
        var slider = Build(ui);
        slider.WholeNumbers = true;

        slider.Value = assigned;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Listeners_hear_changes_only()
    {
        using var ui = new UiScene();
        var slider = Build(ui);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        slider.Value = 1f;
        slider.Value = 1f;
        slider.SetValueWithoutNotify(0.5f);
        slider.Value = 5f;

        Assert.Equal(new[] { 1f, 2f }, heard);
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        using var ui = new UiScene();
        var slider = Build(ui);

        slider.Value = 0.5f;

        Assert.Equal(650f, slider.HandleRect!.ScreenRect.Center.X, 2);
        Assert.Equal(new Rect(400f, 480f, 250f, 40f), slider.FillRect!.ScreenRect);
    }

    [Theory]
    [InlineData(650f, 0.5f)]
    [InlineData(1150f, 1.5f)]
    [InlineData(1399f, 1.998f)]
    public void A_press_on_the_track_moves_the_handle_there(float x, float expected)
    {
        using var ui = new UiScene();
        var slider = Build(ui);

        ui.Click(new Vector2(x, 500f));

        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(x, slider.HandleRect!.ScreenRect.Center.X, 1);
    }

    [Fact]
    public void Dragging_the_handle_keeps_the_grab_offset_and_stops_at_the_ends()
    {
        using var ui = new UiScene();
        var slider = Build(ui);
        slider.Value = 1f;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // Grab the handle 10 px right of its centre: the press alone does not move it.
        ui.Mouse(new Vector2(910f, 500f), false);
        ui.Mouse(new Vector2(910f, 500f), true);
        Assert.Equal(1f, slider.Value);

        ui.Mouse(new Vector2(1160f, 520f), true);
        Assert.Equal(1.5f, slider.Value, 3);

        ui.Mouse(new Vector2(1900f, 520f), true);
        ui.Mouse(new Vector2(1900f, 520f), false);
        Assert.Equal(2f, slider.Value);
        Assert.Equal(2f, values[^1]);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_pointers()
    {
        using var ui = new UiScene();
        var slider = Build(ui);
        slider.Interactable = false;

        ui.Click(new Vector2(1150f, 500f));

        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_clone_has_its_own_listeners_and_parts()
    {
        using var ui = new UiScene();
        var template = Build(ui);
        var heard = 0;
        template.OnValueChanged.AddListener(_ => heard++);

        var clone = SceneObject.Instantiate(template, ui.Root);
        clone.OnValueChanged.AddListener(_ => heard += 100);
        clone.Value = 1f;

        Assert.Equal(101, heard);
        Assert.NotSame(template.HandleRect, clone.HandleRect);
        Assert.True(clone.HandleRect!.IsChildOf(clone.Transform));
        Assert.Equal(0f, template.Value);
    }
}
