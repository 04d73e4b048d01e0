using Palimpsest.Platform.Accessibility;
using Palimpsest.Tests.Accessibility;
using Palimpsest.Tests.E2e;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.Ar;

/// <summary>The unlock banner is said to screen readers: it shows without taking the focus, so nothing else would say it.</summary>
public class UnlockAnnouncementTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    [Fact]
    public void Tracking_target_c_says_once_that_its_point_of_view_is_unlocked()
    {
        var folder = VuforiaScriptTests.Prepare(content);
        using var app = new AppHarness(folder);
        var heard = new AnnouncementsHeard();
        AccessibilityService.Of(app.Engine).UseBridge(heard);
        HeadlessRun.FromHome(app, VuforiaScriptTests.Script(folder), "vuforia.txt", maxFrames: 8000);

        Assert.Equal(["Point de vue C débloqué !"], heard.Texts.Where(t => t.Contains("débloqué", StringComparison.Ordinal)));
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
