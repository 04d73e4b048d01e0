using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Palimpsest.App;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Web;
using Palimpsest.Start;
using Palimpsest.Tests.Content;
using static Palimpsest.Tests.Content.ContentRun;
using WebRequest = Palimpsest.Platform.Web.WebRequest;

namespace Palimpsest.Tests.Start;

/// <summary>The Start screen when the server is slow or silent, when the new local copy cannot be written, and with bad local data.</summary>
public class StartScreenFaultTests : IAsyncLifetime
{
    private static readonly WebOptions Web = new() { StallTimeout = TimeSpan.FromMinutes(5) };
    // Short only where the silent server is the point: elsewhere a busy machine must not turn a slow connection into a failure.
    private static readonly WebOptions DeafWeb = Web with { ConnectTimeout = TimeSpan.FromMilliseconds(500) };
    private readonly CultureInfo cultureBefore = CultureInfo.CurrentCulture;
    // Listening, so connections are made, but never accepting: a request goes out and no answer ever begins.
    private readonly TcpListener deaf = new(IPAddress.Loopback, 0);
    private TestPack pack = null!;
    private ContentRun run = null!;

    public Task InitializeAsync()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        deaf.Start(backlog: 4);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        CultureInfo.CurrentCulture = cultureBefore;
        deaf.Stop();
        run?.Dispose();
        if (pack is not null) await pack.DisposeAsync();
    }

    private string DeafHost => $"http://127.0.0.1:{((IPEndPoint)deaf.LocalEndpoint).Port}/api/";

    private async Task Serve(JsonNode manifest)
    {
        pack = await TestPack.StartAsync(manifest);
        run = new ContentRun(pack.BaseUrl, web: Web);
    }

    private static float Darkness => Palimpsest.App.FadeBuilder.Darkness(SceneObject.Find(SceneFader.Path)!);

    private void DownloadAndReachHome()
    {
        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no offer");
        Press(DownloadButton);
        Assert.True(run.StepUntilScene(AppScenes.Home), "Home was not reached; log:\n" + string.Join("\n", run.Log));
    }

    [Fact]
    public async Task While_the_manifest_is_slow_the_scene_fades_in_with_the_title_and_a_status_line_then_offers_without_going_dark_again()
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        pack.Fault(TestPack.ManifestPath, ServerFault.HoldBeforeBody);
        run.Start();
        run.App.Step(30);
        Assert.False(Shown(DLCManager.StatusPath), "a quick answer would flash the screen");
        Assert.Equal(1f, Darkness);

        Assert.True(run.StepUntil(() => Shown(DLCManager.StatusPath)), "no status line while the manifest was awaited");
        Assert.Equal("Recherche de nouveaux contenus...", run.App.Engine.Scenes.Find(DLCManager.StatusPath)!.GetComponent<Platform.UI.Text>()!.Value);
        Assert.True(Shown("Canvas/Title"));
        Assert.False(Shown("Canvas/Loader"));
        Assert.True(run.StepUntil(() => Darkness < 0.01f), "the scene did not fade in");

        pack.Release(TestPack.ManifestPath);
        Assert.True(run.StepUntil(() => Shown(DownloadButton)));
        Assert.False(Shown(DLCManager.StatusPath));
        Assert.True(Darkness < 0.01f, "the offer faded in again from dark");
        Assert.Equal("De nouveaux contenus sont disponibles... (2 Mo)", Message);
    }

    [Fact]
    public async Task A_server_that_never_answers_gives_the_failure_and_retry_after_the_connect_limit_on_a_first_start()
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        run.Host = DeafHost;
        run.Web = DeafWeb;
        run.Start();

        Assert.True(run.StepUntil(() => Shown(DLCManager.StatusPath)));
        Assert.True(run.StepUntil(() => Shown(RetryButton)), "still waiting although the stall limit is minutes away");
        Assert.Equal("Erreur de connexion réseau. Veuillez réessayer ultérieurement.", Message);
        Assert.False(Shown(DLCManager.StatusPath));
        Assert.Contains("Error requesting sphere groups data", run.Log);
    }

    [Fact]
    public async Task A_server_that_never_answers_opens_home_after_the_connect_limit_when_content_is_on_the_device()
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        run.Start();
        DownloadAndReachHome();
        run.Host = DeafHost;
        run.Web = DeafWeb;

        run.Relaunch();

        var statusShown = false;
        Assert.True(run.StepUntil(() =>
        {
            statusShown |= run.Scene == AppScenes.Start && Shown(DLCManager.StatusPath);
            return run.Scene == AppScenes.Home;
        }), "Home did not open within the connect limit");
        Assert.True(statusShown, "the screen said nothing while it waited");
    }

    [Fact]
    public async Task A_local_copy_that_cannot_be_written_is_its_own_failure_with_retry_and_no_fade_and_a_retry_then_finishes()
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)));
        // A folder in the way makes the replacement of "DLCData.json" fail as a full disk or a locked file would.
        Directory.CreateDirectory(Path.Combine(run.LocalCopyPath, "in the way"));
        Press(DownloadButton);

        Assert.True(run.StepUntil(() => Shown(RetryButton)), "the failed write was not shown");
        Assert.Equal("Les contenus n'ont pas pu être enregistrés : le disque est plein ou protégé en écriture. Libérez de la place, puis réessayez.", Message);
        Assert.False(Shown(DownloadButton));
        Assert.False(Shown(LaterButton));
        Assert.False(Shown("Canvas/Loader/Progress Bar"));
        Assert.Single(run.Log, l => l.StartsWith("The new DLCData.json could not be saved in ", StringComparison.Ordinal));
        run.App.Step(60);
        Assert.Equal(AppScenes.Start, run.Scene);
        Assert.False(run.Manager.fadeOutStarted);
        Assert.True(Shown(RetryButton));
        Assert.Single(run.Log, l => l.StartsWith("The new DLCData.json could not be saved in ", StringComparison.Ordinal));

        Directory.Delete(run.LocalCopyPath, recursive: true);
        Press(RetryButton);
        Assert.True(run.StepUntilScene(AppScenes.Home));
        Assert.True(JsonNode.Parse(File.ReadAllText(run.LocalCopyPath)).IsObject);
    }

    [Fact]
    public async Task A_due_entry_without_a_link_fails_its_download_as_a_malformed_url_on_the_failure_path()
    {
        var manifest = ManifestFixture.Small(1, withVisit: false);
        ManifestFixture.Sphere(manifest, 0, 0).Remove("texture");
        await Serve(manifest);
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)));
        Assert.Null(run.Manager.downloadList[0].downloadLink);
        Press(DownloadButton);

        Assert.True(run.StepUntil(() => Shown(RetryButton)));
        Assert.Contains("Malformed URL", run.Log);
        Assert.Equal("Erreur de connexion réseau. Veuillez réessayer ultérieurement.", Message);
        Assert.Equal(0f, run.Manager.downloadProgress);
        Assert.False(File.Exists(run.LocalCopyPath));
        Assert.Empty(run.App.Engine.Errors);
    }

    [Theory]
    [InlineData("{\"sphereGroups\":[", "DLCData.json could not be read")]
    [InlineData("[1, 2]", "DLCData.json holds no JSON object; it counts as no local copy")]
    public async Task Offline_with_an_unreadable_local_copy_shows_the_failure_with_retry_and_never_opens_home(string text, string line)
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        await pack.StopServerAsync();
        Directory.CreateDirectory(run.ContentFolder);
        File.WriteAllText(run.LocalCopyPath, text);
        run.Start();

        var homeOpened = false;
        Assert.True(run.StepUntil(() =>
        {
            homeOpened |= run.Scene == AppScenes.Home;
            return Shown(RetryButton);
        }));
        Assert.False(homeOpened);
        Assert.Equal("Erreur de connexion réseau. Veuillez réessayer ultérieurement.", Message);
        Assert.Contains(run.Log, l => l.Contains(line, StringComparison.Ordinal));
        Assert.Contains("Error requesting sphere groups data", run.Log);
        Assert.Empty(run.App.Engine.Errors);
    }

    [Fact]
    public async Task A_start_removes_the_files_a_killed_run_left_half_written()
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        run.Start();
        DownloadAndReachHome();
        var leftover = Palimpsest.Platform.Storage.FileSystem.TemporaryPathFor(
            Path.Combine(run.ContentFolder, "SphereGroups/A/Spheres/0.jpg"), Palimpsest.Platform.Storage.FileSystem.DownloadSuffix);
        File.WriteAllText(leftover, "half a panorama");

        run.Relaunch();

        Assert.True(run.StepUntilScene(AppScenes.Home));
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(Path.Combine(run.ContentFolder, "SphereGroups/A/Spheres/0.jpg")));
    }

    [Fact]
    public async Task Downloading_hides_the_offer_buttons_and_shows_the_bar_and_the_message()
    {
        await Serve(ManifestFixture.Small(1, withVisit: false, changed: 2));
        Directory.CreateDirectory(run.ContentFolder);
        File.WriteAllText(run.LocalCopyPath, ManifestFixture.Small(1, withVisit: false, changed: 1).ToJson());
        pack.Fault("/files/A0.jpg", ServerFault.HoldBeforeBody);
        run.Start();
        Assert.True(run.StepUntil(() => Shown(LaterButton)));

        Press(DownloadButton);
        run.App.Step(3);

        Assert.False(Shown(DownloadButton));
        Assert.False(Shown(LaterButton));
        Assert.True(Shown("Canvas/Loader/Progress Bar"));
        Assert.Equal("Mise à jour des contenus...", Message);
        pack.Release("/files/A0.jpg");
        Assert.True(run.StepUntilScene(AppScenes.Home));
    }

    [Fact]
    public async Task A_planned_path_that_leads_out_of_the_content_folder_is_refused_on_the_failure_path()
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)));
        run.Manager.downloadList[0].filePath = "../escape.jpg";
        Press(DownloadButton);

        Assert.True(run.StepUntil(() => Shown(RetryButton)));
        Assert.Contains("Refused to write outside the content folder: ../escape.jpg", run.Log);
        Assert.False(File.Exists(Path.Combine(run.App.DataDir, "escape.jpg")));
        Assert.Equal(0f, run.Manager.downloadProgress);
        Assert.Empty(run.App.Engine.Errors);
    }

    [Fact]
    public async Task A_marker_past_the_prepared_folders_gets_its_folder_when_its_pictures_arrive()
    {
        var manifest = ManifestFixture.Small(0, withVisit: false);
        var markers = JsonNode.Array();
        for (var m = 0; m < 5; m++) markers.Add(ManifestFixture.Marker("M" + m, 0, 0.1f, 1));
        markers.Add(ManifestFixture.Marker("M5", 1, 0.1f, 1));
        ManifestFixture.Sphere(manifest, 0, 0)["markers"] = markers;
        await Serve(manifest);
        run.Start();

        DownloadAndReachHome();

        Assert.True(File.Exists(Path.Combine(run.ContentFolder, "SphereGroups/A/Spheres/S0/Markers/5/0.jpg")));
    }

    [Fact]
    public async Task The_status_of_a_request_that_failed_stays_hidden_while_a_quick_retry_is_answered()
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        await pack.StopServerAsync();
        run.Start();
        Assert.True(run.StepUntil(() => Shown(RetryButton)));
        var frames = () => run.App.Engine.Scenes.ActiveScene.FramesRun;
        Assert.True(frames() < 40, "the refused connection took too long for this test");
        await pack.StartServerAsync();
        pack.Fault(TestPack.ManifestPath, ServerFault.HoldBeforeBody);
        run.App.Step(40 - frames());

        Press(RetryButton);
        run.App.Step(40); // one second after the first request, two thirds of one after the retry

        Assert.False(Shown(DLCManager.StatusPath));
        Assert.True(run.StepUntil(() => Shown(DLCManager.StatusPath)));
        pack.Release(TestPack.ManifestPath);
        Assert.True(run.StepUntilScene(AppScenes.Home));
    }
}
