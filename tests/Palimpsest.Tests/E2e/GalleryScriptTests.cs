using Palimpsest.App;
using Palimpsest.Platform.Automation;

namespace Palimpsest.Tests.E2e;

public class GalleryScriptTests
{
    /// <summary>The repository root, found from the test's output folder.</summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Palimpsest.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Palimpsest.slnx was not found above the test folder.");
    }

    [Fact]
    public void The_gallery_script_passes_headless()
    {
        using var app = new AppHarness();
        var script = File.ReadAllText(Path.Combine(RepositoryRoot(), "tests", "e2e", "gallery.txt"))
            .Replace("artifacts/screenshots/", app.Folder + "/");
        var runner = new ScriptRunner(ScriptParser.Parse(script), "gallery.txt");
        runner.Install(app.Engine);
        app.Load(GalleryScene.Name);
        app.Host.StepUntil(() => app.Engine.Application.QuitRequested, 3000);

        Assert.Null(runner.Failure);
        Assert.Equal(0, app.Engine.Application.ExitCode);
        Assert.True(File.Exists(Path.Combine(app.Folder, "gallery.json")));
        Assert.Empty(app.Engine.Errors);
    }
}
