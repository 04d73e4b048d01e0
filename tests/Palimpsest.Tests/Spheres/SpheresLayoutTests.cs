using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Spheres;

namespace Palimpsest.Tests.Spheres;

/// <summary>What the bottom of the Spheres scene shows: the slider with every period named, kept clear of an open panel
/// at any window size, and a hint that can be read over any panorama and says what works in the current mode.</summary>
public class SpheresLayoutTests
{
    private const string HintTextPath = "Canvas/Hint/Text";

    private static Rect ScreenRect(SceneObject obj) => ((RectTransform)obj.Transform).ScreenRect;

    /// <summary>Everything the slider band shows: the arrows, the sphere buttons, the period names and the hint.</summary>
    private static IEnumerable<SceneObject> BandWidgets(SpheresHarness scene)
    {
        var slider = scene.Slider.slider!.Transform;
        yield return slider.Find(PeriodSlider.PreviousPath)!.SceneObject;
        yield return slider.Find(PeriodSlider.NextPath)!.SceneObject;
        foreach (var button in scene.Slider.buttons) yield return button.SceneObject;
        foreach (var name in scene.Slider.names) yield return name.SceneObject;
        yield return SceneObject.Find(HintTextPath)!;
    }

    private static SpheresHarness At(int width, int height, ISensorDevice? device = null)
    {
        var scene = SpheresHarness.ThreePeriods(device: device);
        scene.Engine.Screen.Width = width;
        scene.Engine.Screen.Height = height;
        scene.Step(2);
        return scene;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void An_open_panel_leaves_the_slider_its_arrows_its_names_and_the_hint_in_view(int width, int height)
    {
        using var scene = At(width, height);
        scene.Slider.slider!.Value = 2f; // the handle on the last stop
        scene.Group.UpdateSidebar(0);
        scene.Settle();
        var panel = ScreenRect(scene.Group.sidebars[0]);

        foreach (var widget in BandWidgets(scene))
        {
            var rect = ScreenRect(widget);
            Assert.False(DrawnBehind.Overlap(rect, panel), $"\"{widget.Transform.Path}\" ({rect}) lies under the panel ({panel})");
            Assert.True(rect.XMin >= 0f, $"\"{widget.Transform.Path}\" ({rect}) leaves the window");
        }
        var handle = ScreenRect(scene.Slider.slider.Transform.Find("Handle Slide Area/Handle/Decoration")!.SceneObject);
        Assert.False(DrawnBehind.Overlap(handle, panel), "the handle's label lies under the panel");
        AssertHintFits(scene);
    }

    /// <summary>The hint's words fit in its tab, in a font that may shrink where the room is short but stays readable.</summary>
    private static void AssertHintFits(SpheresHarness scene)
    {
        var hint = SceneObject.Find(HintTextPath)!.GetComponent<Text>()!;
        var scale = SceneObject.Find("Canvas")!.GetComponent<Canvas>()!.ScaleFactor;
        Assert.True(hint.PreferredWidth * scale <= ScreenRect(hint.SceneObject).Width + 0.5f,
            $"the hint ({hint.PreferredWidth * scale} px) does not fit its tab ({ScreenRect(hint.SceneObject).Width} px)");
        Assert.InRange(hint.FontSize, PanelClearance.MinimumHintFont, 22f);
        Approx.Equal((hint.PreferredWidth + 2f * PanelClearance.HintPadding) * scale, ScreenRect(hint.SceneObject).Width, 2f);
    }

    [Fact]
    public void Where_the_room_is_short_the_hint_shrinks_its_font_to_fit_and_takes_it_back_after()
    {
        using var scene = At(1024, 768, new SimulatedPhone()); // the longer, gyro text
        var hint = SceneObject.Find(HintTextPath)!.GetComponent<Text>()!;
        Assert.Equal(22f, hint.FontSize);
        scene.Group.UpdateSidebar(0);
        scene.Settle();
        Assert.True(hint.FontSize < 22f, "the hint kept its font beside the panel");
        AssertHintFits(scene);
        var tab = ScreenRect(hint.SceneObject);
        var panel = ScreenRect(scene.Group.sidebars[0]);
        var scale = SceneObject.Find("Canvas")!.GetComponent<Canvas>()!.ScaleFactor;
        // the room is used: the tab spans the free width but its margins
        Approx.Equal(panel.XMin - 2f * PanelClearance.Margin * scale, tab.Width, 1f);

        scene.Group.closeSidebar();
        scene.Settle();
        scene.Step();
        Assert.Equal(22f, hint.FontSize);
        AssertHintFits(scene);
    }

    [Fact]
    public void Closed_the_panel_gives_the_slider_back_its_width_in_the_middle()
    {
        using var scene = At(1280, 720);
        var wide = ScreenRect(scene.Slider.slider!.SceneObject);
        scene.Group.UpdateSidebar(0);
        scene.Settle();
        Assert.True(ScreenRect(scene.Slider.slider.SceneObject).Width < wide.Width - 1f, "the slider kept its width beside the panel");

        scene.Group.closeSidebar();
        scene.Settle();
        scene.Step();
        var back = ScreenRect(scene.Slider.slider.SceneObject);
        Approx.Equal(wide.Width, back.Width, 0.5f);
        Approx.Equal(640f, back.Center.X, 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hint_reads_at_4_5_to_1_over_a_light_or_dark_panorama_with_or_without_a_panel(bool panel)
    {
        using var scene = At(1280, 720);
        if (panel)
        {
            scene.Group.UpdateSidebar(0);
            scene.Settle();
        }
        var canvas = SceneObject.Find("Canvas")!;
        var hint = SceneObject.Find(HintTextPath)!.GetComponent<Text>()!;
        foreach (var panorama in new[] { Color.White, Color.Black, Color.Gray })
        {
            var contrast = DrawnBehind.Contrast(canvas, hint, panorama);
            Assert.True(contrast >= 4.5f, $"contrast {contrast:0.00} over {panorama}");
        }
        Assert.True(hint.PreferredWidth <= ScreenRect(hint.SceneObject).Width / (720f / 1080f) + 0.5f, "the hint does not fit its box");
    }

    [Fact]
    public void Every_period_is_named_under_its_stop_whichever_the_current_one()
    {
        using var scene = At(1280, 720);
        foreach (var value in new[] { 0f, 1f, 1.5f, 2f })
        {
            scene.Slider.slider!.Value = value;
            scene.Step();
            var names = scene.Slider.names;
            Assert.Equal(["1780", "1860", "1914"], names.Select(n => n.Value));
            var track = ScreenRect(scene.Slider.slider.Transform.Find(PeriodSlider.SlideAreaPath)!.SceneObject);
            for (var i = 0; i < names.Count; i++)
            {
                Assert.True(names[i].SceneObject.ActiveInHierarchy, $"name {i} hidden at {value}");
                var rect = ScreenRect(names[i].SceneObject);
                Approx.Equal(ScreenRect(scene.Slider.buttons[i].SceneObject).Center.X, rect.Center.X, 0.5f);
                Assert.True(rect.YMax <= track.YMin + 0.5f, $"name {i} ({rect}) is not under the track ({track})");
                Assert.True(rect.Width >= names[i].PreferredWidth * 720f / 1080f - 0.5f, $"name {i} does not fit");
                if (i > 0) Assert.False(DrawnBehind.Overlap(rect, ScreenRect(names[i - 1].SceneObject)), $"names {i - 1} and {i} overlap");
            }
            Assert.Equal(scene.Group.spheres[(int)Math.Round(value, MidpointRounding.ToEven)].Name, scene.Slider.sliderText!.Value);
        }
    }

    [Fact]
    public void On_the_desktop_the_hint_speaks_of_dragging_and_never_of_touching()
    {
        using var scene = At(1280, 720);
        var hint = SceneObject.Find(HintTextPath)!.GetComponent<Text>()!.Value;
        Assert.Equal(SpheresHint.DragHint, hint);
        Assert.DoesNotContain("touch", hint, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("doigt", hint, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void On_the_phone_the_hint_follows_the_mode_turning_in_gyro_and_dragging_in_manual()
    {
        using var scene = At(1280, 720, new SimulatedPhone());
        Text Hint() => SceneObject.Find(HintTextPath)!.GetComponent<Text>()!;
        Assert.Equal(SpheresHint.TurnHint, Hint().Value);
        Assert.DoesNotContain("Glissez", Hint().Value);

        SceneObject.Find(SphereGroup.ManualPath)!.GetComponent<Button>()!.Press();
        scene.Step();
        Assert.Equal(SpheresHint.DragHint, Hint().Value);

        SceneObject.Find(SphereGroup.GyroPath)!.GetComponent<Button>()!.Press();
        scene.Step();
        Assert.Equal(SpheresHint.TurnHint, Hint().Value);
    }
}
