using System.Diagnostics;
using Palimpsest.App;
using Palimpsest.Platform.Hosting;

namespace Palimpsest.Tests.App;

/// <summary>--fps: the frame rate of the whole run, over the Start scene's own, and what the command line refuses.</summary>
public sealed class FrameRateOptionTests : IDisposable
{
    private readonly string folder = AppHarness.NewFolder();

    [Theory]
    [InlineData(null, AppScenes.Start, 60)]
    [InlineData(0, AppScenes.Start, 0)]
    [InlineData(144, AppScenes.Start, 144)]
    [InlineData(null, AppScenes.Home, 60)]
    [InlineData(0, AppScenes.Home, 0)]
    public void The_pinned_rate_holds_whichever_scene_the_run_opens(int? fps, string scene, int expected)
    {
        using var engine = AppRunner.CreateEngine(new AppOptions
        {
            DataDir = Path.Combine(folder, "data"),
            CacheDir = Path.Combine(folder, "cache"),
            Fps = fps,
            Host = ClosedPort.ApiUrl, // nothing listens there
        }, logToConsole: false);
        engine.Scenes.LoadNow(scene);
        new HeadlessHost(engine).Step(2);

        Assert.Equal(expected, engine.Application.TargetFrameRate);
    }

    [Theory]
    [InlineData(new[] { "--fps", "-1" }, null, 2, "--fps takes a number of frames a second, 0 or more (0: unpaced), not -1.")]
    [InlineData(new string[0], "-5", 2, "--fps takes a number of frames a second, 0 or more (0: unpaced), not -5.")]
    [InlineData(new[] { "--fps", "fast" }, null, 1, "fast")]
    [InlineData(new[] { "--fps", "0" }, null, 0, "")]
    [InlineData(new[] { "--fps", "30" }, "-5", 0, "")]
    public void The_command_line_takes_a_whole_number_of_zero_or_more(string[] arguments, string? variable, int exitCode, string error)
    {
        var (code, output, stderr) = Run(arguments, variable);

        Assert.True(exitCode == code, $"exit {code}:\n{output}{stderr}");
        if (error.Length == 0) Assert.Equal("", stderr.Trim());
        else Assert.Contains(error, stderr);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(-1, "--fps takes a number of frames a second, 0 or more (0: unpaced), not -1.")]
    public void Only_a_negative_rate_is_refused(int? fps, string? error) => Assert.Equal(error, AppOptions.FpsError(fps));

    private (int ExitCode, string Output, string Error) Run(string[] arguments, string? variable) =>
        HeadlessAppRun.Run(folder, arguments, "PALIMPSEST_FPS", variable);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
