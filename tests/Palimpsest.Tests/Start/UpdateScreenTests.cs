using System.Globalization;
using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Web;
using Palimpsest.Start;
using Palimpsest.Tests.Content;
using static Palimpsest.Tests.Content.ContentRun;

namespace Palimpsest.Tests.Start;

public class UpdateScreenTests : IAsyncLifetime
{
    // For the stalled file of the fault table only: a first answer on a loaded machine can take longer than this.
    private static readonly TimeSpan ShortStall = TimeSpan.FromSeconds(2);
    private readonly CultureInfo cultureBefore = CultureInfo.CurrentCulture;
    private TestPack pack = null!;
    private ContentRun run = null!;

    public Task InitializeAsync()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        CultureInfo.CurrentCulture = cultureBefore;
        run?.Dispose();
        if (pack is not null) await pack.DisposeAsync();
    }

    private async Task Serve(JsonNode manifest, int fileBytes = 2048)
    {
        pack = await TestPack.StartAsync(manifest, fileBytes);
        run = new ContentRun(pack.BaseUrl);
    }

    private static readonly string[] FiveFiles =
    [
        "SphereGroups/A/Spheres/0.jpg", "SphereGroups/A/Spheres/S0/Markers/0/0.jpg", "SphereGroups/A/Spheres/S0/Markers/0/1.jpg",
        "Visits/Davarod/0.png", "Visits/Davarod/assetBundle.dlc",
    ];

    private static string Label(string path) =>
        Palimpsest.Platform.Scenes.SceneObject.Find(path)!.GetComponent<Palimpsest.Platform.UI.Text>()!.Value;

    private string Content(string relative) => Path.Combine(run.ContentFolder, relative);

    private void DownloadAndReachHome()
    {
        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no offer");
        Press(DownloadButton);
        Assert.True(run.StepUntilScene(AppScenes.Home), "Home was not reached; log:\n" + string.Join("\n", run.Log));
    }

    [Fact]
    public async Task First_start_online_offers_everything_without_later_then_downloads_writes_the_local_copy_and_fades_home()
    {
        await Serve(ManifestFixture.Manifest());
        run.Start();

        Assert.True(run.StepUntil(() => Shown("Canvas/Loader")));
        Assert.Equal("De nouveaux contenus sont disponibles... (14 Mo)", Message);
        Assert.True(Shown(DownloadButton));
        Assert.False(Shown(LaterButton));
        Assert.False(Shown(RetryButton));
        Assert.False(Shown("Canvas/Loader/Progress Bar"));
        Assert.Equal(0f, run.Manager.ProgressBarRect!.RectWidth);
        run.App.Step(90);
        Assert.False(Shown(DLCManager.StatusPath), "the status of an answered request came up over the offer");

        Press(DownloadButton);
        run.App.Step();
        Assert.Equal("Mise à jour des contenus...", Message);
        Assert.True(Shown("Canvas/Loader/Progress Bar"));
        Assert.False(Shown(DownloadButton));
        Assert.True(run.StepUntilScene(AppScenes.Home));

        foreach (var file in ManifestFixture.AllFiles())
            Assert.Equal(TestPack.Bytes(LinkOf(file), 2048), File.ReadAllBytes(Content(file)));
        var local = JsonNode.Parse(File.ReadAllText(run.LocalCopyPath));
        Assert.Equal("/Visits/Davarod/assetBundle.dlc", local["visits"][0]["assetBundle"].Text);
        Assert.Equal("/SphereGroups/B/Spheres/S1/Markers/2/1.jpg", ManifestFixture.Sphere(local, 1, 1)["markers"][2]["images"][1].Text);
        Assert.DoesNotContain("http", local.ToJson());
        Assert.Empty(run.PartialFiles());
    }

    // The pack file behind a planned path of the fixture, by the fixture's naming.
    private static string LinkOf(string planned)
    {
        var parts = planned.Split('/');
        if (parts[0] == "Visits")
            return parts[2] switch { "0.png" => parts[1] + ".png", "assetBundle.dlc" => parts[1] + ".glb", _ => $"{parts[1]}m0i{parts[4][0]}.jpg" };
        if (parts.Length == 4) return parts[1] + parts[3][0] + ".jpg";
        return $"{parts[1]}{parts[3][1]}m{parts[5]}i{parts[6][0]}.jpg";
    }

    [Fact]
    public async Task A_second_start_with_nothing_due_opens_home_at_once_and_leaves_the_local_copy()
    {
        await Serve(ManifestFixture.Manifest());
        run.Start();
        DownloadAndReachHome();
        var before = File.ReadAllBytes(run.LocalCopyPath);
        var written = File.GetLastWriteTimeUtc(run.LocalCopyPath);

        run.Relaunch();

        var panelShown = false;
        Assert.True(run.StepUntil(() =>
        {
            panelShown |= run.Scene == AppScenes.Start && Shown("Canvas/Loader");
            return run.Scene == AppScenes.Home;
        }));
        Assert.False(panelShown, "the update panel was shown with nothing due");
        Assert.Equal(before, File.ReadAllBytes(run.LocalCopyPath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(run.LocalCopyPath));
    }

    [Fact]
    public async Task Offline_with_content_on_the_device_opens_home_at_once()
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        run.Start();
        DownloadAndReachHome();
        await pack.StopServerAsync();

        run.Relaunch();

        Assert.True(run.StepUntil(() => run.Scene == AppScenes.Home));
        Assert.True(File.Exists(run.LocalCopyPath));
    }

    [Fact]
    public async Task First_start_offline_shows_the_failure_with_retry_only_and_retry_downloads_once_the_server_answers()
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        await pack.StopServerAsync();
        run.Start();

        Assert.True(run.StepUntil(() => Shown(RetryButton)));
        Assert.Equal("Erreur de connexion réseau. Veuillez réessayer ultérieurement.", Message);
        Assert.False(Shown(DownloadButton));
        Assert.False(Shown(LaterButton));
        Assert.Contains("Error requesting sphere groups data", run.Log);

        await pack.StartServerAsync();
        Press(RetryButton);
        Assert.False(Shown(RetryButton));
        Assert.True(run.StepUntil(() => Message == "Mise à jour des contenus..."), "the retry did not download at once");
        Assert.True(run.StepUntilScene(AppScenes.Home));
        Assert.True(File.Exists(Content("SphereGroups/A/Spheres/S0/Markers/0/0.jpg")));
    }

    public static TheoryData<ServerFault> DownloadFaults =>
        [ServerFault.Status500Html, ServerFault.TruncatedBody, ServerFault.ConnectionReset, ServerFault.Stall];

    [Theory]
    [MemberData(nameof(DownloadFaults))]
    public async Task A_failing_third_file_of_five_stops_the_update_keeps_the_local_copy_and_a_retry_plans_by_revision(ServerFault fault)
    {
        await Serve(ManifestFixture.Small(2, withVisit: true, changed: 2));
        Directory.CreateDirectory(run.ContentFolder);
        var previous = ManifestFixture.Small(2, withVisit: true, changed: 1).ToJson();
        File.WriteAllText(run.LocalCopyPath, previous);
        File.WriteAllText(Content("stale.txt"), "left from an older update");
        pack.Fault("/files/Mi1.jpg", fault);
        run.Start();

        Assert.True(run.StepUntil(() => Shown(LaterButton)), "the offer with a local copy shows the later button");
        if (fault == ServerFault.Stall) run.Web = run.Web with { StallTimeout = ShortStall };
        Press(DownloadButton);
        Assert.True(run.StepUntil(() => Shown(RetryButton)), "the failure was not shown");

        Assert.True(File.Exists(Content(FiveFiles[0])));
        Assert.True(File.Exists(Content(FiveFiles[1])));
        Assert.All(FiveFiles[2..], f => Assert.False(File.Exists(Content(f)), f));
        Assert.Empty(run.PartialFiles());
        Assert.Equal(previous, File.ReadAllText(run.LocalCopyPath));
        Assert.Equal("Erreur de connexion réseau. Veuillez réessayer ultérieurement.", Message);
        Assert.False(Shown(DownloadButton));
        Assert.False(Shown(LaterButton));
        Assert.Equal(2f, run.Manager.downloadProgress);
        // Give a run that went on after the failure the time to ask for the next files.
        for (var i = 0; i < 30; i++)
        {
            run.App.Step();
            Thread.Sleep(5);
        }
        Assert.DoesNotContain("/files/Davarod.png", pack.Requests);
        Assert.All(FiveFiles[2..], f => Assert.False(File.Exists(Content(f)), f));

        pack.ClearFaults();
        Press(RetryButton);
        Assert.True(run.StepUntilScene(AppScenes.Home));
        Assert.True(File.Exists(Content("stale.txt")), "a file of the content folder was deleted");
        Assert.All(FiveFiles, f => Assert.True(File.Exists(Content(f)), f));
        Assert.Equal(5, run.Manager.downloadList.Count);
        Assert.Equal(2, JsonNode.Parse(File.ReadAllText(run.LocalCopyPath))["visits"][0]["changed"].AsInt);
    }

    [Fact]
    public async Task An_unsafe_title_is_skipped_with_one_line_and_the_rest_of_the_update_goes_on()
    {
        var manifest = ManifestFixture.Manifest();
        manifest["sphereGroups"][1]["title"] = "../../escape";
        await Serve(manifest);
        run.Start();

        DownloadAndReachHome();

        Assert.Single(run.Log, l => l.Contains("unsafe title \"../../escape\"", StringComparison.Ordinal));
        Assert.True(File.Exists(Content("SphereGroups/A/Spheres/1.jpg")));
        var outside = Directory.EnumerateFileSystemEntries(run.App.Folder, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(run.ContentFolder, StringComparison.Ordinal));
        Assert.DoesNotContain(outside, p => p.Contains("escape", StringComparison.Ordinal) || p.Contains("Spheres", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_later_button_fades_home_and_leaves_the_local_copy_unchanged()
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        run.Start();
        DownloadAndReachHome();
        var before = File.ReadAllBytes(run.LocalCopyPath);
        pack.WriteManifest(ManifestFixture.Small(1, withVisit: false, changed: 2));

        run.Relaunch();
        Assert.True(run.StepUntil(() => Shown(LaterButton)));
        Assert.Equal("De nouveaux contenus sont disponibles... (2 Mo)", Message);
        Press(LaterButton);

        Assert.True(run.StepUntilScene(AppScenes.Home));
        Assert.Equal(before, File.ReadAllBytes(run.LocalCopyPath));
    }

    [Fact]
    public async Task An_unreadable_local_copy_counts_as_none()
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        Directory.CreateDirectory(run.ContentFolder);
        File.WriteAllText(run.LocalCopyPath, "{\"sphereGroups\":[");
        run.Start();

        Assert.True(run.StepUntil(() => Shown(DownloadButton)));
        Assert.False(Shown(LaterButton));
        Assert.Contains(run.Log, l => l.Contains("DLCData.json could not be read", StringComparison.Ordinal) && l.EndsWith("it counts as no local copy", StringComparison.Ordinal));
        Assert.Equal(2, run.Manager.downloadList.Count);
    }

    [Fact]
    public async Task With_four_files_the_bar_stands_at_each_boundary_where_the_formula_puts_it()
    {
        await Serve(ManifestFixture.Small(3, withVisit: false));
        var paths = new[] { "/files/A0.jpg", "/files/Mi0.jpg", "/files/Mi1.jpg", "/files/Mi2.jpg" };
        foreach (var path in paths) pack.Fault(path, ServerFault.HoldBeforeBody);
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)));
        Press(DownloadButton);

        var bar = run.Manager.ProgressBarRect!;
        for (var done = 0; done < 4; done++)
        {
            var expected = done / 3f * 360f;
            Assert.True(run.StepUntil(() => run.Manager.downloadProgress == done && pack.Requests.Contains(paths[done])));
            run.App.Step();
            Assert.Equal(expected, bar.RectWidth, 3);
            Assert.Equal($"{done} / 4 fichiers · 0,0 / 2,0 Mo", Label("Canvas/Loader/Progress Bar/Detail"));
            Assert.Equal("0\u00A0%", Label("Canvas/Loader/Progress Bar/Percent"));
            Assert.False(run.Manager.fadeOutStarted);
            pack.Release(paths[done]);
        }
        Assert.True(run.StepUntil(() => run.Manager.fadeOutStarted));
        Assert.Equal(360f, bar.RectWidth, 3);
        Assert.True(File.Exists(run.LocalCopyPath));
    }

    [Fact]
    public async Task With_one_file_the_bar_follows_its_bytes()
    {
        var manifest = ManifestFixture.Small(0, withVisit: false);
        ManifestFixture.Sphere(manifest, 0, 0)["markers"] = JsonNode.Array();
        await Serve(manifest, fileBytes: 100_000);
        pack.Fault("/files/A0.jpg", ServerFault.HoldHalfway);
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)));
        Press(DownloadButton);

        var bar = run.Manager.ProgressBarRect!;
        // The half that was sent may reach the app over several frames; the bar stops at half and stays there.
        Assert.True(run.StepUntil(() => bar.RectWidth >= 180f - 0.001f));
        run.App.Step();
        Assert.Equal(180f, bar.RectWidth, 3);

        pack.Release("/files/A0.jpg");
        // The frame that first sees the finished transfer, before the task counts it, must not draw the bar back to empty.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Content("SphereGroups/A/Spheres/0.jpg")), TimeSpan.FromSeconds(20)));
        Thread.Sleep(20);
        run.App.Step();
        Assert.Equal(360f, bar.RectWidth, 3);
        Assert.True(run.StepUntilScene(AppScenes.Home));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_controllers_own_lines_are_written_only_in_debug(bool debug)
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        run.Resume();
        DLCManager.debug = debug;
        run.Start();
        DownloadAndReachHome();

        string[] lines = ["DLCManager : Updating sphere S0", "DLCManager : Download size = 2Mb", "DLCManager : Updating DLCData.json"];
        if (debug)
        {
            Assert.All(lines, l => Assert.Contains(l, run.Log));
            // A frame's progress line; which count the first frame sees depends on how soon the transfers end
            Assert.Contains(run.Log, l => l is "DLCManager : 0 < 2" or "DLCManager : 1 < 2" or "DLCManager : 2 < 2");
        }
        else Assert.DoesNotContain(run.Log, l => l.StartsWith("DLCManager : ", StringComparison.Ordinal));
    }
}
