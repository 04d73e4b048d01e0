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
    public void The_command_line_refuses_a_rate_out_of_range(string[] arguments, string? variable, int exitCode, string error)
    {
        var (code, said, complained) = HeadlessAppRun.Run(folder, arguments, "PALIMPSEST_SPEECH_RATE", variable);
        Assert.True(exitCode == code, $"exit {code}:\n{said}{complained}");
        if (error.Length == 0) Assert.Equal("", complained.Trim());
        else Assert.Contains(error, complained);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
