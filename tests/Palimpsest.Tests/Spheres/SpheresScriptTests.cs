using System.Text.Json.Nodes;
using Palimpsest.Platform.Automation;
using Palimpsest.Tests.E2e;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.Spheres;

/// <summary>The spheres script over the sample pack with group "A" unlocked: headless in this process, and in the real
/// window under Xvfb at both window sizes.</summary>
[Collection(WindowCollection.Name)]
public class SpheresScriptTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    internal static string Script(string screenshots, string name = "spheres.txt") =>
        File.ReadAllText(Path.Combine(GalleryScriptTests.RepositoryRoot(), "tests", "e2e", name))
            .Replace("artifacts/screenshots/", screenshots + "/");

    /// <summary>A copy of the installed data folder whose record has group "A" unlocked.</summary>
    private string Prepare() => Prepare(content);

    internal static string Prepare(SamplePackContent content)
    {
        var folder = AppHarness.NewFolder();
        var data = Path.Combine(folder, "data");
        WindowRun.CopyFolder(content.DataDir, data);
        var prefsPath = Path.Combine(data, "prefs.json");
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(prefsPath))!;
        var record = System.Text.Json.Nodes.JsonNode.Parse(prefs["serializedStore"]!.GetValue<string>())!;
        record["unlocked"]!["values"]![0] = true;
        prefs["serializedStore"] = record.ToJsonString();
        File.WriteAllText(prefsPath, prefs.ToJsonString());
        return folder;
    }

    [Fact]
    public void The_spheres_script_passes_headless_and_the_handle_stops_half_way_between_two_periods()
    {
        var folder = Prepare();
        using var app = new AppHarness(folder);
        HeadlessRun.FromHome(app, Script(folder), "spheres.txt");
        var alphas = SphereAlphas(Path.Combine(folder, "spheres-4-half-way.json"));
        Assert.Equal([0f, 0.5f, 0.5f, 0f], alphas.Select(a => MathF.Round(a * 50f) / 50f));
        Assert.Contains(app.Engine.Log.Lines, l => l == "Scene loaded: Home");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Trait(Lanes.Trait, Lanes.Window)]
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_spheres_script_passes_in_the_window_and_shows_the_panorama_the_panel_and_the_blend(int width, int height)
    {
        var folder = Prepare();
        File.WriteAllText(Path.Combine(folder, "spheres.txt"), Script(folder));

        var (exitCode, output) = WindowRun.App(folder, "--scene", "Home", "--window", $"{width}x{height}", "--data-dir", Path.Combine(folder, "data"),
            "--cache-dir", Path.Combine(folder, "cache"), "--script", Path.Combine(folder, "spheres.txt"));
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");

        var panorama = WindowRun.Screenshot(folder, "spheres-1-panorama.png", width, height);
        var panel = WindowRun.Screenshot(folder, "spheres-2-panel.png", width, height);
        var s = width / 1280f;
        // The panorama fills the view: many colours in its middle, not a flat background.
        Assert.True(WindowRun.DistinctColours(panorama, (int)(300 * s), (int)(150 * s), (int)(980 * s), (int)(450 * s)) > 150, "the panorama is missing");
        // The open panel is a light card on the right; before it opened that corner showed the panorama.
        Assert.True(WindowRun.Brightness(panel, (int)(1000 * s), (int)(32 * s), (int)(1170 * s), (int)(44 * s)) > 200, "no light panel on the right");
        Assert.True(WindowRun.Brightness(panorama, (int)(1000 * s), (int)(32 * s), (int)(1170 * s), (int)(44 * s)) < 200, "a panel shows before the marker was looked at");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static List<float> SphereAlphas(string dump)
    {
        var tree = Palimpsest.Platform.Json.JsonNode.Parse(File.ReadAllText(dump));
        return tree["objects"].Children
            .Where(o => o["path"].Text is { } p && p.StartsWith("Sphere Container/", StringComparison.Ordinal) && p.Count(c => c == '/') == 1)
            .Select(o => o["alpha"].AsFloat).ToList();
    }
}
