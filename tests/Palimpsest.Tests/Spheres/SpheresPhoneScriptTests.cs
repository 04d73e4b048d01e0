using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Devices;
using Palimpsest.Tests.E2e;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.Spheres;

/// <summary>The phone's spheres script, in "gyro" with a scripted attitude: headless in this process with a simulated
/// phone, and in the real window under Xvfb with --device phone.</summary>
[Collection(WindowCollection.Name)]
public class SpheresPhoneScriptTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    private const string Name = "spheres-phone.txt";

    [Fact]
    public void The_phone_script_passes_headless_turning_the_view_by_the_attitude()
    {
        var folder = SpheresScriptTests.Prepare(content);
        using var app = new AppHarness(folder);
        app.Engine.Devices().UseSensors(new SimulatedPhone());
        HeadlessRun.FromHome(app, SpheresScriptTests.Script(folder, Name), Name);
        Assert.Contains(app.Engine.Log.Lines, l => l == "Scene loaded: Home");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Trait(Lanes.Trait, Lanes.Window)]
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_phone_script_passes_in_the_window_and_shows_the_marker_panel(int width, int height)
    {
        var folder = SpheresScriptTests.Prepare(content);
        File.WriteAllText(Path.Combine(folder, Name), SpheresScriptTests.Script(folder, Name));

        var (exitCode, output) = WindowRun.App(folder, "--device", "phone", "--scene", "Home", "--window", $"{width}x{height}",
            "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"), "--script", Path.Combine(folder, Name));
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");

        var panorama = WindowRun.Screenshot(folder, "spheres-phone-1-panorama.png", width, height);
        var panel = WindowRun.Screenshot(folder, "spheres-phone-2-panel.png", width, height);
        var s = width / 1280f;
        Assert.True(WindowRun.DistinctColours(panorama, (int)(300 * s), (int)(150 * s), (int)(980 * s), (int)(450 * s)) > 150, "the panorama is missing");
        Assert.True(WindowRun.Brightness(panel, (int)(1000 * s), (int)(32 * s), (int)(1170 * s), (int)(44 * s)) > 200, "no light panel on the right");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
