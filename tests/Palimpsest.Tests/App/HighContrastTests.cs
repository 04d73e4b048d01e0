using Palimpsest.App;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Settings;

namespace Palimpsest.Tests.App;

/// <summary>The high-contrast theme on the widget gallery, in the headless host: what it paints, that the normal theme is
/// left alone, and that going back gives every widget its own colours again.</summary>
public class HighContrastTests
{
    private static AppHarness Gallery(out Dictionary<string, Color> before)
    {
        var app = new AppHarness();
        app.Load(GalleryScene.Name);
        app.Step(40); // past the fade-in, whose cover changes every frame
        before = Colours();
        return app;
    }

    private static Dictionary<string, Color> Colours()
    {
        var colours = new Dictionary<string, Color>();
        foreach (var g in SceneObject.Find("Canvas")!.GetComponentsInChildren<Graphic>(includeInactive: true))
            colours[g.Transform.Path + "#" + g.GetType().Name] = g.Color;
        return colours;
    }

    private static Color ColourOf(string path) => SceneObject.Find(path)!.GetComponent<Graphic>()!.Color;

    private static void High(AppHarness app, bool on) =>
        SettingsStore.Of(app.Engine).OverrideForRun(s => s with { Contrast = on ? ContrastTheme.High : ContrastTheme.Normal });

    [Fact]
    public void The_normal_theme_leaves_every_colour_as_the_scene_made_it_and_adds_no_border()
    {
        using var app = Gallery(out var before);
        app.Step(10);
        Assert.Equal(before, Colours());
        Assert.Null(SceneObject.Find("Canvas/Side/Press/" + HighContrast.OutlineName));
    }

    [Fact]
    public void High_contrast_draws_light_text_on_opaque_black_plates_and_yellow_buttons_with_borders()
    {
        using var app = Gallery(out _);
        High(app, true);
        app.Step();
        Assert.Equal(Palette.HighInk, ColourOf("Canvas/Side/Counter"));
        Assert.Equal(Palette.HighGround, ColourOf("Canvas/Side")); // a cream plate at 0.94 becomes solid black
        Assert.Equal(Palette.HighGround, ColourOf("Canvas/Side/Press"));
        Assert.Equal(Palette.HighAccent, ColourOf("Canvas/Side/Press/Text"));
        Assert.Equal(Palette.HighAccent, ColourOf("Canvas/Side/Blend/Handle Slide Area/Handle"));
        Assert.Equal(Palette.HighInk, ColourOf("Canvas/Side/Blend/Background"));
        var outline = SceneObject.Find("Canvas/Side/Press/" + HighContrast.OutlineName)!;
        Assert.Equal(4, outline.Transform.ChildCount);
        foreach (var edge in outline.GetComponentsInChildren<Image>())
        {
            Assert.Equal(Palette.HighAccent, edge.Color);
            var size = edge.RectTransform.ScreenRect;
            Assert.True(Math.Min(size.Width, size.Height) >= 2f, $"a border of {size.Width} x {size.Height} pixels is too thin");
        }
    }

    [Fact]
    public void Small_light_marks_turn_yellow_dark_ones_black_and_a_progress_bar_shows_its_filled_part()
    {
        using var app = Gallery(out _);
        var canvas = SceneObject.Find("Canvas")!;
        var arm = Widgets.At("Arm", canvas, Widgets.Centre, Vector2.Zero, new Vector2(5f, 16f)).Fill(Palette.Cream);
        var shade = Widgets.At("Shade", canvas, Widgets.Centre, Vector2.Zero, new Vector2(12f, 12f)).Fill(Palette.Ink.WithAlpha(0.6f));
        var bar = Widgets.At("Progress Bar", canvas, Widgets.Centre, Vector2.Zero, new Vector2(360f, 22f));
        var empty = Widgets.Filling("Background", bar).Fill(Color.FromBytes(70, 60, 54));
        var filled = Widgets.Filling("Bar", empty.SceneObject).Fill(Palette.Ochre);
        High(app, true);
        app.Step();
        Assert.Equal(Palette.HighAccent, arm.Color);
        Assert.Equal(Palette.HighGround, shade.Color);
        Assert.Equal(Palette.HighInk, empty.Color);
        Assert.Equal(Palette.HighAccent, filled.Color);
    }

    [Fact]
    public void Back_to_normal_every_widget_has_its_own_colour_again_and_the_borders_go()
    {
        using var app = Gallery(out var before);
        High(app, true);
        app.Step(2);
        High(app, false);
        app.Step(2);
        Assert.Equal(before, Colours());
        Assert.Null(SceneObject.Find("Canvas/Side/Press/" + HighContrast.OutlineName));
    }

    [Fact]
    public void A_colour_the_scene_sets_while_the_theme_is_on_is_restyled_and_kept_as_its_own_for_later()
    {
        using var app = Gallery(out _);
        High(app, true);
        app.Step();
        var counter = SceneObject.Find("Canvas/Side/Counter")!.GetComponent<Text>()!;
        counter.Color = Color.Red.WithAlpha(0.8f);
        app.Step();
        Assert.Equal(Palette.HighInk, counter.Color);
        High(app, false);
        app.Step();
        Assert.Equal(Color.Red.WithAlpha(0.8f), counter.Color);
    }

    [Fact]
    public void A_saved_change_of_the_setting_takes_effect_on_the_next_frame()
    {
        using var app = Gallery(out _);
        SettingsStore.Of(app.Engine).Change(s => s with { Contrast = ContrastTheme.High });
        app.Step();
        Assert.Equal(Palette.HighInk, ColourOf("Canvas/Side/Counter"));
    }
}
