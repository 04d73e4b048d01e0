using Palimpsest.Settings;

namespace Palimpsest.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly AppHarness app = new();

    public void Dispose() => app.Dispose();

    private string SettingsPath => Path.Combine(app.DataDir, SettingsFile.FileName);

    [Fact]
    public void A_change_is_saved_and_raised_with_the_settings_the_run_uses()
    {
        var store = SettingsStore.Of(app.Engine);
        var raised = new List<VisitorSettings>();
        store.Changed += raised.Add;

        store.Change(s => s with { TextPercent = 150, GazeDwellSeconds = null });

        var expected = VisitorSettings.Default with { TextPercent = 150, GazeDwellSeconds = null };
        Assert.Equal([expected], raised);
        Assert.Equal(expected, store.Current);
        Assert.Equal(expected, SettingsFile.Load(app.DataDir, out _));
    }

    [Fact]
    public void A_change_to_the_same_values_neither_writes_nor_raises()
    {
        var store = SettingsStore.Of(app.Engine);
        var raised = 0;
        store.Changed += _ => raised++;

        store.Change(s => s with { TextPercent = 100 });
        store.Change(s => s with { TextPercent = 900 }); // brought to 200
        store.Change(s => s with { TextPercent = 200 });

        Assert.Equal(1, raised);
        Assert.Equal(200, store.Current.TextPercent);
    }

    [Fact]
    public void A_save_that_fails_is_logged_and_the_change_holds_for_the_run()
    {
        // a folder where the file should be: the settings read as the defaults, and no write can replace it
        Directory.CreateDirectory(SettingsPath);
        var store = SettingsStore.Of(app.Engine);
        var raised = new List<VisitorSettings>();
        store.Changed += raised.Add;

        store.Change(s => s with { SpeechRate = 1.5 });

        Assert.Equal(1.5, store.Current.SpeechRate);
        Assert.Single(raised);
        Assert.Contains(app.Engine.Log.Lines, l => l.StartsWith("The settings could not be saved in ", StringComparison.Ordinal)
            && l.EndsWith("they hold until the app closes.", StringComparison.Ordinal));
        Assert.True(Directory.Exists(SettingsPath));
    }

    [Fact]
    public void A_run_override_is_used_and_raised_but_never_saved()
    {
        SettingsFile.Save(app.DataDir, VisitorSettings.Default with { TextPercent = 125 });
        var store = SettingsStore.Of(app.Engine);
        var raised = new List<VisitorSettings>();
        store.Changed += raised.Add;

        store.OverrideForRun(s => s with { SpeechRate = 2.0 });
        store.Change(s => s with { TextPercent = 150, SpeechRate = 0.5 });

        // the override stays over what the visitor changes, and the file keeps the visitor's own rate
        Assert.Equal((150, 2.0), (store.Current.TextPercent, store.Current.SpeechRate));
        Assert.Equal(2, raised.Count);
        Assert.All(raised, s => Assert.Equal(2.0, s.SpeechRate));
        var file = SettingsFile.Load(app.DataDir, out _);
        Assert.Equal((150, 0.5), (file.TextPercent, file.SpeechRate));
    }

    [Fact]
    public void Each_engine_has_its_own_store()
    {
        using var other = new AppHarness();

        SettingsStore.Of(app.Engine).Change(s => s with { TextPercent = 175 });

        Assert.Same(SettingsStore.Of(app.Engine), SettingsStore.Of(app.Engine));
        Assert.Equal(100, SettingsStore.Of(other.Engine).Current.TextPercent);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_said_once_in_the_log_and_the_defaults_hold()
    {
        var folder = AppHarness.NewFolder();
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", SettingsFile.FileName), "{\"textPercent\": ");
        using var broken = new AppHarness(folder);

        Assert.Equal(VisitorSettings.Default, SettingsStore.Of(broken.Engine).Current);
        Assert.Single(broken.Engine.Log.Lines, l => l.StartsWith("The settings in ", StringComparison.Ordinal) && l.Contains("could not be read", StringComparison.Ordinal));
    }
}
