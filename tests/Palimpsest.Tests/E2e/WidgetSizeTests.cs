using Palimpsest.App;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Tests.Spheres;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.E2e;

/// <summary>Every control the keyboard can reach is at least 24 × 24 pixels in the smallest window, 1280 × 720, on every
/// screen of the sample pack (with its panels open).</summary>
public class WidgetSizeTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    private const float Smallest = 24f;

    private static void Check(AppHarness app, string where, List<string> small)
    {
        var focus = FocusSystem.Of(app.Engine);
        foreach (var thing in focus.Order())
            if (thing is Selectable { Transform: RectTransform rect } selectable && focus.IsReachable(selectable)
                && (rect.ScreenRect.Width < Smallest || rect.ScreenRect.Height < Smallest))
                small.Add($"{where}: {rect.Path} {rect.ScreenRect.Size}");
    }

    private static void Press(string path) => SceneObject.Find(path)!.GetComponent<Button>()!.Press();

    [Fact]
    public void Every_reachable_control_is_at_least_24_pixels_each_way_at_1280_by_720()
    {
        var folder = SpheresScriptTests.Prepare(content);
        using var app = new AppHarness(folder);
        app.Engine.Screen.Width = 1280;
        app.Engine.Screen.Height = 720;
        var small = new List<string>();

        app.Load(AppScenes.Home);
        app.Step(120);
        Check(app, "Home", small);
        Press("Canvas/Container/Sidebar Info/Sidebar Button");
        app.Step(60);
        Check(app, "Home's panel", small);
        Press("Canvas/Unlocked/SidebarHome/List/Sphere Group A/Unlocked");
        Assert.True(app.Host.StepUntilScene(AppScenes.Spheres, 600));
        app.Step(120);
        Check(app, "Spheres", small);
        SceneObject.Find(Palimpsest.Spheres.SphereGroup.ObjectName)!.GetComponent<Palimpsest.Spheres.SphereGroup>()!.UpdateSidebar(0);
        app.Step(60);
        Check(app, "Spheres' panel", small);

        app.Load(AppScenes.Home);
        app.Step(120);
        Press("Canvas/Infos Container/CarouselInfos0/Buttons/See");
        Assert.True(app.Host.StepUntilScene(AppScenes.Visit, 600));
        app.Step(120);
        Check(app, "Visit", small);
        SceneObject.Find(Palimpsest.Visits.Visit.ObjectName)!.GetComponent<Palimpsest.Visits.Visit>()!.UpdateSidebar(0);
        app.Step(60);
        Check(app, "Visit's panel", small);

        app.Load(AppScenes.Vuforia);
        app.Step(120);
        Check(app, "Vuforia", small);
        app.Load(GalleryScene.Name);
        app.Step(60);
        Check(app, "Gallery", small);

        Assert.Empty(small);
    }
}
