using Palimpsest.Tests.Content;

namespace Palimpsest.Tests.E2e;

/// <summary>The download in the real window, where the screen is drawn less often while files arrive.</summary>
[Collection(WindowCollection.Name)]
[Trait(Lanes.Trait, Lanes.Window)]
public class WindowDownloadTests
{
    private const string HeldFile = "/files/Mi0.jpg"; // the second of three

    [Fact]
    public async Task While_a_file_is_awaited_the_window_skips_draws_but_shows_the_bar_and_reaches_home_drawing_every_frame()
    {
        await using var pack = await TestPack.StartAsync(ManifestFixture.Small(2, withVisit: false));
        pack.Fault(HeldFile, ServerFault.HoldBeforeBody);
        var folder = AppHarness.NewFolder();
        Directory.CreateDirectory(folder);
        var screenshot = Path.Combine(folder, "downloading.png");
        File.WriteAllLines(Path.Combine(folder, "download.txt"),
        [
            "wait-active Canvas/Loader/#2/#0 60",
            "wait 1",
            "click Canvas/Loader/#2/#0",
            "wait-text Canvas/Loader/Message \"Mise à jour des contenus...\" 60",
            "wait 0.5",
            $"screenshot {screenshot}",
            "wait-scene Home 120",
            "wait 0.5",
            "quit",
        ]);
        var frameLog = Path.Combine(folder, "frames.tsv");

        var run = Task.Run(() => WindowRun.App(folder, "--host", pack.BaseUrl, "--data-dir", Path.Combine(folder, "data"),
            "--cache-dir", Path.Combine(folder, "cache"), "--script", Path.Combine(folder, "download.txt"), "--frame-log", frameLog));
        // The second file is held until the screenshot is written, so that the whole wait runs under the lower draw rate.
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (!run.IsCompleted && !PngWritten(screenshot) && DateTime.UtcNow < deadline) await Task.Delay(20);
        pack.Release(HeldFile);
        var (exitCode, output) = await run;
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");

        // One file of three in: the bar, 240 pixels wide at this size, is filled on its left half only.
        var image = WindowRun.Screenshot(folder, "downloading.png");
        Assert.True(IsAccent(Pixel(image, 560, 580)), "the left half of the bar is not filled");
        Assert.False(IsAccent(Pixel(image, 720, 580)), "the right half of the bar is filled");

        var frames = File.ReadAllLines(frameLog).Skip(1).Select(l => l.Split('\t')).ToList();
        bool Skipped(string[] frame) => frame.Length > 4 && frame[4].Split(';').Contains("not drawn");
        Assert.Contains(frames, f => f[3] == "Start" && Skipped(f));
        Assert.Contains(frames, f => f[3] == "Start" && !Skipped(f));
        Assert.Contains(frames, f => f[3] == "Home");
        Assert.DoesNotContain(frames, f => f[3] == "Home" && Skipped(f));
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Whether the file holds a whole PNG: it exists from the moment the app starts writing it, and ends with the
    /// IEND chunk once the last byte is in.</summary>
    private static bool PngWritten(string path)
    {
        byte[] end = [0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];
        try
        {
            var bytes = File.ReadAllBytes(path);
            return bytes.AsSpan().EndsWith(end);
        }
        catch (IOException)
        {
            return false; // not there yet
        }
    }

    private static (byte R, byte G, byte B) Pixel((int Width, int Height, byte[] Pixels) image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    // The bar's fill colour (214, 148, 84), give or take the panel's blending.
    private static bool IsAccent((byte R, byte G, byte B) p) => p.R > 180 && p.G is > 110 and < 180 && p.B < 120;
}
