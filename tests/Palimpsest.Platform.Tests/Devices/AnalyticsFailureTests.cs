using Palimpsest.Platform.Devices;

namespace Palimpsest.Platform.Tests.Devices;

/// <summary>Analytics on a disk that refuses the file: the caller goes on, and the failure is logged when it begins.</summary>
public class AnalyticsFailureTests
{
    private static int FailureLines(TestEngine t) =>
        t.Engine.Log.Lines.Count(l => l.StartsWith("Analytics could not be written to " + t.Engine.Devices().Analytics.FilePath + ": ", StringComparison.Ordinal));

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_once_while_it_lasts_and_again_after_a_write_went_through()
    {
        using var t = new TestEngine();
        var analytics = t.Engine.Devices().Analytics;
        Directory.CreateDirectory(analytics.FilePath); // a folder where the file should be: root cannot write it either

        analytics.ScreenVisit("Home");
        analytics.Event("sphere_unlocked", new Dictionary<string, string> { ["Point"] = "A" });
        Assert.Equal(1, FailureLines(t));

        Directory.Delete(analytics.FilePath);
        analytics.ScreenVisit("Carousel");
        Assert.Single(File.ReadAllLines(analytics.FilePath));
        File.Delete(analytics.FilePath);
        Directory.CreateDirectory(analytics.FilePath);
        analytics.ScreenVisit("Home");

        Assert.Equal(2, FailureLines(t));
    }
}

/// <summary>Permission answers on a disk that refuses their file: the answer holds for the run, with a line.</summary>
public class PermissionSaveFailureTests
{
    [Fact]
    public void An_answer_that_cannot_be_saved_holds_for_the_run_and_says_so()
    {
        using var t = new TestEngine();
        var file = Path.Combine(t.Engine.Paths.PersistentDataPath, "permissions.json");
        Directory.CreateDirectory(file);

        t.Engine.Devices().Permissions.Set("camera", true);

        Assert.True(t.Engine.Devices().Permissions.IsGranted(PermissionService.Camera));
        Assert.Single(t.Engine.Log.Lines, l => l.StartsWith("The permission answers could not be saved to " + file + ": ", StringComparison.Ordinal));
    }
}
