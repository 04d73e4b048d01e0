using System.Diagnostics;
using Palimpsest.App;
using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Tracking.Cameras;
using Palimpsest.Tests.E2e;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.Ar;

/// <summary>The AR road on the real tracker: a recorded camera that shows target C (headless in this process, and in the
/// window at both sizes), and the virtual square turned by a drag, asked for or fallen back on.</summary>
[Collection(ArWindowCollection.Name)]
public class VuforiaCameraScriptTests(SamplePackContent content, RecordedTargetC recording)
    : IClassFixture<SamplePackContent>, IClassFixture<RecordedTargetC>
{
    private static string Script(string name, string screenshots) => VuforiaScriptTests.Script(screenshots, name);

    private string Prepare() => VuforiaScriptTests.Prepare(content);

    private static List<(string? From, string? Sphere)> SpheresVisits(string folder) => VuforiaScriptTests.SpheresVisits(folder);

    [Fact]
    public void The_recorded_camera_script_passes_headless_on_the_real_tracker()
    {
        var folder = Prepare();
        using var app = new AppHarness(folder);
        app.Engine.Screen.Width = 1280;
        app.Engine.Screen.Height = 720;
        ArCameraSetup.Install(app.Engine, CameraChoice.Parse("file:" + recording.FramesDir));
        var runner = new ScriptRunner(ScriptParser.Parse(Script("vuforia-camera.txt", folder)), "vuforia-camera.txt");
        runner.Install(app.Engine);
        app.Load(AppScenes.Home);
        // The host's clock is its own; the tracker's thread keeps the wall clock's, and the script's waits allow for both.
        var wall = Stopwatch.StartNew();
        while (!app.Engine.Application.QuitRequested && wall.Elapsed < TimeSpan.FromMinutes(4)) app.Step();

        Assert.Null(runner.Failure);
        Assert.True(app.Engine.Application.QuitRequested, "the script did not finish");
        Assert.Equal(0, app.Engine.Application.ExitCode);
        Assert.Empty(app.Engine.Errors);
        Assert.Equal(2, app.Engine.Log.Lines.Count(l => l == "AR camera: frames of " + recording.FramesDir));
        Assert.DoesNotContain(app.Engine.Log.Lines, l => l.StartsWith(SceneContract.MissingPrefix, StringComparison.Ordinal));
        Assert.Equal([("Vuforia", "C")], SpheresVisits(folder));
    }

    /// <summary>Where target C's poster shows on a 1280-wide view of the recording: the 640 × 480 frames cover the view at
    /// twice their size, cropped top and bottom, and the poster spans about x 215–428, y 172–330 of a frame, swaying a
    /// little.</summary>
    private static (int X0, int Y0, int X1, int Y1) PosterOnScreen(float s) => ((int)(430 * s), (int)(224 * s), (int)(856 * s), (int)(540 * s));

    [Trait(Lanes.Trait, Lanes.Window)]
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_recorded_camera_script_passes_in_the_window_with_the_marker_over_the_target(int width, int height)
    {
        var folder = Prepare();
        File.WriteAllText(Path.Combine(folder, "vuforia-camera.txt"), Script("vuforia-camera.txt", folder));

        var (exitCode, output) = WindowRun.App(folder, "--scene", "Home", "--window", $"{width}x{height}", "--data-dir", Path.Combine(folder, "data"),
            "--cache-dir", Path.Combine(folder, "cache"), "--camera", "file:" + recording.FramesDir, "--script", Path.Combine(folder, "vuforia-camera.txt"));
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");
        Assert.Contains("AR camera: frames of " + recording.FramesDir, output);
        Assert.Equal([("Vuforia", "C")], SpheresVisits(folder));

        var s = width / 1280f;
        int X(float x) => (int)(x * s);
        var banner = WindowRun.Screenshot(folder, "vuforia-camera-1-banner.png", width, height);
        var marker = WindowRun.Screenshot(folder, "vuforia-camera-2-marker.png", width, height);
        Assert.True(WindowRun.Brightness(banner, X(560), X(105), X(800), X(113)) > 200, "no banner at the top");
        Assert.True(WindowRun.Brightness(marker, X(560), X(105), X(800), X(113)) < 200, "the banner is still there");
        AssertMarkerOver(marker, PosterOnScreen(s));
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The marker's terracotta disc: enough of it, and its middle inside the poster's middle half.</summary>
    private static void AssertMarkerOver((int Width, int Height, byte[] Pixels) image, (int X0, int Y0, int X1, int Y1) poster)
    {
        var (count, x, y) = Terracotta(image);
        var posterArea = (poster.X1 - poster.X0) * (poster.Y1 - poster.Y0);
        Assert.True(count > posterArea / 20, $"only {count} pixels of the marker's disc");
        var (qx, qy) = ((poster.X1 - poster.X0) / 4, (poster.Y1 - poster.Y0) / 4);
        Assert.InRange(x, poster.X0 + qx, poster.X1 - qx);
        Assert.InRange(y, poster.Y0 + qy, poster.Y1 - qy);
    }

    /// <summary>How many pixels have the marker disc's lit terracotta, and their mean position from the top-left corner.</summary>
    private static (int Count, double X, double Y) Terracotta((int Width, int Height, byte[] Pixels) image)
    {
        long n = 0, sx = 0, sy = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var i = (y * image.Width + x) * 4;
                int r = image.Pixels[i], g = image.Pixels[i + 1], b = image.Pixels[i + 2];
                if (r < 150 || r - g < 70 || g - b < 20 || b > 110) continue;
                n++;
                sx += x;
                sy += y;
            }
        return n == 0 ? (0, double.NaN, double.NaN) : ((int)n, sx / (double)n, sy / (double)n);
    }

    [Trait(Lanes.Trait, Lanes.Window)]
    [Theory]
    [InlineData("virtual", "AR camera: virtual square")]
    [InlineData(null, "AR camera: virtual square (no webcam 0")]
    public void Dragging_the_virtual_square_onto_poster_c_shows_its_marker_and_opens_group_c(string? camera, string cameraLine)
    {
        // The default camera is the first webcam where there is one: there the fallback cannot be seen.
        if (camera is null && File.Exists("/dev/video0")) return;
        var folder = Prepare();
        File.WriteAllText(Path.Combine(folder, "vuforia-virtual.txt"), Script("vuforia-virtual.txt", folder));
        string[] cameraOption = camera is null ? [] : ["--camera", camera];

        var (exitCode, output) = WindowRun.App(folder, [.. cameraOption, "--scene", "Home", "--window", "1280x720", "--data-dir",
            Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"), "--script", Path.Combine(folder, "vuforia-virtual.txt")]);
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");
        Assert.Contains(cameraLine, output);
        Assert.Equal([("Vuforia", "C")], SpheresVisits(folder));

        var north = WindowRun.Screenshot(folder, "vuforia-virtual-1-north.png");
        var marker = WindowRun.Screenshot(folder, "vuforia-virtual-2-marker.png");
        Assert.True(Terracotta(north).Count < 100, "a marker shows before the view was turned onto a poster");
        // Facing C, its poster fills the middle of the view as the recording's does.
        AssertMarkerOver(marker, PosterOnScreen(1f));
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
