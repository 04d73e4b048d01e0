using System.Collections.Concurrent;
using Palimpsest.App;
using Palimpsest.ContentServer;
using Palimpsest.HomeScreen;
using Palimpsest.Pack.Authoring;
using Palimpsest.Platform.Scenes;
using Palimpsest.Start;
using Palimpsest.Tests.Content;
using Palimpsest.Tests.Pack.Authoring;
using Palimpsest.Tour;

namespace Palimpsest.Tests.Authoring;

/// <summary>The example folder built into a pack, served by the content server on 127.0.0.1, and taken in by the app's update.</summary>
public sealed class BuiltPackUpdateTests : IAsyncLifetime
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "palimpsest-built", Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<string> requests = new();
    private RunningContentServer? server;
    private ContentRun? run;

    private string Source => Path.Combine(root, "place");
    private string Pack => Path.Combine(root, "pack");

    public async Task InitializeAsync()
    {
        ExamplePack.Write(SamplePack.Generate(Path.Combine(root, "sample"), ExamplePack.Width).Directory, Source);
        Assert.True(PackBuilder.Build(Source, Pack).Built);
        server = await ContentServerHost.StartAsync(Pack, fault: context =>
        {
            requests.Enqueue(context.Request.Path.Value ?? "");
            return Task.FromResult(false);
        });
        run = new ContentRun(server.Origin + "api/");
    }

    public async Task DisposeAsync()
    {
        run?.Dispose();
        if (server is not null) await server.DisposeAsync();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private void UpdateToHome()
    {
        Assert.True(run!.StepUntil(() => ContentRun.Shown(ContentRun.DownloadButton)), "no offer; log:\n" + string.Join("\n", run.Log));
        ContentRun.Press(ContentRun.DownloadButton);
        Assert.True(run.StepUntilScene(AppScenes.Home), "Home was not reached; log:\n" + string.Join("\n", run.Log));
    }

    private List<string> FileRequests() => requests.Where(p => p.StartsWith("/files/", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_app_installs_the_built_pack_and_home_lists_its_visits_with_their_models()
    {
        run!.Start();
        UpdateToHome();
        run.App.Step(5);

        var carousel = SceneObject.Find("Carousel")!.GetComponent<Carousel>()!;
        Assert.Equal(["La place au temps du bailli", "La place du Second Empire", "La place à la Belle Époque"],
            carousel.infos.Select(i => i.GetComponent<CarouselInfos>()!.Title!.Value));
        Assert.Equal(3, carousel.assets.Count(a => a is not null));
        Assert.Equal(PackRevisionTests.Links(Pack).Count, FileRequests().Count);
    }

    [Fact]
    public void After_one_panorama_changes_the_rebuild_raises_only_that_sphere_and_the_next_update_fetches_only_that_file()
    {
        run!.Start();
        UpdateToHome();
        var panorama = Path.Combine(Source, "photos", "B-1914.jpg");
        var redone = AuthorFolder.NoisyJpeg(ExamplePack.Width, ExamplePack.Width / 2, seed: 7);
        File.WriteAllBytes(panorama, redone);

        var rebuilt = PackBuilder.Build(Source, Pack);

        Assert.Equal(["/sphereGroups/1/spheres/1"], rebuilt.Raised);
        Assert.Equal(1, rebuilt.FilesWritten);
        while (requests.TryDequeue(out _)) { }
        run.Relaunch();
        UpdateToHome();
        Assert.Equal(["/files/spheres/B/1/r2/panorama.jpg"], FileRequests());
        Assert.Equal(redone, File.ReadAllBytes(Path.Combine(run.ContentFolder, "SphereGroups", "B", "Spheres", "1.jpg")));
        var local = Palimpsest.Platform.Json.JsonNode.Parse(File.ReadAllText(run.LocalCopyPath));
        Assert.Equal(2, local["sphereGroups"][1]["spheres"][1]["changed"].AsInt);
    }
}
