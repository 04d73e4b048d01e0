using System.Globalization;
using Palimpsest.App;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Web;
using Palimpsest.Start;
using Palimpsest.Tests.Content;
using static Palimpsest.Tests.Content.ContentRun;

namespace Palimpsest.Tests.Start;

/// <summary>Hostile manifests and files, and failed updates: the Start screen always says something and offers a way on, and
/// content already on the device is never lost.</summary>
public class UpdateFaultTests : IAsyncLifetime
{
    private const long MB = 1024 * 1024;
    private readonly CultureInfo cultureBefore = CultureInfo.CurrentCulture;
    private TestPack pack = null!;
    private ContentRun run = null!;
    private SmallDisk? disk;

    public Task InitializeAsync()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        CultureInfo.CurrentCulture = cultureBefore;
        run?.Dispose();
        disk?.Dispose();
        if (pack is not null) await pack.DisposeAsync();
    }

    private async Task Serve(JsonNode manifest, string? folder = null)
    {
        pack = await TestPack.StartAsync(manifest);
        run = new ContentRun(pack.BaseUrl, folder);
    }

    private string Content(string relative) => Path.Combine(run.ContentFolder, relative);

    private List<string> ContentFiles() =>
        Directory.EnumerateFiles(run.ContentFolder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(run.ContentFolder, f))
            .Where(f => f != "DLCData.json")
            .Order(StringComparer.Ordinal)
            .ToList();

    private string AllLog => string.Join("\n", run.Log);

    private void DownloadAndReachHome()
    {
        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no offer; log:\n" + AllLog);
        Press(DownloadButton);
        Assert.True(run.StepUntilScene(AppScenes.Home), "Home was not reached; log:\n" + AllLog);
    }

    private void DownloadAndFail()
    {
        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no offer; log:\n" + AllLog);
        Press(DownloadButton);
        Assert.True(run.StepUntil(() => Shown(RetryButton)), "the failure was not shown; log:\n" + AllLog);
    }

    // 256 bytes either way: ASCII, and half as many characters of two bytes each.
    public static TheoryData<string, string> LongTitles()
    {
        var data = new TheoryData<string, string>();
        foreach (var where in new[] { "sphere group", "sphere", "visit" })
        {
            data.Add(where, new string('x', 256));
            data.Add(where, new string('é', 128));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LongTitles))]
    public async Task A_title_too_long_for_a_file_name_is_skipped_with_one_line_and_the_rest_of_the_update_goes_on(string where, string title)
    {
        var manifest = ManifestFixture.Manifest();
        var (entry, skipped) = where switch
        {
            "sphere group" => (manifest["sphereGroups"][1], "SphereGroups/B/"),
            "sphere" => (ManifestFixture.Sphere(manifest, 1, 0), "SphereGroups/B/Spheres/"),
            _ => (manifest["visits"][1], "Visits/Duveza/"),
        };
        entry["title"] = title;
        await Serve(manifest);
        run.Start();

        DownloadAndReachHome();

        var line = Assert.Single(run.Log, l => l.StartsWith("Skipped the " + where + " at position", StringComparison.Ordinal));
        Assert.Contains("a title of 256 bytes is longer than a file name may be (255)", line);
        Assert.True(line.Length < 300, "the whole title was written out");
        var kept = ManifestFixture.AllFiles().Where(f => !f.StartsWith(skipped, StringComparison.Ordinal) || (where == "sphere" && f == "SphereGroups/B/Spheres/1.jpg"));
        Assert.All(kept, f => Assert.True(File.Exists(Content(f)), f));
        Assert.Empty(run.App.Engine.Errors);
    }

    [Fact]
    public async Task A_marker_folder_the_system_refuses_skips_that_sphere_s_markers_with_a_line_each_and_the_update_goes_on()
    {
        await Serve(ManifestFixture.Manifest());
        Directory.CreateDirectory(Content("SphereGroups/A/Spheres"));
        File.WriteAllText(Content("SphereGroups/A/Spheres/S0"), "a file where the sphere's folder goes");
        run.Start();

        DownloadAndReachHome();

        var lines = run.Log.Where(l => l.Contains("the system refuses its folders in SphereGroups/A/Spheres/S0/Markers", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Skipped the sphere marker at position 0 (\"A0m0\")", "Skipped the sphere marker at position 1 (\"A0m1\")",
            "Skipped the sphere marker at position 2 (\"A0m2\")"], lines.Select(l => l[..l.IndexOf(':')]));
        Assert.True(File.Exists(Content("SphereGroups/A/Spheres/0.jpg")));
        Assert.True(File.Exists(Content("SphereGroups/A/Spheres/S1/Markers/0/0.jpg")));
        var local = JsonNode.Parse(File.ReadAllText(run.LocalCopyPath));
        Assert.True(ManifestFixture.Sphere(local, 0, 0)["markers"][0]["images"][0].IsNull);
        Assert.Empty(run.App.Engine.Errors);
    }

    [Fact]
    public async Task A_file_whose_folder_the_system_refuses_fails_the_update_on_the_failure_path()
    {
        var manifest = ManifestFixture.Small(0, withVisit: false);
        manifest["sphereGroups"][0]["title"] = "G";
        ManifestFixture.Sphere(manifest, 0, 0)["markers"] = JsonNode.Array();
        await Serve(manifest);
        Directory.CreateDirectory(Content("SphereGroups"));
        File.WriteAllText(Content("SphereGroups/G"), "a file where the group's folder goes");
        run.Start();

        DownloadAndFail();

        Assert.Equal(DLCManager.FailureMessage, Message);
        Assert.Contains(run.Log, l => l.StartsWith("Could not make the folder of SphereGroups/G/Spheres/0.jpg: ", StringComparison.Ordinal));
        Assert.DoesNotContain("/files/A0.jpg", pack.Requests);
        Assert.Empty(run.App.Engine.Errors);
    }

    [Fact]
    public async Task A_content_folder_broken_while_the_answer_is_awaited_gives_a_message_and_a_way_on_and_the_retry_then_updates()
    {
        await Serve(ManifestFixture.Small(1, withVisit: false));
        pack.Fault(TestPack.ManifestPath, ServerFault.HoldBeforeBody);
        run.Start();
        run.App.Step();
        // Without a local copy the folder tree is made again before planning; a file in its way stops that.
        Directory.Delete(Content("SphereGroups"), recursive: true);
        File.WriteAllText(Content("SphereGroups"), "in the way");
        pack.Release(TestPack.ManifestPath);

        Assert.True(run.StepUntil(() => Shown(RetryButton)), "the screen stayed without a way on; log:\n" + AllLog);
        Assert.Equal(DLCManager.SaveFailureMessage, Message);
        Assert.False(Shown(DownloadButton));
        Assert.Empty(run.Manager.downloadList);
        Assert.Empty(run.App.Engine.Errors);
        Assert.True(run.StepUntil(() => FadeBuilder.Darkness(Platform.Scenes.SceneObject.Find(SceneFader.Path)!) < 0.01f), "the scene stayed dark");

        File.Delete(Content("SphereGroups"));
        pack.ClearFaults();
        Press(RetryButton);
        Assert.True(run.StepUntilScene(AppScenes.Home), "the retry did not update; log:\n" + AllLog);
    }

    [Fact]
    public async Task An_offline_start_after_a_failed_update_keeps_every_content_file_and_offers_later()
    {
        await Serve(ManifestFixture.Small(2, withVisit: true, changed: 1));
        run.Start();
        DownloadAndReachHome();
        var files = ContentFiles();
        var localCopy = File.ReadAllText(run.LocalCopyPath);
        pack.WriteManifest(ManifestFixture.Small(2, withVisit: true, changed: 2));
        pack.Fault("/files/Mi1.jpg", ServerFault.Status500Html);
        run.Relaunch();
        DownloadAndFail();
        Assert.Equal(localCopy, File.ReadAllText(run.LocalCopyPath));
        await pack.StopServerAsync();

        // Offline, the client answers with the cached manifest, whose revisions are newer than the local copy's.
        run.Relaunch();

        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no offer; log:\n" + AllLog);
        Assert.Contains("Network request failed, returning stale cached data", run.Log);
        Assert.True(Shown(LaterButton));
        Assert.Equal(files, ContentFiles());
        Press(LaterButton);
        Assert.True(run.StepUntilScene(AppScenes.Home));
        Assert.Equal(localCopy, File.ReadAllText(run.LocalCopyPath));
        Assert.Equal(files, ContentFiles());
    }

    [Theory]
    [InlineData("{\"sphereGroups\":[")]
    [InlineData("[]")]
    public async Task An_offline_start_with_a_corrupt_local_copy_keeps_every_content_file_even_when_its_download_fails(string corrupt)
    {
        await Serve(ManifestFixture.Small(2, withVisit: true));
        run.Start();
        DownloadAndReachHome();
        var files = ContentFiles();
        await pack.StopServerAsync();
        File.WriteAllText(run.LocalCopyPath, corrupt);

        run.Relaunch();

        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no offer; log:\n" + AllLog);
        Assert.False(Shown(LaterButton), "without a readable local copy there is nothing to go on with");
        Assert.Equal(5, run.Manager.downloadList.Count);
        Assert.Equal(files, ContentFiles());
        Press(DownloadButton);
        Assert.True(run.StepUntil(() => Shown(RetryButton)));
        Assert.Equal(files, ContentFiles());
        Assert.Equal(corrupt, File.ReadAllText(run.LocalCopyPath));
    }

    [Fact]
    public async Task An_endless_file_fails_once_past_four_times_its_declared_size_plus_8_MB_on_the_network_path()
    {
        var manifest = ManifestFixture.Small(0, withVisit: false);
        ManifestFixture.Sphere(manifest, 0, 0)["size"] = 0.001f;
        await Serve(manifest);
        pack.Fault("/files/A0.jpg", ServerFault.Endless);
        run.Start();

        DownloadAndFail();

        Assert.Equal(DLCManager.FailureMessage, Message);
        Assert.Contains($"The response passed its limit of {DLCManager.UnannouncedLimit(0.001f)} bytes", run.Log);
        Assert.False(File.Exists(Content("SphereGroups/A/Spheres/0.jpg")));
        Assert.Empty(run.PartialFiles());
        await pack.StreamEnded.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(pack.StreamedBytes < 64 * MB, $"the client read on: {pack.StreamedBytes} bytes were sent");
    }

    [Theory]
    [InlineData(1f, false, 12 * MB, true)]
    [InlineData(1f, false, 12 * MB + 1, false)]
    [InlineData(-86f, false, 8 * MB + 1, false)]
    [InlineData(0.001f, true, 20 * MB, true)]
    public async Task A_file_is_bound_by_its_announced_length_or_without_one_by_its_declared_size(float size, bool announced, long length, bool arrives)
    {
        var manifest = ManifestFixture.Small(0, withVisit: false);
        ManifestFixture.Sphere(manifest, 0, 0)["size"] = size;
        await Serve(manifest);
        var body = TestPack.Bytes("big", (int)length);
        File.WriteAllBytes(Path.Combine(pack.Folder, "A0.jpg"), body);
        if (!announced) pack.Fault("/files/A0.jpg", ServerFault.Unannounced);
        run.Start();

        Assert.True(run.StepUntil(() => Shown(DownloadButton)));
        Press(DownloadButton);
        Assert.True(run.StepUntil(() => run.Scene == AppScenes.Home || Shown(RetryButton)), AllLog);

        Assert.Equal(arrives, run.Scene == AppScenes.Home);
        if (arrives) Assert.Equal(body, File.ReadAllBytes(Content("SphereGroups/A/Spheres/0.jpg")));
        else Assert.False(File.Exists(Content("SphereGroups/A/Spheres/0.jpg")));
    }

    [Theory]
    [InlineData(0f, 8 * MB)]
    [InlineData(1.5f, 14 * MB)]
    [InlineData(-86f, 8 * MB)]
    [InlineData(float.NaN, 8 * MB)]
    [InlineData(float.PositiveInfinity, 8 * MB)]
    public void The_bound_of_an_unannounced_file_is_four_times_its_declared_megabytes_plus_8(float size, long bound) =>
        Assert.Equal(bound, DLCManager.UnannouncedLimit(size));

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public async Task A_download_that_would_leave_less_than_the_free_space_minimum_fails_with_the_disk_message(long spare, bool arrives)
    {
        await Serve(ManifestFixture.Small(0, withVisit: false));
        string? asked = null;
        run.App.Engine.Web = run.App.Engine.Web with
        {
            FreeSpace = folder =>
            {
                asked = folder;
                return 200 * MB + 2048 + spare;
            },
        };
        run.Start();

        Assert.True(run.StepUntil(() => Shown(DownloadButton)));
        Press(DownloadButton);
        Assert.True(run.StepUntil(() => run.Scene == AppScenes.Home || Shown(RetryButton)), AllLog);

        Assert.Equal(Path.GetFullPath(Content("SphereGroups/A/Spheres")), asked);
        Assert.Equal(arrives, run.Scene == AppScenes.Home);
        if (arrives) return;
        Assert.Equal("Espace disque insuffisant pour télécharger les contenus. Libérez de la place, puis réessayez.", Message);
        Assert.False(Shown(DownloadButton));
        Assert.False(Shown(LaterButton));
        Assert.False(File.Exists(Content("SphereGroups/A/Spheres/0.jpg")));
        Assert.Contains(run.Log, l => l.StartsWith("Writing the file would leave less than 209715200 bytes free", StringComparison.Ordinal));
    }

    [SmallDiskFact]
    public async Task A_data_folder_on_a_small_disk_refuses_a_file_that_would_leave_less_than_200_MB_before_writing_it()
    {
        disk = SmallDisk.Mount(230);
        await Serve(ManifestFixture.Small(0, withVisit: false), disk.Path);
        File.WriteAllBytes(Path.Combine(pack.Folder, "A0.jpg"), new byte[40 * MB]);
        run.Start();

        DownloadAndFail();

        Assert.Equal(DLCManager.DiskSpaceMessage, Message);
        Assert.DoesNotContain(Directory.EnumerateFiles(run.ContentFolder, "*", SearchOption.AllDirectories), f => f.Contains("0.jpg"));
        Assert.True(new DriveInfo(disk.Path).AvailableFreeSpace > 220 * MB, "bytes of the refused file were written");
    }

    [SmallDiskFact]
    public async Task A_data_folder_on_a_disk_that_fills_during_a_download_fails_it_with_the_disk_message()
    {
        disk = SmallDisk.Mount(6);
        var manifest = ManifestFixture.Small(0, withVisit: false);
        ManifestFixture.Sphere(manifest, 0, 0)["size"] = 10f;
        await Serve(manifest, disk.Path);
        DLCManager.MinFreeDiskBytes = 0; // only the system's own "no space left" can stop it
        File.WriteAllBytes(Path.Combine(pack.Folder, "A0.jpg"), new byte[12 * MB]);
        pack.Fault("/files/A0.jpg", ServerFault.Unannounced);
        run.Start();

        DownloadAndFail();

        Assert.Equal(DLCManager.DiskSpaceMessage, Message);
        Assert.Empty(run.PartialFiles());
        Assert.False(File.Exists(Content("SphereGroups/A/Spheres/0.jpg")));
    }

    [Theory]
    [InlineData("-86")]
    [InlineData("-0.5")]
    [InlineData("\"-3\"")]
    [InlineData("1e39")]
    public async Task A_size_that_is_no_finite_number_of_at_least_0_counts_as_0_in_the_offer_with_a_line(string size)
    {
        var manifest = ManifestFixture.Small(1, withVisit: false);
        ManifestFixture.Sphere(manifest, 0, 0)["size"] = JsonNode.Parse(size);
        await Serve(manifest);
        run.Start();

        Assert.True(run.StepUntil(() => Shown(DownloadButton)));

        Assert.Equal("De nouveaux contenus sont disponibles... (0.5 Mo)", Message);
        var line = Assert.Single(run.Log, l => l.Contains("declares the size", StringComparison.Ordinal));
        Assert.StartsWith("The sphere at position 0 (\"S0\") declares the size ", line);
        Assert.EndsWith($"declares the size {size}; it counts as 0", line);
    }
}
