using Palimpsest.App;
using Palimpsest.Platform.Automation;

namespace Palimpsest.Tests.E2e;

public class ScriptClickOnScenesTests
{
    private static string? Run(string sceneName, string script)
    {
        using var app = new AppHarness();
        var runner = new ScriptRunner(ScriptParser.Parse(script), "scene.txt");
        runner.Install(app.Engine);
        app.Load(sceneName);
        app.Host.StepUntil(() => app.Engine.Application.QuitRequested, 600);
        Assert.True(app.Engine.Application.QuitRequested);
        return runner.Failure;
    }

    [Theory]
    [InlineData(0.05, "scene.txt:3: click Canvas/Side/Press: the pointer landed on Canvas/Fade")]
    [InlineData(FadeBuilder.FadeSeconds + 0.05, null)]
    public void A_click_while_the_scene_fades_in_is_taken_by_the_fader(float wait, string? failure)
    {
        var script = $"wait-scene Gallery\nwait {wait.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n" +
            "click Canvas/Side/Press\nexpect-text Canvas/Side/Counter \"Appuis : 1\"\nquit";
        Assert.Equal(failure, Run(GalleryScene.Name, script));
    }
}
