using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Json;
using Palimpsest.Tests.E2e;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.Ar;

/// <summary>The AR script over the sample pack on the scripted camera: headless in this process, and in the real window
/// under Xvfb at both window sizes.</summary>
[Collection(ArWindowCollection.Name)]
public class VuforiaScriptTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    internal static string Script(string screenshots, string name = "vuforia.txt") =>
        File.ReadAllText(Path.Combine(GalleryScriptTests.RepositoryRoot(), "tests", "e2e", name))
            .Replace("artifacts/screenshots/", screenshots + "/");

    private string Prepare() => Prepare(content);

    /// <summary>A fresh folder whose data holds the installed sample content.</summary>
    internal static string Prepare(SamplePackContent content)
    {
        var folder = AppHarness.NewFolder();
        WindowRun.CopyFolder(content.DataDir, Path.Combine(folder, "data"));
        return folder;
    }

    /// <summary>The "Spheres" visits the run recorded, as their "From" and "Sphere" values.</summary>
    internal static List<(string? From, string? Sphere)> SpheresVisits(string folder) =>
        File.ReadAllLines(Path.Combine(folder, "data", "analytics.jsonl")).Where(l => l.Length > 0).Select(JsonNode.Parse)
            .Where(n => n["name"].Text == "Spheres").Select(n => (n["data"]["From"].Text, n["data"]["Sphere"].Text)).ToList();

    [Fact]
    public void The_ar_script_passes_headless_and_group_c_opens_from_the_ar_scene()
    {
        var folder = Prepare();
        using var app = new AppHarness(folder);
        HeadlessRun.FromHome(app, Script(folder), "vuforia.txt", maxFrames: 8000);
        Assert.Equal([("Vuforia", "C")], SpheresVisits(folder));
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Trait(Lanes.Trait, Lanes.Window)]
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_ar_script_passes_in_the_window_and_shows_the_hint_the_banner_and_the_marker(int width, int height)
    {
        var folder = Prepare();
        File.WriteAllText(Path.Combine(folder, "vuforia.txt"), Script(folder));

        var (exitCode, output) = WindowRun.App(folder, "--scene", "Home", "--window", $"{width}x{height}", "--data-dir", Path.Combine(folder, "data"),
            "--cache-dir", Path.Combine(folder, "cache"), "--script", Path.Combine(folder, "vuforia.txt"));
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");
        Assert.Equal([("Vuforia", "C")], SpheresVisits(folder));

        var aim = WindowRun.Screenshot(folder, "vuforia-3-aim.png", width, height);
        var banner = WindowRun.Screenshot(folder, "vuforia-4-banner.png", width, height);
        var marker = WindowRun.Screenshot(folder, "vuforia-5-marker.png", width, height);
        var s = width / 1280f;
        int X(float x) => (int)(x * s);
        // The camera's grey picture fills the view behind everything, corner to corner.
        Assert.InRange(WindowRun.Brightness(aim, X(1180), X(600), X(1270), X(710)), 80, 100);
        Assert.InRange(WindowRun.Brightness(aim, X(10), X(300), X(60), X(340)), 80, 100);
        // The banner is a light card at the top centre, which the view without it does not have.
        Assert.True(WindowRun.Brightness(banner, X(560), X(105), X(800), X(113)) > 200, "no banner at the top");
        Assert.True(WindowRun.Brightness(aim, X(560), X(105), X(800), X(113)) < 120, "a banner shows before any target");
        // The marker stands in the middle of the picture, where the grey was plain while nothing was tracked.
        Assert.True(WindowRun.DistinctColours(marker, X(600), X(300), X(680), X(380)) > 20, "no marker in the middle of the view");
        Assert.True(WindowRun.DistinctColours(aim, X(600), X(300), X(680), X(380)) < 20, "the middle of the view is not plain before tracking");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
