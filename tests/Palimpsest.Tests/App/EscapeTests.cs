using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Tests.Spheres;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.App;

/// <summary>Escape closes the topmost thing: a dialog, then an open information panel, then the scene.</summary>
public class EscapeTests
{
    private static void Press(Engine engine, Key key)
    {
        var press = new RawInputFrame();
        press.KeysDown.Add(key);
        press.KeysPressed.Add(key);
        InputSystem.Of(engine).Inject(press);
    }

    private static string Fading() => SceneObject.Find(SceneFader.Path)!.GetComponent<Fade>()!.sceneToLoad ?? "";

    [Fact]
    public void In_spheres_escape_closes_a_dialog_then_the_open_panel_then_goes_back()
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.Group.UpdateSidebar(1);
        scene.Settle();
        scene.Engine.Devices().Dialogs.Show(new DialogRequest { Title = "t", Message = "m", Positive = new DialogButton("OK") });
        Assert.NotNull(scene.Engine.Devices().Dialogs.Open);

        Press(scene.Engine, Key.Escape);
        scene.Step(2);
        Assert.Null(scene.Engine.Devices().Dialogs.Open);
        Assert.Equal(1, scene.Group.openedSidebarIndex);
        Assert.Equal("", Fading());

        Press(scene.Engine, Key.Escape);
        scene.Settle();
        Assert.Equal(-1, scene.Group.openedSidebarIndex);
        Assert.Equal("", Fading());

        Press(scene.Engine, Key.Escape);
        Assert.True(scene.App.Host.StepUntilScene(AppScenes.Home, 120));
    }

    [Fact]
    public void In_a_visit_escape_closes_the_open_panel_before_it_leaves_the_scene()
    {
        using var visit = VisitHarness.ThreeMarkers();
        visit.Visit.UpdateSidebar(0);
        visit.Settle();
        // Enter is not a way back
        Press(visit.Engine, Key.Enter);
        visit.Step(2);
        Assert.Equal("", Fading());

        Press(visit.Engine, Key.Escape);
        visit.Settle();
        Assert.Equal(-1, visit.Visit.openedSidebarIndex);
        Assert.Equal(AppScenes.Visit, visit.Engine.Scenes.ActiveSceneName);
        Assert.Equal("", Fading());

        Press(visit.Engine, Key.Escape);
        Assert.True(visit.App.Host.StepUntilScene(AppScenes.Home, 120));
    }
}
