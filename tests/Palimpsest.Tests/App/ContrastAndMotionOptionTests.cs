using Palimpsest.App;
using Palimpsest.Settings;

namespace Palimpsest.Tests.App;

/// <summary>--contrast and --reduced-motion: what they parse to, and how they lay over the saved settings for the run.</summary>
public class ContrastAndMotionOptionTests
{
    private static AppOptions? Parse(string[] args, out string? error, string? variable = null, string? value = null) =>
        new CommandLine(v => v == variable ? value : null).Parse(args, out error);

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--contrast", "high" }, ContrastTheme.High)]
    [InlineData(new[] { "--contrast", "HIGH" }, ContrastTheme.High)]
    [InlineData(new[] { "--contrast", "normal" }, ContrastTheme.Normal)]
    public void Contrast_names_a_theme_or_leaves_the_saved_one(string[] args, ContrastTheme? expected)
    {
        var options = Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(expected, options!.Contrast);
    }

    [Fact]
    public void A_contrast_that_names_no_theme_stops_the_start_with_what_it_takes()
    {
        Assert.Null(Parse(["--contrast", "loud"], out var error));
        Assert.Equal("--contrast takes high or normal, not \"loud\".", error);
    }

    [Fact]
    public void The_variables_stand_in_for_the_options()
    {
        Assert.Equal(ContrastTheme.High, Parse([], out _, "PALIMPSEST_CONTRAST", "high")!.Contrast);
        Assert.True(Parse([], out _, "PALIMPSEST_REDUCED_MOTION", "1")!.ReducedMotion);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--reduced-motion" }, true)]
    public void Reduced_motion_is_asked_for_or_left_to_the_saved_setting(string[] args, bool? expected) =>
        Assert.Equal(expected, Parse(args, out _)!.ReducedMotion);

    [Fact]
    public void The_run_s_choices_lay_over_the_saved_settings_and_leave_the_rest()
    {
        var saved = VisitorSettings.Default with { Contrast = ContrastTheme.High, ReducedMotion = false, TextPercent = 150 };
        Assert.Equal(saved, Parse([], out _)!.OverSaved(saved));
        Assert.Equal(saved with { Contrast = ContrastTheme.Normal, ReducedMotion = true },
            Parse(["--contrast", "normal", "--reduced-motion"], out _)!.OverSaved(saved));
    }

    [Fact]
    public void A_run_started_with_high_contrast_uses_it_without_saving_it()
    {
        var folder = AppHarness.NewFolder();
        var options = Parse(["--contrast", "high", "--reduced-motion", "--data-dir", Path.Combine(folder, "data"), "--headless"], out _)!;
        using var engine = AppRunner.CreateEngine(options, logToConsole: false);
        Assert.Equal(ContrastTheme.High, SettingsStore.Of(engine).Current.Contrast);
        Assert.True(ReducedMotion.IsOn(engine));
        Assert.True(HighContrast.IsOn(engine));
        Assert.False(File.Exists(Path.Combine(folder, "data", SettingsFile.FileName)));
    }
}
