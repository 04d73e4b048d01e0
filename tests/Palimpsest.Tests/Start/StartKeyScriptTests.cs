using Palimpsest.App;
using Palimpsest.Platform.Automation;
using Palimpsest.Tests.Content;
using Palimpsest.Tests.E2e;

namespace Palimpsest.Tests.Start;

/// <summary>The Start screen's keyboard-only script against a test server: the first download by Enter alone.</summary>
public class StartKeyScriptTests : IAsyncLifetime
{
    private TestPack pack = null!;

    public async Task InitializeAsync() => pack = await TestPack.StartAsync(ManifestFixture.Small(1, withVisit: false));

    public async Task DisposeAsync() => await pack.DisposeAsync();

    [Fact]
    public void The_start_script_downloads_the_content_by_keyboard_and_reaches_home()
    {
        using var run = new ContentRun(pack.BaseUrl);
        var script = KeyScriptTests.Script("keys-start.txt", run.App.Folder);
        var runner = new ScriptRunner(ScriptParser.Parse(script), "keys-start.txt");
        runner.Install(run.App.Engine);
        run.Start();
        Assert.True(run.StepUntil(() => run.App.Engine.Application.QuitRequested), runner.Failure ?? "the script did not end");

        Assert.Null(runner.Failure);
        Assert.Equal(0, run.App.Engine.Application.ExitCode);
        Assert.Equal(AppScenes.Home, run.Scene);
        Assert.True(File.Exists(run.LocalCopyPath), "no content was installed");
    }
}
