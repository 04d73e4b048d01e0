using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Settings;

namespace Palimpsest.Tests.Spheres;

/// <summary>The visitor's gaze delay: how long a marker is looked at before it opens, or gaze selection off.</summary>
public class GazeDwellTests
{
    private static void Dwell(SpheresHarness scene, double? seconds) =>
        SettingsStore.Of(scene.Engine).Change(s => s with { GazeDwellSeconds = seconds });

    [Theory]
    [InlineData(1.0)]
    [InlineData(3.0)]
    public void A_marker_opens_once_it_has_been_looked_at_for_the_chosen_time(double seconds)
    {
        using var scene = SpheresHarness.ThreePeriods();
        Dwell(scene, seconds);
        scene.LookAt(0);

        scene.Step((int)Math.Round(seconds * 60) - 3);
        Assert.False(scene.Marker(0).highlighted);
        Assert.Equal(-1, scene.Group.openedSidebarIndex);

        scene.Step(4);
        Assert.True(scene.Marker(0).highlighted);
        Assert.Equal(0, scene.Group.openedSidebarIndex);
    }

    [Fact]
    public void With_gaze_off_a_long_look_neither_swells_nor_opens_a_marker()
    {
        using var scene = SpheresHarness.ThreePeriods();
        Dwell(scene, null);
        scene.LookAt(0);

        scene.Step(300);

        Assert.False(scene.Marker(0).highlighted);
        Assert.Equal(new Vector3(0.1f, 0.1f, 0.1f), scene.Marker(0).Transform.LocalScale);
        Assert.Equal(-1, scene.Group.openedSidebarIndex);
    }

    [Fact]
    public void With_gaze_off_a_click_on_a_marker_opens_its_panel_and_a_drag_from_it_does_not()
    {
        using var scene = SpheresHarness.ThreePeriods();
        Dwell(scene, null);
        scene.LookAt(1);
        scene.Step();
        var at = MarkerOnScreen(scene, 1);

        Press(scene, at, at + new Vector2(120f, 0f));
        Assert.Equal(-1, scene.Group.openedSidebarIndex);

        scene.LookAt(1);
        scene.Step();
        Press(scene, MarkerOnScreen(scene, 1), MarkerOnScreen(scene, 1));
        Assert.True(scene.Marker(1).highlighted);
        Assert.Equal(1, scene.Group.openedSidebarIndex);
    }

    [Theory]
    [InlineData(0.5, "Glissez pour regarder autour · visez un repère une demi-seconde pour l'ouvrir")]
    [InlineData(1.0, "Glissez pour regarder autour · visez un repère une seconde pour l'ouvrir")]
    [InlineData(1.5, "Glissez pour regarder autour · visez un repère 1,5 seconde pour l'ouvrir")]
    [InlineData(3.0, "Glissez pour regarder autour · visez un repère 3 secondes pour l'ouvrir")]
    [InlineData(null, "Glissez pour regarder autour · cliquez sur un repère pour l'ouvrir")]
    public void The_hint_says_how_a_marker_opens(double? seconds, string hint)
    {
        using var scene = SpheresHarness.ThreePeriods();
        Dwell(scene, seconds);
        scene.Step();

        var text = Palimpsest.Platform.Scenes.SceneObject.Find("Canvas/Hint/Text")!.GetComponent<Palimpsest.Platform.UI.Text>()!;
        Assert.Equal(hint, text.Value);
    }

    private static Vector2 MarkerOnScreen(SpheresHarness scene, int index)
    {
        var screen = Camera.MainOf(scene.Engine)!.WorldToScreenPoint(scene.Group.markers[index].Transform.Position);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Presses at one point, moves to the other over a few frames and releases there.</summary>
    private static void Press(SpheresHarness scene, Vector2 from, Vector2 to)
    {
        var input = InputSystem.Of(scene.Engine);
        input.Inject(RawInputFrame.Mouse(from, leftDown: false));
        for (var i = 0; i <= 6; i++) input.Inject(RawInputFrame.Mouse(Vector2.Lerp(from, to, i / 6f), leftDown: true));
        input.Inject(RawInputFrame.Mouse(to, leftDown: false));
        scene.Step(10);
    }
}
