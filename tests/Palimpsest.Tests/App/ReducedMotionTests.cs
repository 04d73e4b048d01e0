using Palimpsest.App;
using Palimpsest.Ar;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Settings;
using Palimpsest.Tests.Ar;
using Palimpsest.Tests.HomeScreen;
using Palimpsest.Tests.Spheres;

namespace Palimpsest.Tests.App;

/// <summary>Reduced motion in the headless host: each movement it shortens, next to the same movement by default.</summary>
public class ReducedMotionTests
{
    private static void Reduce(Engine engine, bool? reduced) =>
        SettingsStore.Of(engine).OverrideForRun(s => s with { ReducedMotion = reduced });

    private static float Darkness() => FadeBuilder.Darkness(SceneObject.Find(SceneFader.Path)!);

    [Theory]
    [InlineData(false, 0.4f)]
    [InlineData(true, 0.1f)]
    public void The_fade_in_of_a_scene_lasts_its_length(bool reduced, float seconds)
    {
        using var app = new AppHarness();
        Reduce(app.Engine, reduced);
        app.Load(GalleryScene.Name);
        app.Step((int)(seconds * 60f) - 2);
        Assert.True(Darkness() > 0f, "the cover cleared before the fade's end");
        app.Step(4);
        Assert.Equal(0f, Darkness());
    }

    [Theory]
    [InlineData(false, 0.4f)]
    [InlineData(true, 0.1f)]
    public void A_fade_out_loads_the_next_scene_once_it_has_run_its_length(bool reduced, float seconds)
    {
        using var app = new AppHarness();
        Reduce(app.Engine, reduced);
        app.Load(GalleryScene.Name);
        app.Step(40);
        SceneFader.FadeTo(SceneObject.Find(SceneFader.Path)!.GetComponent<Fade>()!, AppScenes.Start);
        app.Step((int)(seconds * 60f) - 2);
        Assert.Equal(GalleryScene.Name, app.Engine.Scenes.ActiveSceneName);
        app.Step(5);
        Assert.Equal(AppScenes.Start, app.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(false, 0.2f)]
    [InlineData(true, 0.1f)]
    public void The_carousel_s_turn_to_the_next_visit_lasts_its_length(bool reduced, float seconds)
    {
        using var home = new HomeHarness();
        Reduce(home.Engine, reduced);
        home.SetYaw(200f);
        home.Carousel.Snap();
        home.Step((int)(seconds * 60f) - 2);
        Assert.False(home.Carousel.allowSnap);
        home.Step(4);
        Assert.True(home.Carousel.allowSnap);
        HomeHarness.AssertYaw(240f, home.Yaw);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_looked_at_marker_swells_unless_motion_is_reduced_and_opens_after_its_dwell_either_way(bool reduced, bool swells)
    {
        using var scene = SpheresHarness.ThreePeriods();
        Reduce(scene.Engine, reduced);
        scene.LookAt(0);
        scene.Step(29);
        var marker = scene.Marker(0);
        Assert.Equal(swells, marker.Transform.LocalScale.X > 0.125f);
        if (!swells) Assert.Equal(new Vector3(0.1f, 0.1f, 0.1f), marker.Transform.LocalScale);
        scene.Step(3);
        Assert.True(marker.highlighted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_unlock_banner_slides_in_by_default_and_stands_still_where_it_shows_with_motion_reduced(bool reduced)
    {
        using var ar = new VuforiaHarness();
        Reduce(ar.Engine, reduced);
        var banner = SceneObject.Find("Canvas/Banner")!;
        var rect = (RectTransform)banner.Transform;
        ar.Backend.Track([ScriptedArBackend.Facing("Cible Place C")]);
        ar.Step(3);
        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal(reduced, MathF.Abs(rect.AnchoredPosition.Y - VuforiaScene.BannerShownY) < 0.01f);
        ar.StepSeconds(VuforiaScene.BannerHoldUntil + 0.2f);
        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal(reduced, MathF.Abs(rect.AnchoredPosition.Y - VuforiaScene.BannerShownY) < 0.01f);
    }

    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void The_setting_decides_and_left_unset_follows_the_desktop(bool? setting, bool desktop, bool expected)
    {
        using var app = new AppHarness();
        ReducedMotion.FollowDesktop(app.Engine, desktop);
        Reduce(app.Engine, setting);
        Assert.Equal(expected, ReducedMotion.IsOn(app.Engine));
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("false", true)]
    [InlineData("1", false)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_gtk_variable_says_whether_the_desktop_animates(string? value, bool? reduced) =>
        Assert.Equal(reduced, DesktopMotion.FromVariable(value));

    [Theory]
    [InlineData("false\n", true)]
    [InlineData("true\n", false)]
    [InlineData("No such schema “org.gnome.desktop.interface”\n", null)]
    public void The_gsettings_answer_says_whether_the_desktop_animates(string output, bool? reduced) =>
        Assert.Equal(reduced, DesktopMotion.FromGsettings(output));

    [Fact]
    public void By_default_a_run_that_is_not_in_a_window_does_not_reduce_motion()
    {
        using var app = new AppHarness();
        Assert.False(ReducedMotion.IsOn(app.Engine));
    }
}
