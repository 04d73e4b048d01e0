using System.Globalization;
using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Start;
using Palimpsest.Tests.Content;
using Palimpsest.Tour;
using static Palimpsest.Tests.Content.ContentRun;

namespace Palimpsest.Tests.Start;

/// <summary>The first run: the Start screen shows while the sample pack is generated off the main thread at a small width.</summary>
public sealed class FirstRunPreparationTests : IAsyncLifetime
{
    private const int Width = 64;
    private readonly ContentRun run = new(ClosedPort.ApiUrl); // replaced by the embedded server once it runs
    private EmbeddedServerStartup? startup;

    private string Cache => Path.Combine(run.App.Folder, "cache");
    private static string Status => SceneObject.Find(DLCManager.StatusPath)!.GetComponent<Text>()!.Value;
    private static float Darkness => FadeBuilder.Darkness(SceneObject.Find(SceneFader.Path)!);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (startup is not null) await startup.DisposeAsync();
        run.Dispose();
    }

    private void Begin() => startup = EmbeddedServerStartup.Begin(run.App.Engine, Cache, Width);

    [Fact]
    public void The_screen_counts_the_generation_then_asks_the_server_and_offers_the_whole_pack()
    {
        Begin();
        run.Start();
        var lines = new List<string>();
        Assert.True(run.StepUntil(() =>
        {
            if (Shown(DLCManager.StatusPath) && (lines.Count == 0 || lines[^1] != Status)) lines.Add(Status);
            return Shown(DownloadButton);
        }), "no offer; log:\n" + string.Join("\n", run.Log));

        Assert.NotEmpty(lines);
        var total = SamplePack.StepCount;
        Assert.All(lines, l => Assert.Matches($"^Préparation du contenu d'exemple… \\d+ / {total}$", l));
        var counts = lines.Select(l => int.Parse(l.Split(' ')[^3], CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(counts.Order(), counts);
        Assert.True(counts[0] < total, "the line came up only once the pack was done");

        Assert.StartsWith(DLCManager.OfferMessagePrefix, Message);
        Assert.False(Shown(DLCManager.StatusPath));
        Assert.False(Shown(LaterButton));
        Assert.True(Darkness < 1f, "the scene stayed dark");
        // the update asked the embedded server, and only once it was running
        var log = run.Log.ToList();
        var serving = log.FindIndex(l => l.StartsWith("Embedded content server on http://127.0.0.1:", StringComparison.Ordinal));
        var asking = log.FindIndex(l => l.StartsWith("Getting data from API : " + startup!.Server!.Origin, StringComparison.Ordinal));
        Assert.True(serving >= 0 && asking > serving, string.Join("\n", log));
        Assert.True(File.Exists(Path.Combine(EmbeddedContentServer.SamplePackFolder(Cache), "manifest.json")));
    }

    [Fact]
    public void With_the_pack_already_made_no_preparing_line_comes_up_before_the_offer()
    {
        EmbeddedContentServer.EnsureSamplePack(Cache, _ => { }, Width);
        Begin();
        run.Start();
        var preparingShown = false;
        Assert.True(run.StepUntil(() =>
        {
            preparingShown |= Shown(DLCManager.StatusPath) && Status.StartsWith(DLCManager.PreparingMessage, StringComparison.Ordinal);
            return Shown(DownloadButton);
        }), "no offer; log:\n" + string.Join("\n", run.Log));
        Assert.False(preparingShown);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_generation_that_fails_is_logged_and_said_in_french_or_opens_home_with_content_on_the_device(bool localCopy,
        bool failedBeforeTheScene)
    {
        // a file where the generation writes its partial folder: the disk refuses the pack
        Directory.CreateDirectory(Cache);
        File.WriteAllText(EmbeddedContentServer.SamplePackFolder(Cache) + ".partial-" + Environment.ProcessId, "");
        if (localCopy)
        {
            Directory.CreateDirectory(run.ContentFolder);
            File.WriteAllText(run.LocalCopyPath, ManifestFixture.Small(1, withVisit: false).ToJson());
        }
        Begin();
        if (failedBeforeTheScene) startup!.WaitUntilSettled();
        run.Start();

        if (localCopy)
        {
            Assert.True(run.StepUntilScene(AppScenes.Home), "Home did not open; log:\n" + string.Join("\n", run.Log));
        }
        else
        {
            Assert.True(run.StepUntil(() => Shown("Canvas/Loader")), "nothing was said; log:\n" + string.Join("\n", run.Log));
            run.App.Step(60);
            Assert.Equal(AppScenes.Start, run.Scene);
            Assert.Equal("Le contenu d'exemple n'a pas pu être préparé. La cause est notée dans le journal.", Message);
            Assert.False(Shown(DownloadButton));
            Assert.False(Shown(LaterButton));
            Assert.False(Shown(RetryButton));
            Assert.False(Shown("Canvas/Loader/Progress Bar"));
            Assert.False(Shown(DLCManager.StatusPath));
            Assert.True(Darkness < 0.01f, "the message is behind the fader");
        }
        Assert.Contains(run.Log, l => l.StartsWith("The sample content could not be prepared: DirectoryNotFoundException: ", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Log, l => l.StartsWith("Getting data from API", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_server_stops_with_the_run()
    {
        EmbeddedContentServer.EnsureSamplePack(Cache, _ => { }, Width);
        Begin();
        startup!.WaitUntilSettled();
        var port = new Uri(startup.Server!.Origin).Port;
        await startup.DisposeAsync();
        startup = null;

        using var client = new System.Net.Sockets.TcpClient();
        await Assert.ThrowsAnyAsync<System.Net.Sockets.SocketException>(() => client.ConnectAsync("127.0.0.1", port));
    }

    [Fact]
    public async Task A_run_that_ends_during_the_generation_leaves_no_pack_behind()
    {
        Begin();
        run.Start();
        Assert.True(run.StepUntil(() => startup!.Generating));
        await startup!.DisposeAsync();
        startup = null;

        Assert.Empty(Directory.EnumerateFileSystemEntries(Cache, "sample-pack-*"));
    }
}
