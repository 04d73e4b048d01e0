using Palimpsest.App;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Tests.Visits;
using Xunit.Abstractions;

namespace Palimpsest.Tests.Scratch;

[Collection(WindowCollection.Name)]
public class FocusOrderProbe(SamplePackContent content, ITestOutputHelper output) : IClassFixture<SamplePackContent>
{
    private void Print(AppHarness app, string title)
    {
        var focus = FocusSystem.Of(app.Engine);
        output.WriteLine("== " + title + " " + app.Engine.Scenes.ActiveSceneName);
        foreach (var thing in focus.Order())
        {
            var name = thing is Component c ? c.Transform.Path + " " + (c.Transform as RectTransform)?.ScreenRect.Size : "target " + ((IFocusTarget)thing).Name;
            output.WriteLine((focus.IsReachable(thing) ? "  + " : "  - ") + name);
        }
    }

    [Fact]
    public void Probe()
    {
        var folder = Palimpsest.Tests.Spheres.SpheresScriptTests.Prepare(content);
        using var app = new AppHarness(folder);
        app.Engine.Screen.Width = 1280;
        app.Engine.Screen.Height = 720;
        app.Load(AppScenes.Home);
        app.Step(120);
        Print(app, "home");
        SceneObject.Find("Canvas/Container/Sidebar Info/Sidebar Button")!.GetComponent<Button>()!.Press();
        app.Step(90);
        Print(app, "home panel");
        SceneObject.Find("Canvas/Unlocked/SidebarHome/Close")!.GetComponent<Button>()!.Press();
        app.Step(90);
        SceneObject.Find("Canvas/Infos Container/CarouselInfos0/Buttons/See")!.GetComponent<Button>()!.Press();
        app.Host.StepUntilScene(AppScenes.Visit, 600);
        app.Step(120);
        Print(app, "visit");
        app.Load(AppScenes.Home);
        app.Step(120);
        SceneObject.Find("Canvas/Container/Sidebar Info/Sidebar Button")!.GetComponent<Button>()!.Press();
        app.Step(90);
        SceneObject.Find("Canvas/Unlocked/SidebarHome/List/Sphere Group A/Unlocked")!.GetComponent<Button>()!.Press();
        app.Host.StepUntilScene(AppScenes.Spheres, 600);
        app.Step(200);
        Print(app, "spheres");
        app.Load(AppScenes.Vuforia);
        app.Step(200);
        Print(app, "vuforia");
        app.Load("Gallery");
        app.Step(100);
        Print(app, "gallery");
    }
}

[Collection(WindowCollection.Name)]
public class KeyScriptProbe(SamplePackContent content, ITestOutputHelper output) : IClassFixture<SamplePackContent>
{
    [Fact]
    public void Probe()
    {
        var folder = Palimpsest.Tests.Spheres.SpheresScriptTests.Prepare(content);
        using var app = new AppHarness(folder);
        app.Engine.Screen.Width = 1280;
        app.Engine.Screen.Height = 720;
        var script = File.ReadAllText(Path.Combine(Palimpsest.Tests.E2e.GalleryScriptTests.RepositoryRoot(), "tests", "e2e", Environment.GetEnvironmentVariable("PROBE") ?? "keys-spheres.txt"));
        var runner = new Palimpsest.Platform.Automation.ScriptRunner(Palimpsest.Platform.Automation.ScriptParser.Parse(script), "probe");
        runner.Install(app.Engine);
        app.Load(AppScenes.Home);
        var focus = FocusSystem.Of(app.Engine);
        focus.FocusChanged += f => output.WriteLine($"t={app.Engine.Time.Time:F2} focus " + (f is Component c ? c.Transform.Path : f is IFocusTarget t ? "target " + t.Name : "null"));
        app.Host.StepUntil(() => app.Engine.Application.QuitRequested, 6000);
        output.WriteLine("failure " + runner.Failure + " scene " + app.Engine.Scenes.ActiveSceneName);
        foreach (var l in app.Engine.Log.Lines.TakeLast(15)) output.WriteLine(l);
    }
}
