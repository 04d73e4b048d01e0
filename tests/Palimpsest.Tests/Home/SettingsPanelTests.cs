using Palimpsest.HomeScreen;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Settings;

namespace Palimpsest.Tests.HomeScreen;

/// <summary>Home's "Réglages": the panel that shows and changes the visitor's settings.</summary>
public class SettingsPanelTests
{
    private static bool IsOpen => SceneObject.Find(SettingsPanel.Path)!.ActiveInHierarchy;

    private static Slider Slider(string row) => SceneObject.Find(SettingsPanel.RowPath(row) + "/Slider")!.GetComponent<Slider>()!;

    /// <summary>The value beside a slider, or the caption of a button that switches.</summary>
    private static string Shown(string row) =>
        (SceneObject.Find(SettingsPanel.RowPath(row) + "/Value") ?? SceneObject.Find(SettingsPanel.RowPath(row) + "/Button/Text"))!
            .GetComponent<Text>()!.Value;

    private static HomeHarness Opened(HomeHarness home)
    {
        home.Click(SettingsPanel.OpenButtonPath);
        home.Step(2);
        Assert.True(IsOpen);
        return home;
    }

    [Fact]
    public void The_button_opens_the_panel_Fermer_and_Escape_close_it()
    {
        using var home = new HomeHarness();
        Assert.False(IsOpen);
        Assert.Equal(SettingsPanel.OpenCaption, SceneObject.Find(SettingsPanel.OpenButtonPath + "/Text")!.GetComponent<Text>()!.Value);

        Opened(home);
        home.Click(SettingsPanel.CloseButtonPath);
        home.Step();
        Assert.False(IsOpen);

        Opened(home);
        home.PressKey(Key.Escape);
        home.Step();
        Assert.False(IsOpen);
        Assert.Equal(Palimpsest.App.AppScenes.Home, home.SceneName);
    }

    [Fact]
    public void Every_row_shows_the_settings_the_run_uses()
    {
        using var home = new HomeHarness();
        SettingsStore.Of(home.Engine).Change(_ => new VisitorSettings
        {
            GazeDwellSeconds = 1.5, SpeechRate = 1.25, TextPercent = 150, Contrast = ContrastTheme.High, ReducedMotion = false,
        });
        home.Step(3); // the larger text moves the button
        Opened(home);

        Assert.Equal("1,5 s", Shown(SettingsPanel.GazeRow));
        Assert.Equal("× 1,25", Shown(SettingsPanel.SpeechRow));
        Assert.Equal("150\u202F%", Shown(SettingsPanel.TextRow));
        Assert.Equal("Activé", Shown(SettingsPanel.ContrastRow));
        Assert.Equal("Désactivées", Shown(SettingsPanel.MotionRow));
        Assert.Equal(3f, Slider(SettingsPanel.GazeRow).Value);
        Assert.Equal(3f, Slider(SettingsPanel.SpeechRow).Value);
        Assert.Equal(2f, Slider(SettingsPanel.TextRow).Value);
    }

    [Theory]
    [InlineData(0f, null, "Désactivée")]
    [InlineData(1f, 0.5, "0,5 s")]
    [InlineData(6f, 3.0, "3 s")]
    public void The_gaze_slider_sets_the_delay_or_switches_gaze_off(float step, double? seconds, string shown)
    {
        using var home = Opened(new HomeHarness());

        Slider(SettingsPanel.GazeRow).Value = step;
        home.Step();

        Assert.Equal(seconds, SettingsStore.Of(home.Engine).Current.GazeDwellSeconds);
        Assert.Equal(seconds, SettingsFile.Load(home.App.DataDir, out _).GazeDwellSeconds);
        Assert.Equal(shown, Shown(SettingsPanel.GazeRow));
    }

    [Fact]
    public void The_rate_and_size_sliders_set_their_settings_and_the_size_reaches_the_labels()
    {
        using var home = Opened(new HomeHarness());

        Slider(SettingsPanel.SpeechRow).Value = 6f;
        Slider(SettingsPanel.TextRow).Value = 4f;
        home.Step();

        var settings = SettingsStore.Of(home.Engine).Current;
        Assert.Equal((2.0, 200), (settings.SpeechRate, settings.TextPercent));
        Assert.Equal(2f, TextScale.Of(home.Engine).Factor);
        Assert.Equal("200\u202F%", Shown(SettingsPanel.TextRow));
    }

    [Fact]
    public void The_contrast_button_switches_and_the_motion_button_goes_round_system_on_off()
    {
        using var home = Opened(new HomeHarness());
        var store = SettingsStore.Of(home.Engine);
        string Button(string row) => SettingsPanel.RowPath(row) + "/Button";

        Assert.Equal(("Désactivé", "Système"), (Shown(SettingsPanel.ContrastRow), Shown(SettingsPanel.MotionRow)));
        home.Click(Button(SettingsPanel.ContrastRow));
        Assert.Equal(ContrastTheme.High, store.Current.Contrast);
        home.Click(Button(SettingsPanel.ContrastRow));
        Assert.Equal(ContrastTheme.Normal, store.Current.Contrast);

        var seen = new List<bool?>();
        for (var i = 0; i < 3; i++)
        {
            home.Click(Button(SettingsPanel.MotionRow));
            seen.Add(store.Current.ReducedMotion);
        }
        Assert.Equal([true, false, null], seen);
        Assert.Equal("Système", Shown(SettingsPanel.MotionRow));
    }

    [Fact]
    public void Its_buttons_and_sliders_are_the_UI_layer_s_own_so_that_keys_reach_them()
    {
        using var home = Opened(new HomeHarness());
        var panel = SceneObject.Find(SettingsPanel.Path)!;

        var selectables = panel.GetComponentsInChildren<Selectable>().Where(s => s.IsActiveAndEnabled).ToList();

        Assert.Equal(3, selectables.OfType<Slider>().Count());
        Assert.True(selectables.OfType<Button>().Count() >= 3, "contrast, motion and Fermer");
    }

    [Theory]
    [InlineData(SettingsPanel.GazeRow, "Slider")]
    [InlineData(SettingsPanel.SpeechRow, "Slider")]
    [InlineData(SettingsPanel.TextRow, "Slider")]
    [InlineData(SettingsPanel.ContrastRow, "Button")]
    [InlineData(SettingsPanel.MotionRow, "Button")]
    public void Screen_readers_hear_each_control_by_its_setting_with_what_it_shows(string row, string control)
    {
        using var home = Opened(new HomeHarness());
        var info = SceneObject.Find(SettingsPanel.RowPath(row) + "/" + control)!.GetComponent<Palimpsest.Platform.Accessibility.AccessibleInfo>();

        Assert.NotNull(info);
        Assert.Equal(row, info.AccessibleName);
        Assert.Equal(Shown(row), info.Description);
        Assert.NotEqual("", info.Description);
    }
}
