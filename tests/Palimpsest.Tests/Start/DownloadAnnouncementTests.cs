using Palimpsest.App;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Start;
using Palimpsest.Tests.Accessibility;
using Palimpsest.Tests.Content;
using static Palimpsest.Tests.Content.ContentRun;

namespace Palimpsest.Tests.Start;

/// <summary>The download's progress said to screen readers in steps of ten per cent, each step once.</summary>
public class DownloadAnnouncementTests
{
    private const string HeldFile = "/files/Mi0.jpg";

    [Theory]
    [InlineData(0, 9, null)]
    [InlineData(0, 10, 10)]
    [InlineData(0, 37, 30)]
    [InlineData(30, 39, null)]
    [InlineData(30, 40, 40)]
    [InlineData(40, 100, 100)]
    [InlineData(100, 100, null)]
    // a bar that steps back (a transfer retried from zero) is not said again
    [InlineData(50, 20, null)]
    public void The_next_step_is_the_highest_ten_reached_past_the_last_said(int said, int percent, int? expected)
    {
        Assert.Equal(expected, ProgressSteps.Next(said, percent));
    }

    [Fact]
    public async Task A_whole_download_says_rising_steps_of_ten_per_cent_and_ends_with_a_hundred()
    {
        // files of half a megabyte against the manifest's announced sizes, so that each one moves the bar by a few steps
        await using var pack = await TestPack.StartAsync(ManifestFixture.Small(2, withVisit: false), fileBytes: 500_000);
        // the second file of three is held, so that the run stops part-way on a step below a hundred
        pack.Fault(HeldFile, ServerFault.HoldBeforeBody);
        using var run = new ContentRun(pack.BaseUrl);
        var heard = new AnnouncementsHeard();
        AccessibilityService.Of(run.App.Engine).UseBridge(heard);
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no offer");
        Press(DownloadButton);
        Assert.True(run.StepUntil(() => heard.Texts.Count > 0), "nothing said while the second file is held");
        pack.Release(HeldFile);
        Assert.True(run.StepUntilScene(AppScenes.Home), "the download did not reach Home");

        var steps = heard.Texts.Where(t => t.StartsWith("Téléchargement", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(steps);
        Assert.Equal(ProgressSteps.Words(100), steps[^1]);
        var numbers = steps.Select(t => int.Parse(new string(t.Where(char.IsAsciiDigit).ToArray()), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.All(numbers, n => Assert.Equal(0, n % 10));
        Assert.Equal(numbers.Distinct().Order(), numbers);
        Assert.True(numbers.Count >= 2, string.Join(", ", steps));
    }
}
