using Palimpsest.Platform.Json;
using Palimpsest.Tests.E2e;
using Palimpsest.Tests.Spheres;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.Authoring;

/// <summary>The author's script over the sample pack: headless in this process, and in the real window under Xvfb at both
/// window sizes, where the overlay must show over the view without hiding the buttons above it.</summary>
[Collection(WindowCollection.Name)]
public sealed class AuthorScriptTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    private static string Script(string screenshots) => SpheresScriptTests.Script(screenshots, "author.txt");

    [Fact]
    public void The_author_script_passes_headless_and_journals_one_line_for_each_scene()
    {
        var folder = SpheresScriptTests.Prepare(content);
        using var app = new AppHarness(folder, author: true);
        HeadlessRun.FromHome(app, Script(folder), "author.txt");
        AssertJournal(folder);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Trait(Lanes.Trait, Lanes.Window)]
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_author_script_passes_in_the_window_and_the_overlay_shows_under_the_buttons(int width, int height)
    {
        var folder = SpheresScriptTests.Prepare(content);
        File.WriteAllText(Path.Combine(folder, "author.txt"), Script(folder));
        var (exitCode, output) = WindowRun.App(folder, "--author", "--scene", "Home", "--window", $"{width}x{height}",
            "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"), "--script", Path.Combine(folder, "author.txt"));
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");
        AssertJournal(folder);

        var s = width / 1280f;
        foreach (var name in new[] { "author-1-spheres.png", "author-2-visit.png" })
        {
            var shot = WindowRun.Screenshot(folder, name, width, height);
            // the overlay is a dark panel with light text below the back button (from the top-left corner, y down)
            Assert.True(WindowRun.Brightness(shot, (int)(40 * s), (int)(100 * s), (int)(60 * s), (int)(230 * s)) < 60, $"{name}: no dark panel");
            Assert.True(WindowRun.DistinctColours(shot, (int)(45 * s), (int)(120 * s), (int)(800 * s), (int)(235 * s)) > 20, $"{name}: no text on the panel");
            // the back button above it is still the light button it was
            Assert.True(WindowRun.Brightness(shot, (int)(40 * s), (int)(30 * s), (int)(160 * s), (int)(70 * s)) > 180, $"{name}: the back button is hidden");
        }
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static void AssertJournal(string folder)
    {
        var lines = File.ReadAllLines(Path.Combine(folder, "data", Palimpsest.Authoring.AuthoringJournal.FileName)).Select(JsonNode.Parse).ToList();
        Assert.Equal(["Spheres", "Visit"], lines.Select(l => l["scene"].Text));
        Assert.Equal("A", lines[0]["group"].Text);
        SphereAuthoringTests.AssertSphereMarkerShape(lines[0]["entry"]);
        Assert.Equal("Duveza", lines[1]["visit"].Text);
    }
}
