using Palimpsest.App;

namespace Palimpsest.Tests.E2e;

/// <summary>A run in the window prints what its user needs (warnings, failures, the embedded server's address) and the rest
/// only with --verbose; a headless run prints every line, as scripts and tests read them; the log file gets every line.</summary>
[Collection(WindowCollection.Name)]
[Trait(Lanes.Trait, Lanes.Window)]
public sealed class ConsoleOutputTests : IDisposable
{
    private readonly string folder = AppHarness.NewFolder();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, true)]
    public void The_console_of_a_window_run_shows_the_details_only_when_verbose(bool headless, bool option, bool variable, bool details)
    {
        var data = Path.Combine(folder, "data");
        // a saved record that does not parse: its warning is for the user
        AppHarness.SeedRecord(folder, "{not json");
        var arguments = new List<string> { "--scene", AppScenes.Home, "--frames", "20", "--data-dir", data,
            "--cache-dir", Path.Combine(folder, "cache"), "--host", ClosedPort.ApiUrl };
        if (headless) arguments.Add("--headless");
        if (option) arguments.Add("--verbose");
        var environment = variable ? new Dictionary<string, string> { ["PALIMPSEST_VERBOSE"] = "1" } : null;

        var (exitCode, output) = WindowRun.App(folder, environment, [.. arguments]);

        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");
        Assert.Contains("The saved application state could not be read", output);
        Assert.Equal(details, output.Contains("Scene loaded: " + AppScenes.Home, StringComparison.Ordinal));
        var log = File.ReadAllText(Path.Combine(data, "logs", "palimpsest.log"));
        Assert.Contains("Scene loaded: " + AppScenes.Home, log);
        Assert.Contains("The saved application state could not be read", log);
    }
}
