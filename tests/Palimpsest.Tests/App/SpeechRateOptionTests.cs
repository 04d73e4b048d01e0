using System.Diagnostics;
using Palimpsest.App;
using Palimpsest.Platform.Devices;

namespace Palimpsest.Tests.App;

/// <summary>--speech-rate: the pace panels are read aloud at, and what the command line refuses.</summary>
public sealed class SpeechRateOptionTests : IDisposable
{
    private readonly string folder = AppHarness.NewFolder();

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.5)]
    [InlineData(1.75)]
    public void The_rate_reaches_the_speech_of_the_run(double rate)
    {
        using var engine = AppRunner.CreateEngine(new AppOptions
        {
            DataDir = Path.Combine(folder, "data"),
            CacheDir = Path.Combine(folder, "cache"),
            SpeechRate = rate,
        }, logToConsole: false);
        Assert.Equal(rate, engine.Devices().Speech.Rate);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(0.5, null)]
    [InlineData(2.0, null)]
    [InlineData(0.49, "--speech-rate takes a number from 0.5 to 2 (1: the voice's usual pace), not 0.49.")]
    [InlineData(2.5, "--speech-rate takes a number from 0.5 to 2 (1: the voice's usual pace), not 2.5.")]
    [InlineData(double.NaN, "--speech-rate takes a number from 0.5 to 2 (1: the voice's usual pace), not NaN.")]
    public void Only_half_to_twice_the_usual_pace_is_taken(double? rate, string? error) => Assert.Equal(error, AppOptions.SpeechRateError(rate));

    [Theory]
    [InlineData(new[] { "--speech-rate", "3" }, null, 2, "--speech-rate takes a number from 0.5 to 2 (1: the voice's usual pace), not 3.")]
    [InlineData(new string[0], "0.1", 2, "--speech-rate takes a number from 0.5 to 2 (1: the voice's usual pace), not 0.1.")]
    [InlineData(new[] { "--speech-rate", "1.5" }, null, 0, "")]
    public async Task The_command_line_refuses_a_rate_out_of_range(string[] arguments, string? variable, int exitCode, string error)
    {
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Palimpsest.dll"));
        foreach (var a in new[] { "--headless", "--frames", "3", "--scene", AppScenes.Home, "--data-dir", Path.Combine(folder, "data"),
                     "--cache-dir", Path.Combine(folder, "cache") }.Concat(arguments))
            start.ArgumentList.Add(a);
        start.Environment.Remove("PALIMPSEST_SPEECH_RATE");
        if (variable is not null) start.Environment["PALIMPSEST_SPEECH_RATE"] = variable;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not end:\n" + await output + await stderr);
        }
        var (said, complained) = (await output, await stderr);
        Assert.True(exitCode == process.ExitCode, $"exit {process.ExitCode}:\n{said}{complained}");
        if (error.Length == 0) Assert.Equal("", complained.Trim());
        else Assert.Contains(error, complained);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
