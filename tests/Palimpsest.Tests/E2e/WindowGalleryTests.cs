using Palimpsest.Platform.Json;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Tests.E2e;

/// <summary>The gallery script in the real window (under Xvfb when there is no display), checked on its screenshot.</summary>
[Collection(WindowCollection.Name)]
[Trait(Lanes.Trait, Lanes.Window)]
public class WindowGalleryTests
{
    // The script never fetches the remote picture, so the run needs no content server (and no sample pack built for one).
    private static readonly string ClosedHost = ClosedPort.ApiUrl;

    [Fact]
    public void The_gallery_script_passes_in_the_window_and_its_screenshot_shows_the_widgets()
    {
        var folder = AppHarness.NewFolder();
        Directory.CreateDirectory(folder);
        var script = File.ReadAllText(Path.Combine(GalleryScriptTests.RepositoryRoot(), "tests", "e2e", "gallery.txt"))
            .Replace("artifacts/screenshots/", folder + "/");
        var scriptPath = Path.Combine(folder, "gallery.txt");
        File.WriteAllText(scriptPath, script);

        var (exitCode, output) = WindowRun.App(folder, "--scene", "Gallery", "--data-dir", Path.Combine(folder, "data"),
            "--cache-dir", Path.Combine(folder, "cache"), "--host", ClosedHost, "--script", scriptPath);
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");

        var screenshot = ImageDecoder.DecodeRgba(File.ReadAllBytes(Path.Combine(folder, "gallery.png")));
        Assert.NotNull(screenshot);
        var (width, height, pixels) = screenshot.Value;
        Assert.Equal((1280, 720), (width, height));
        Assert.True(DistinctColours(pixels) > 500, "the screenshot is blank or nearly so");

        // The counter's label must be drawn where the scene tree says it stands: dark ink on the light side panel.
        var tree = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "gallery.json")));
        var counter = tree["objects"].Children.Single(o => o["path"].Text == "Canvas/Side/Counter")["screenRect"];
        var inkShare = DarkShare(pixels, width, height, counter["x"].AsFloat, counter["y"].AsFloat, counter["width"].AsFloat, counter["height"].AsFloat);
        Assert.InRange(inkShare, 0.03, 0.6);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static int DistinctColours(byte[] rgba)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4 * 97) seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>The share of dark pixels in a rectangle given in pixels with y up from the bottom-left corner.</summary>
    private static double DarkShare(byte[] rgba, int width, int height, float x, float yUp, float w, float h)
    {
        int dark = 0, all = 0;
        for (var row = (int)(height - yUp - h); row < (int)(height - yUp); row++)
            for (var col = (int)x; col < (int)(x + w); col++)
            {
                if (row < 0 || row >= height || col < 0 || col >= width) continue;
                var i = (row * width + col) * 4;
                all++;
                if (rgba[i] + rgba[i + 1] + rgba[i + 2] < 3 * 90) dark++;
            }
        return all == 0 ? 0 : (double)dark / all;
    }
}
