using System.Diagnostics;
using System.Text.Json.Nodes;
using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Rendering;
using Palimpsest.Tests.E2e;
using Palimpsest.Tests.Visit;

namespace Palimpsest.Tests.Spheres;

/// <summary>The spheres script over the sample pack with group "A" unlocked: headless in this process, and in the real
/// window under Xvfb at both window sizes.</summary>
public class SpheresScriptTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    private static string Script(string screenshots) =>
        File.ReadAllText(Path.Combine(GalleryScriptTests.RepositoryRoot(), "tests", "e2e", "spheres.txt"))
            .Replace("artifacts/screenshots/", screenshots + "/");

    /// <summary>A copy of the installed data folder whose record has group "A" unlocked.</summary>
    private string Prepare()
    {
        var folder = AppHarness.NewFolder();
        var data = Path.Combine(folder, "data");
        CopyFolder(content.DataDir, data);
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
        app.Engine.Screen.Width = 1280;
        app.Engine.Screen.Height = 720;
        var runner = new ScriptRunner(ScriptParser.Parse(Script(folder)), "spheres.txt");
        runner.Install(app.Engine);
        app.Load(Palimpsest.App.AppScenes.Home);
        app.Host.StepUntil(() => app.Engine.Application.QuitRequested, 6000);

        Assert.Null(runner.Failure);
        Assert.Equal(0, app.Engine.Application.ExitCode);
        Assert.Empty(app.Engine.Errors);
        Assert.DoesNotContain(app.Engine.Log.Lines, l => l.StartsWith(Palimpsest.App.SceneContract.MissingPrefix, StringComparison.Ordinal));
        var alphas = SphereAlphas(Path.Combine(folder, "spheres-4-half-way.json"));
        Assert.Equal([0f, 0.5f, 0.5f, 0f], alphas.Select(a => MathF.Round(a * 50f) / 50f));
        Assert.Contains(app.Engine.Log.Lines, l => l == "Scene loaded: Home");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_spheres_script_passes_in_the_window_and_shows_the_panorama_the_panel_and_the_blend(int width, int height)
    {
        var folder = Prepare();
        File.WriteAllText(Path.Combine(folder, "spheres.txt"), Script(folder));

        var (exitCode, output) = RunApp(folder, "--scene", "Home", "--window", $"{width}x{height}", "--data-dir", Path.Combine(folder, "data"),
            "--cache-dir", Path.Combine(folder, "cache"), "--script", Path.Combine(folder, "spheres.txt"));
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");

        var panorama = Decode(folder, "spheres-1-panorama.png", width, height);
        var panel = Decode(folder, "spheres-2-panel.png", width, height);
        var s = width / 1280f;
        // The panorama fills the view: many colours in its middle, not a flat background.
        Assert.True(DistinctColours(panorama, (int)(300 * s), (int)(150 * s), (int)(980 * s), (int)(450 * s)) > 150, "the panorama is missing");
        // The open panel is a light card on the right; before it opened that corner showed the panorama.
        Assert.True(Brightness(panel, (int)(1000 * s), (int)(32 * s), (int)(1170 * s), (int)(44 * s)) > 200, "no light panel on the right");
        Assert.True(Brightness(panorama, (int)(1000 * s), (int)(32 * s), (int)(1170 * s), (int)(44 * s)) < 200, "a panel shows before the marker was looked at");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static List<float> SphereAlphas(string dump)
    {
        var tree = Palimpsest.Platform.Json.JsonNode.Parse(File.ReadAllText(dump));
        return tree["objects"].Children
            .Where(o => o["path"].Text is { } p && p.StartsWith("Sphere Container/", StringComparison.Ordinal) && p.Count(c => c == '/') == 1)
            .Select(o => o["alpha"].AsFloat).ToList();
    }

    private static (int Width, int Height, byte[] Pixels) Decode(string folder, string name, int width, int height)
    {
        var decoded = ImageDecoder.DecodeRgba(File.ReadAllBytes(Path.Combine(folder, name)));
        Assert.NotNull(decoded);
        Assert.Equal((width, height), (decoded.Value.Width, decoded.Value.Height));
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
