using Palimpsest.App;
using Palimpsest.Platform.Automation;

namespace Palimpsest.Tests.E2e;

/// <summary>Plays an e2e script from Home in the headless host, at the window's default size, and checks that it ran clean:
/// no failed step, exit code 0, no engine error and no broken scene contract.</summary>
internal static class HeadlessRun
{
    public static void FromHome(AppHarness app, string script, string name, int maxFrames = 6000)
    {
        app.Engine.Screen.Width = 1280;
        app.Engine.Screen.Height = 720;
        var runner = new ScriptRunner(ScriptParser.Parse(script), name);
        runner.Install(app.Engine);
        app.Load(AppScenes.Home);
        app.Host.StepUntil(() => app.Engine.Application.QuitRequested, maxFrames);

        Assert.Null(runner.Failure);
        Assert.Equal(0, app.Engine.Application.ExitCode);
        Assert.Empty(app.Engine.Errors);
        Assert.DoesNotContain(app.Engine.Log.Lines, l => l.StartsWith(SceneContract.MissingPrefix, StringComparison.Ordinal));
    }
}
