using Palimpsest.App;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Tests.E2e;

/// <summary>A scripted F11 toggles full screen in the window as the real key does.</summary>
[Collection(WindowCollection.Name)]
[Trait(Lanes.Trait, Lanes.Window)]
public sealed class WindowFullScreenTests : IDisposable
{
    private readonly string folder = AppHarness.NewFolder();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private (int Width, int Height) Size(string name)
    {
        var decoded = ImageDecoder.DecodeRgba(File.ReadAllBytes(Path.Combine(folder, name)));
        Assert.NotNull(decoded);
        return (decoded.Value.Width, decoded.Value.Height);
    }

    [Fact]
    public void A_scripted_f11_fills_the_screen_and_a_second_one_gives_the_window_back()
    {
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "fullscreen.txt");
        File.WriteAllText(script, string.Join('\n',
            "wait-scene Home 20", "wait 0.5", "screenshot window.png",
            "key F11", "wait 1", "screenshot full.png",
            "key F11", "wait 1", "screenshot back.png", "quit") + "\n");

        var (exitCode, output) = WindowRun.App(folder, "--scene", AppScenes.Home, "--data-dir", Path.Combine(folder, "data"),
            "--cache-dir", Path.Combine(folder, "cache"), "--host", ClosedPort.ApiUrl, "--script", script);

        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");
        Assert.Equal((1280, 720), Size("window.png"));
        Assert.Equal((1920, 1080), Size("full.png"));
        Assert.Equal((1280, 720), Size("back.png"));
    }
}
