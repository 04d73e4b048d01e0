using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.UI;
using Palimpsest.Spheres;

namespace Palimpsest.Tests.Spheres;

/// <summary>The panorama by keyboard: Tab through the shown period's markers (the view turns to each), Enter opens one,
/// and the period slider steps with the arrows.</summary>
public class SpheresFocusTests
{
    private static void Press(SpheresHarness scene, params Key[] keys)
    {
        var input = InputSystem.Of(scene.Engine);
        var down = new RawInputFrame { MousePosition = new Vector2(20f, 20f) };
        foreach (var key in keys) down.KeysDown.Add(key);
        down.KeysPressed.Add(keys[^1]);
        input.Inject(down);
        input.Inject(new RawInputFrame { MousePosition = new Vector2(20f, 20f) });
        scene.Step(2);
    }

    private static FocusSystem Focus(SpheresHarness scene) => FocusSystem.Of(scene.Engine);

    private static SpheresHarness Ready()
    {
        var scene = SpheresHarness.ThreePeriods();
        scene.Settle();
        scene.LookAway();
        scene.Step();
        return scene;
    }

    [Fact]
    public void Tab_goes_through_the_markers_of_the_period_shown_and_turns_the_view_to_each()
    {
        using var scene = Ready();
        var shown = scene.Group.markers.Select(m => m.GetComponent<SphereMarker>()!).Where(m => m.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(shown);
        foreach (var marker in shown)
        {
            Press(scene, Key.Tab);
            var target = Assert.IsType<SphereMarkerTarget>(Focus(scene).Focused);
            Assert.Same(marker, target.Marker);
            var towards = (marker.Transform.Position - scene.Camera.Position).Normalized;
            Assert.True(Vector3.Dot(scene.Camera.Forward, towards) > 0.999f, $"the view does not face {marker.markerName}");
            Assert.NotNull(Focus(scene).RingRect());
        }
        Press(scene, Key.Tab);
        Assert.IsNotType<SphereMarkerTarget>(Focus(scene).Focused); // on to the widgets
    }

    [Fact]
    public void Enter_opens_the_focused_markers_panel_at_once_and_again_closes_it()
    {
        using var scene = Ready();
        Press(scene, Key.Tab);
        var marker = ((SphereMarkerTarget)Focus(scene).Focused!).Marker;
        Press(scene, Key.Enter);
        Assert.Equal(marker.index, scene.Group.openedSidebarIndex);
        Assert.True(scene.ActiveLook(marker.index));

        scene.Step(60); // the panel slides in; the marker stays focused behind it
        Press(scene, Key.LeftShift, Key.Tab);
        Press(scene, Key.Tab);
        Press(scene, Key.Enter);
        Assert.Equal(-1, scene.Group.openedSidebarIndex);
    }

    [Fact]
    public void The_arrows_step_a_focused_period_slider_home_and_end_go_to_the_ends_and_the_view_stays_still()
    {
        using var scene = Ready();
        for (var i = 0; i < 40 && Focus(scene).Focused is not Slider; i++) Press(scene, Key.Tab);
        Assert.IsType<Slider>(Focus(scene).Focused);
        var slider = scene.Slider.slider!;
        var view = scene.Camera.LocalEulerAngles;

        Press(scene, Key.Right);
        scene.Step(40);
        Assert.Equal(1f, slider.Value);
        Press(scene, Key.End);
        scene.Step(40);
        Assert.Equal(2f, slider.Value);
        Press(scene, Key.Left);
        scene.Step(40);
        Assert.Equal(1f, slider.Value);
        Press(scene, Key.Home);
        scene.Step(40);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(view, scene.Camera.LocalEulerAngles);
    }
}
