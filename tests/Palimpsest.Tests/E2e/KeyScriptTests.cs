using Palimpsest.App;
using Palimpsest.Platform.Automation;
using Palimpsest.Tests.Spheres;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.E2e;

/// <summary>The keyboard-only scripts (tests/e2e/keys-*.txt) played headless over the sample pack: each goes through its
/// scene with keys alone.</summary>
public class KeyScriptTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    private static readonly HashSet<string> KeyboardCommands =
        ["key", "wait", "wait-scene", "wait-active", "wait-inactive", "wait-text", "expect-text", "expect-active", "expect-scene",
            "screenshot", "dump", "quit", "ar-backend", "ar-track", "ar-clear"];

    internal static string Folder => Path.Combine(GalleryScriptTests.RepositoryRoot(), "tests", "e2e");

    internal static string Script(string name, string screenshots) =>
        File.ReadAllText(Path.Combine(Folder, name)).Replace("artifacts/screenshots/", screenshots + "/");

    [Fact]
    public void Every_keyboard_script_uses_no_pointer()
    {
        var scripts = Directory.GetFiles(Folder, "keys-*.txt");
        Assert.NotEmpty(scripts);
        foreach (var path in scripts)
            foreach (var command in ScriptParser.Parse(File.ReadAllText(path)))
                Assert.True(KeyboardCommands.Contains(command.Name), $"{Path.GetFileName(path)}:{command.Line}: {command.Name}");
    }

    [Fact]
    public void The_gallery_keyboard_script_passes_headless()
    {
        using var app = new AppHarness();
        var runner = new ScriptRunner(ScriptParser.Parse(Script("keys-gallery.txt", app.Folder)), "keys-gallery.txt");
        runner.Install(app.Engine);
        app.Load(GalleryScene.Name);
        app.Host.StepUntil(() => app.Engine.Application.QuitRequested, 3000);

        Assert.Null(runner.Failure);
        Assert.Equal(0, app.Engine.Application.ExitCode);
        Assert.Empty(app.Engine.Errors);
    }

    [Fact]
    public void The_home_keyboard_script_passes_headless_on_a_content_folder_of_three_visits()
    {
        using var home = new HomeScreen.HomeHarness();
        var runner = new ScriptRunner(ScriptParser.Parse(Script("keys-home.txt", home.App.Folder)), "keys-home.txt");
        runner.Install(home.Engine);
        home.App.Host.StepUntil(() => home.Engine.Application.QuitRequested, 3000);

        Assert.Null(runner.Failure);
        Assert.Equal(0, home.Engine.Application.ExitCode);
        Assert.Equal(AppScenes.Vuforia, home.SceneName);
        Assert.Empty(home.Engine.Errors);
    }

    [Theory]
    [InlineData("keys-visit.txt", false)]
    [InlineData("keys-spheres.txt", true)]
    [InlineData("keys-vuforia.txt", false)]
    public void A_keyboard_script_from_home_passes_headless(string name, bool groupAUnlocked)
    {
        var folder = groupAUnlocked ? SpheresScriptTests.Prepare(content) : Ar.VuforiaScriptTests.Prepare(content);
        using var app = new AppHarness(folder);
        HeadlessRun.FromHome(app, Script(name, folder), name, maxFrames: 8000);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
