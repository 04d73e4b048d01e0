using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Json;
using Palimpsest.Tests.E2e;

namespace Palimpsest.Tests.Visits;

/// <summary>The visit script over the sample pack: headless in this process, and in the real window under Xvfb.</summary>
[Collection(WindowCollection.Name)]
public class VisitScriptTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    private static string Script(string screenshots) =>
        File.ReadAllText(Path.Combine(GalleryScriptTests.RepositoryRoot(), "tests", "e2e", "visit.txt"))
            .Replace("artifacts/screenshots/", screenshots + "/");

    [Fact]
    public void The_visit_script_passes_headless_and_the_drag_scrolls_the_description()
    {
        var folder = AppHarness.NewFolder();
        WindowRun.CopyFolder(content.DataDir, Path.Combine(folder, "data"));
        using var app = new AppHarness(folder);
        HeadlessRun.FromHome(app, Script(folder), "visit.txt");
        Assert.True(ContentTop(folder, "visit-3-after-scroll.json") > ContentTop(folder, "visit-2-before-scroll.json") + 40f,
            "the drag did not scroll the panel's text");
    }

    [Trait(Lanes.Trait, Lanes.Window)]
    [Fact]
    public void The_visit_script_passes_in_the_window_and_its_screenshots_show_the_model_and_the_panel()
    {
        var folder = AppHarness.NewFolder();
        WindowRun.CopyFolder(content.DataDir, Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "visit.txt"), Script(folder));

        var (exitCode, output) = WindowRun.App(folder, "--scene", "Home", "--data-dir", Path.Combine(folder, "data"),
            "--cache-dir", Path.Combine(folder, "cache"), "--script", Path.Combine(folder, "visit.txt"));
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");

        var model = WindowRun.Screenshot(folder, "visit-1-model.png");
        var panel = WindowRun.Screenshot(folder, "visit-2-panel.png");
        // The model stands in the middle of the view: many colours there, not only sky and ground.
        Assert.True(WindowRun.DistinctColours(model, 480, 200, 800, 560) > 200, "the middle of the view is nearly empty");
        // The open panel is light card on the right with a picture in it.
        Assert.True(WindowRun.Brightness(panel, 1000, 32, 1170, 44) > 200, "no light panel on the right");
        Assert.True(WindowRun.DistinctColours(panel, 860, 150, 1220, 420) > 200, "the panel shows no picture");
        Assert.True(WindowRun.Brightness(model, 1000, 32, 1170, 44) < 200, "the panel shows before any marker was tapped");
        // Sky and ground meet with no line between them: down the right edge, which the model does not reach, the colour
        // changes only gradually from the top of the window to its bottom.
        Assert.True(LargestStepDown(model, 1260) < 8, $"a seam crosses the right edge: a step of {LargestStepDown(model, 1260)}");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The largest change of a colour channel between two pixels one above the other in column x.</summary>
    private static int LargestStepDown((int Width, int Height, byte[] Pixels) image, int x)
    {
        var largest = 0;
        for (var y = 0; y + 1 < image.Height; y++)
            for (var c = 0; c < 3; c++)
            {
                var i = (y * image.Width + x) * 4 + c;
                largest = Math.Max(largest, Math.Abs(image.Pixels[i] - image.Pixels[i + image.Width * 4]));
            }
        return largest;
    }

    private static float ContentTop(string folder, string dump)
    {
        var tree = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, dump)));
        var content = tree["objects"].Children.Single(o => o["path"].Text == "Canvas/Sidebar Container/Sidebar0/Scroll View/Viewport/Content");
        return content["screenRect"]["y"].AsFloat;
    }
}
