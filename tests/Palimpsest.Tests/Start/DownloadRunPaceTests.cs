using Palimpsest.App;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.Web;
using Palimpsest.Tests.Content;
using static Palimpsest.Tests.Content.ContentRun;

namespace Palimpsest.Tests.Start;

/// <summary>How the download run shares the frames: fewer draws while it runs, and its end as soon as the last file is in.</summary>
public class DownloadRunPaceTests : IAsyncLifetime
{
    // the app's own limits: the held answers here are released by the tests, and a short stall limit failed them on a busy machine
    private static readonly WebOptions Web = WebOptions.Default;
    private TestPack pack = null!;
    private ContentRun run = null!;

    // Three planned files, in this order.
    private const string First = "/files/A0.jpg";
    private const string Last = "/files/Mi1.jpg";

    public async Task InitializeAsync()
    {
        pack = await TestPack.StartAsync(ManifestFixture.Small(2, withVisit: false));
        run = new ContentRun(pack.BaseUrl, web: Web);
    }

    public async Task DisposeAsync()
    {
        run.Dispose();
        await pack.DisposeAsync();
    }

    private void PressDownload()
    {
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no offer");
        Press(DownloadButton);
    }

    public static TheoryData<ServerFault> LastFileAnswers => [ServerFault.None, ServerFault.Status500Html];

    [Theory]
    [MemberData(nameof(LastFileAnswers))]
    public void The_screen_is_drawn_at_the_download_rate_while_files_arrive_and_every_frame_again_once_the_run_ends(ServerFault last)
    {
        pack.Fault(First, ServerFault.HoldBeforeBody);
        if (last != ServerFault.None) pack.Fault(Last, last);
        var drawRate = run.App.Engine.DrawRate;

        PressDownload();
        Assert.True(run.StepUntil(() => pack.Requests.Contains(First)));
        Assert.Equal(run.Manager.DownloadDrawRate, drawRate.DrawsPerSecond);
        run.App.Step(5);
        Assert.Equal(run.Manager.DownloadDrawRate, drawRate.DrawsPerSecond);

        pack.Release(First);
        Assert.True(run.StepUntil(() => run.Manager.fadeOutStarted || Shown(RetryButton)));
        Assert.Equal(last == ServerFault.None, run.Manager.fadeOutStarted);
        Assert.Null(drawRate.DrawsPerSecond);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_local_copy_is_written_and_the_fade_started_when_the_last_file_is_counted_in_a_frame_or_between_two(bool betweenFrames)
    {
        pack.Fault(Last, ServerFault.HoldBeforeBody);
        PressDownload();
        Assert.True(run.StepUntil(() => run.Manager.downloadProgress == 2 && pack.Requests.Contains(Last)));
        Assert.False(File.Exists(run.LocalCopyPath));

        pack.Release(Last);
        if (betweenFrames)
        {
            var frames = run.App.Engine.Time.FrameCount;
            // As a paced window waits for its next frame: each finished transfer wakes a pass that resumes its task.
            run.App.Engine.RunFrameGap(() => !File.Exists(run.LocalCopyPath) && run.App.Engine.Wakeup.Wait(TimeSpan.FromSeconds(20)));
            Assert.Equal(frames, run.App.Engine.Time.FrameCount);
        }
        else
        {
            Assert.True(run.StepUntil(() => run.Manager.downloadProgress == 3));
        }

        Assert.Equal(3f, run.Manager.downloadProgress);
        Assert.True(File.Exists(run.LocalCopyPath), "the local copy waits for another frame");
        Assert.True(run.Manager.fadeOutStarted);
        Assert.Equal("/SphereGroups/A/Spheres/S0/Markers/0/1.jpg",
            ManifestFixture.Sphere(JsonNode.Parse(File.ReadAllText(run.LocalCopyPath)), 0, 0)["markers"][0]["images"][1].Text);
        Assert.True(run.StepUntilScene(AppScenes.Home));
    }

    [Fact]
    public async Task A_long_list_is_queued_a_share_a_frame_and_every_file_still_arrives_in_order()
    {
        await pack.DisposeAsync();
        pack = await TestPack.StartAsync(ManifestFixture.Small(600, withVisit: false));
        run.Dispose();
        run = new ContentRun(pack.BaseUrl, web: Web);
        pack.Fault(First, ServerFault.HoldBeforeBody);

        PressDownload();
        Assert.InRange(run.Manager.TransfersQueued, 1, Palimpsest.Start.DLCManager.TransfersQueuedPerFrame);
        run.App.Step(3);
        Assert.Equal(601, run.Manager.TransfersQueued);

        pack.Release(First);
        Assert.True(run.StepUntil(() => run.Manager.fadeOutStarted || Shown(RetryButton)));
        Assert.True(run.Manager.fadeOutStarted);
        var files = pack.Requests.Where(p => p.StartsWith("/files/", StringComparison.Ordinal)).ToList();
        Assert.Equal(601, files.Count);
        Assert.Equal(First, files[0]);
    }
}
