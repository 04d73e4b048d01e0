using Palimpsest.App;
using Palimpsest.Platform.Automation;
using Palimpsest.Tests.HomeScreen;

namespace Palimpsest.Tests.E2e;

public class HomeScriptTests
{
    [Fact]
    public void The_home_script_passes_headless_on_a_content_folder_of_three_visits()
    {
        using var home = new HomeHarness();
        var script = File.ReadAllText(Path.Combine(GalleryScriptTests.RepositoryRoot(), "tests", "e2e", "home.txt"));
        var runner = new ScriptRunner(ScriptParser.Parse(script), "home.txt");
        runner.Install(home.Engine);
        home.App.Host.StepUntil(() => home.Engine.Application.QuitRequested, 3000);

        Assert.Null(runner.Failure);
        Assert.Equal(0, home.Engine.Application.ExitCode);
        Assert.Equal(AppScenes.Vuforia, home.SceneName);
        Assert.Empty(home.Engine.Errors);
    }
}
