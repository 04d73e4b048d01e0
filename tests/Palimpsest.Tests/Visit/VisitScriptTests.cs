using System.Diagnostics;
using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Rendering;
using Palimpsest.Tests.E2e;

namespace Palimpsest.Tests.Visit;

/// <summary>The visit script over the sample pack: headless in this process, and in the real window under Xvfb.</summary>
public class VisitScriptTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    private static string Script(string screenshots) =>
        File.ReadAllText(Path.Combine(GalleryScriptTests.RepositoryRoot(), "tests", "e2e", "visit.txt"))
            .Replace("artifacts/screenshots/", screenshots + "/");

    [Fact]
    public void The_visit_script_passes_headless_and_the_drag_scrolls_the_description()
    {
        var folder = AppHarness.NewFolder();
        CopyFolder(content.DataDir, Path.Combine(folder, "data"));
        using var app = new AppHarness(folder);
        app.Engine.Screen.Width = 1280;
        app.Engine.Screen.Height = 720;
        var runner = new ScriptRunner(ScriptParser.Parse(Script(folder)), "visit.txt");
        runner.Install(app.Engine);
        app.Load(Palimpsest.App.AppScenes.Home);
        app.Host.StepUntil(() => app.Engine.Application.QuitRequested, 6000);

        Assert.Null(runner.Failure);
        Assert.Equal(0, app.Engine.Application.ExitCode);
        Assert.Empty(app.Engine.Errors);
        Assert.DoesNotContain(app.Engine.Log.Lines, l => l.StartsWith(Palimpsest.App.SceneContract.MissingPrefix, StringComparison.Ordinal));
        Assert.True(ContentTop(folder, "visit-3-after-scroll.json") > ContentTop(folder, "visit-2-before-scroll.json") + 40f,
            "the drag did not scroll the panel's text");
    }

    [Fact]
    public void The_visit_script_passes_in_the_window_and_its_screenshots_show_the_model_and_the_panel()
    {
        var folder = AppHarness.NewFolder();
        CopyFolder(content.DataDir, Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "visit.txt"), Script(folder));

        var (exitCode, output) = RunApp(folder, "--scene", "Home", "--data-dir", Path.Combine(folder, "data"),
            "--cache-dir", Path.Combine(folder, "cache"), "--script", Path.Combine(folder, "visit.txt"));
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");

        var model = Decode(folder, "visit-1-model.png");
        var panel = Decode(folder, "visit-2-panel.png");
        // The model stands in the middle of the view: many colours there, not only sky and ground.
        Assert.True(DistinctColours(model, 480, 200, 800, 560) > 200, "the middle of the view is nearly empty");
        // The open panel is light card on the right with a picture in it.
        Assert.True(Brightness(panel, 1000, 32, 1170, 44) > 200, "no light panel on the right");
        Assert.True(DistinctColours(panel, 860, 150, 1220, 420) > 200, "the panel shows no picture");
        Assert.True(Brightness(model, 1000, 32, 1170, 44) < 200, "the panel shows before any marker was tapped");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static float ContentTop(string folder, string dump)
    {
        var tree = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, dump)));
        var content = tree["objects"].Children.Single(o => o["path"].Text == "Canvas/Sidebar Container/Sidebar0/Scroll View/Viewport/Content");
        return content["screenRect"]["y"].AsFloat;
    }

    private static (int Width, int Height, byte[] Pixels) Decode(string folder, string name)
    {
        var decoded = ImageDecoder.DecodeRgba(File.ReadAllBytes(Path.Combine(folder, name)));
        Assert.NotNull(decoded);
        Assert.Equal((1280, 720), (decoded.Value.Width, decoded.Value.Height));
        return decoded.Value;
    }

    /// <summary>Colours seen in a rectangle given in pixels from the top-left corner.</summary>
    private static int DistinctColours((int Width, int Height, byte[] Pixels) image, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (var y = y0; y < y1; y += 3)
            for (var x = x0; x < x1; x += 3)
            {
                var i = (y * image.Width + x) * 4;
                seen.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
            }
        return seen.Count;
    }

    private static double Brightness((int Width, int Height, byte[] Pixels) image, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * image.Width + x) * 4;
                sum += (image.Pixels[i] + image.Pixels[i + 1] + image.Pixels[i + 2]) / 3.0;
                n++;
            }
        return sum / n;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static (int ExitCode, string Output) RunApp(string folder, params string[] arguments)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Palimpsest.dll");
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = new ProcessStartInfo(hasDisplay ? "dotnet" : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        if (!hasDisplay)
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet" }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(app);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(180_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
