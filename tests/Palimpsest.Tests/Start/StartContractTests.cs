using Palimpsest.App;
using Palimpsest.Platform.Scenes;
using Palimpsest.Start;

namespace Palimpsest.Tests.Start;

/// <summary>The Start controller finds every widget of its scene, and says which one is missing when the scene lacks it.</summary>
public sealed class StartContractTests : IDisposable
{
    private readonly AppHarness app = new();

    public StartContractTests() => Palimpsest.Content.APIWrapper.HOST = ClosedPort.ApiUrl;

    public void Dispose() => app.Dispose();

    private List<string> ContractLines() => app.Engine.Log.Lines.Where(l => l.StartsWith(SceneContract.MissingPrefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_start_scene_as_built_has_every_widget_the_controller_looks_for()
    {
        app.Load(AppScenes.Start);
        app.Step(3);

        Assert.Empty(ContractLines());
        Assert.NotNull(SceneObject.Find("DLC Manager")!.GetComponent<DLCManager>()!.SearchStatus);
        Assert.True(app.Engine.Application.AutorotateToLandscapeLeft);
        Assert.True(app.Engine.Application.AutorotateToLandscapeRight);
    }

    [Fact]
    public void Creating_the_controller_releases_what_nothing_uses_any_more()
    {
        var stray = new Palimpsest.Platform.Rendering.Texture(2, 2, "left by an earlier scene");

        app.Load(AppScenes.Start);

        Assert.True(stray.IsDestroyed);
    }

    [Fact]
    public void Outside_the_start_scene_the_controller_looks_for_nothing_and_asks_for_nothing()
    {
        app.Load(AppScenes.Vuforia);
        app.Step();

        var manager = DLCManager.Instance;
        app.Step(10);

        Assert.Null(manager.Loader);
        Assert.Empty(ContractLines());
        Assert.DoesNotContain(app.Engine.Log.Lines, l => l.StartsWith("Getting data from API", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Canvas/Loader", "Canvas/Loader")]
    [InlineData("Canvas/Loader/Buttons", "Canvas/Loader/#2")]
    [InlineData("Canvas/Loader/Buttons/Retry", "Canvas/Loader/Buttons/#2")]
    [InlineData("Canvas/Loader/Progress Bar/Background", "Canvas/Loader/Progress Bar/Background/Bar")]
    [InlineData("Canvas/Status", "Canvas/Status")]
    public void A_widget_missing_from_the_scene_is_one_line_naming_it_and_the_screen_still_runs(string removed, string path)
    {
        app.Engine.Scenes.Register(AppScenes.Start, scene =>
        {
            StartScene.Build(scene);
            SceneObject.DestroyImmediate(SceneObject.Find(removed)!);
        });
        app.Load(AppScenes.Start);
        app.Step(120);

        var line = Assert.Single(ContractLines());
        Assert.StartsWith("Scene contract broken: scene \"Start\" has ", line);
        Assert.Contains("\"" + path + "\"", line);
        Assert.Contains("DLCManager", line);
        Assert.Empty(app.Engine.Errors);
    }
}
