using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.UI;
using Palimpsest.Settings;

namespace Palimpsest.Tests.Settings;

/// <summary>--speech-rate and --text-size hold for the run over the saved settings, which they leave as they are.</summary>
public sealed class RunOverrideTests : IDisposable
{
    private readonly string folder = AppHarness.NewFolder();

    private string DataDir => Path.Combine(folder, "data");

    private Palimpsest.Platform.Hosting.Engine Start(double? speechRate = null, int? textPercent = null) =>
        AppRunner.CreateEngine(new AppOptions
        {
            DataDir = DataDir,
            CacheDir = Path.Combine(folder, "cache"),
            SpeechRate = speechRate,
            TextPercent = textPercent,
        }, logToConsole: false);

    [Fact]
    public void Without_options_the_saved_rate_and_size_are_used_and_changes_follow()
    {
        SettingsFile.Save(DataDir, VisitorSettings.Default with { SpeechRate = 1.5, TextPercent = 150 });
        using var engine = Start();

        Assert.Equal(1.5, engine.Devices().Speech.Rate);
        Assert.Equal(1.5f, TextScale.Of(engine).Factor);

        SettingsStore.Of(engine).Change(s => s with { SpeechRate = 0.75 });
        Assert.Equal(0.75, engine.Devices().Speech.Rate);
    }

    [Fact]
    public void The_options_hold_for_the_run_over_later_changes_and_are_not_saved()
    {
        SettingsFile.Save(DataDir, VisitorSettings.Default with { SpeechRate = 1.5, TextPercent = 150 });
        using var engine = Start(speechRate: 0.75, textPercent: 200);

        Assert.Equal(0.75, engine.Devices().Speech.Rate);
        Assert.Equal(2f, TextScale.Of(engine).Factor);

        SettingsStore.Of(engine).Change(s => s with { GazeDwellSeconds = null, SpeechRate = 2.0 });

        Assert.Equal(0.75, engine.Devices().Speech.Rate);
        var saved = SettingsFile.Load(DataDir, out _);
        Assert.Equal((2.0, 150, (double?)null), (saved.SpeechRate, saved.TextPercent, saved.GazeDwellSeconds));
    }

    [Theory]
    [InlineData("150", 150, null)]
    [InlineData("100", 100, null)]
    [InlineData("200", 200, null)]
    [InlineData("99", null, "--text-size takes a percentage from 100 to 200, not 99.")]
    [InlineData("250", null, "--text-size takes a percentage from 100 to 200, not 250.")]
    public void The_command_line_takes_a_text_size_from_100_to_200(string value, int? percent, string? error)
    {
        var onLine = new CommandLine(_ => null).Parse(["--text-size", value], out var lineError);
        var inVariable = new CommandLine(v => v == "PALIMPSEST_TEXT_SIZE" ? value : null).Parse([], out var variableError);

        Assert.Equal(error, lineError);
        Assert.Equal(error, variableError);
        Assert.Equal(percent, onLine?.TextPercent);
        Assert.Equal(percent, inVariable?.TextPercent);
    }

    [Fact]
    public void Without_the_options_the_command_line_leaves_both_to_the_settings()
    {
        var options = new CommandLine(_ => null).Parse([], out _)!;

        Assert.Null(options.SpeechRate);
        Assert.Null(options.TextPercent);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
