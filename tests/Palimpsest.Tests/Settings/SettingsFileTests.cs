using Palimpsest.Settings;

namespace Palimpsest.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "palimpsest-settings", Guid.NewGuid().ToString("N"));

    public SettingsFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string File_ => Path.Combine(folder, SettingsFile.FileName);

    [Fact]
    public void No_file_gives_the_defaults_and_a_saved_file_reads_back_the_same()
    {
        Assert.Equal(VisitorSettings.Default, SettingsFile.Load(folder, out var problem));
        Assert.Null(problem);

        var chosen = new VisitorSettings { GazeDwellSeconds = null, SpeechRate = 1.5, TextPercent = 175, Contrast = ContrastTheme.High, ReducedMotion = true };
        SettingsFile.Save(folder, chosen);

        Assert.Equal(chosen, SettingsFile.Load(folder, out problem));
        Assert.Null(problem);
        Assert.Contains("\"contrast\": \"high\"", File.ReadAllText(File_), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"gazeDwellSeconds\": 9, \"speechRate\": 0.1, \"textPercent\": 500}", 3.0, 0.5, 200)]
    [InlineData("{\"gazeDwellSeconds\": 0.1, \"speechRate\": 7, \"textPercent\": 20}", 0.5, 2.0, 100)]
    [InlineData("{\"unknownField\": [1, 2], \"textPercent\": 150}", 0.5, 1.0, 150)]
    public void Values_out_of_range_are_brought_inside_it_and_unknown_fields_are_ignored(string json, double dwell, double rate, int text)
    {
        File.WriteAllText(File_, json);

        var settings = SettingsFile.Load(folder, out var problem);

        Assert.Null(problem);
        Assert.Equal((dwell, rate, text), (settings.GazeDwellSeconds!.Value, settings.SpeechRate, settings.TextPercent));
    }

    [Theory]
    [InlineData("{\"textPercent\": ")]
    [InlineData("{\"contrast\": \"blinding\"}")]
    [InlineData("null")]
    [InlineData("[1]")]
    public void An_unreadable_file_gives_the_defaults_says_why_and_is_kept_aside(string text)
    {
        File.WriteAllText(File_, text);

        var settings = SettingsFile.Load(folder, out var problem);

        Assert.Equal(VisitorSettings.Default, settings);
        Assert.NotNull(problem);
        Assert.Contains("settings.json.1.bad", problem, StringComparison.Ordinal);
        Assert.False(File.Exists(File_));
        Assert.Equal(text, File.ReadAllText(File_ + ".1.bad"));
    }

    [Fact]
    public void A_file_larger_than_any_settings_is_not_read()
    {
        File.WriteAllText(File_, "{\"textPercent\": 150" + new string(' ', (int)SettingsFile.MaxBytes) + "}");

        Assert.Equal(VisitorSettings.Default, SettingsFile.Load(folder, out var problem));
        Assert.Contains("larger than", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_of_exactly_the_largest_size_is_read()
    {
        var start = "{\"textPercent\": 150";
        File.WriteAllText(File_, start + new string(' ', (int)SettingsFile.MaxBytes - start.Length - 1) + "}");
        Assert.Equal(SettingsFile.MaxBytes, new FileInfo(File_).Length);

        Assert.Equal(150, SettingsFile.Load(folder, out var problem).TextPercent);
        Assert.Null(problem);
    }

    [Fact]
    public void Values_no_range_can_hold_fall_back_to_their_defaults()
    {
        var odd = new VisitorSettings { SpeechRate = double.NaN, GazeDwellSeconds = double.PositiveInfinity, Contrast = (ContrastTheme)7 };

        var clamped = odd.Clamped();

        Assert.Equal((1.0, VisitorSettings.DefaultDwellSeconds, ContrastTheme.Normal), (clamped.SpeechRate, clamped.GazeDwellSeconds!.Value, clamped.Contrast));
        Assert.Equal(ContrastTheme.High, (VisitorSettings.Default with { Contrast = ContrastTheme.High }).Clamped().Contrast);
    }
}
