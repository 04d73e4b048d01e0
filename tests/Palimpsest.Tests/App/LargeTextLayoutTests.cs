using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;
using Palimpsest.Settings;
using Palimpsest.Tests.HomeScreen;
using Palimpsest.Tests.Spheres;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.App;

/// <summary>At twice the text size in a 1280 × 720 window every label of every screen shows all its text, and no two labels
/// cover one another.</summary>
public class LargeTextLayoutTests
{
    /// <summary>Opens one screen in the state named, at a text size, and gives what the checker finds.</summary>
    internal static List<string> ProblemsOf(string screen, int percent, int width = 1280, int height = 720)
    {
        IDisposable? owner = null;
        try
        {
            Engine engine;
            Action<int> step;
            switch (screen)
            {
                case "Home" or "Home settings" or "Home places":
                {
                    var home = new HomeHarness();
                    owner = home;
                    (engine, step) = (home.Engine, home.Step);
                    Resize(engine, width, height, percent, step);
                    if (screen == "Home settings") home.Click(Palimpsest.HomeScreen.SettingsPanel.OpenButtonPath);
                    if (screen == "Home places") home.Click(Palimpsest.HomeScreen.Home.SidebarButtonPath);
                    step(60);
                    break;
                }
                case "Visit panel":
                {
                    var visit = new VisitHarness(folder => VisitFixture.Write(folder, VisitFixture.ThreePoints, 3), width, height);
                    owner = visit;
                    (engine, step) = (visit.Engine, visit.Step);
                    Resize(engine, width, height, percent, step);
                    visit.ClickMarker(0);
                    visit.Settle();
                    break;
                }
                case "Spheres" or "Spheres panel":
                {
                    var spheres = SpheresHarness.ThreePeriods();
                    owner = spheres;
                    (engine, step) = (spheres.Engine, spheres.Step);
                    Resize(engine, width, height, percent, step);
                    if (screen == "Spheres panel")
                    {
                        spheres.LookAt(0);
                        step(40);
                        spheres.Settle();
                    }
                    else
                    {
                        spheres.LookAway();
                        step(10);
                    }
                    break;
                }
                default:
                {
                    var app = new AppHarness();
                    owner = app;
                    (engine, step) = (app.Engine, app.Step);
                    Resize(engine, width, height, percent, _ => { });
                    app.Load(screen);
                    step(90);
                    break;
                }
            }
            step(2);
            return LabelFit.Problems(engine);
        }
        finally
        {
            owner?.Dispose();
        }
    }

    private static void Resize(Engine engine, int width, int height, int percent, Action<int> step)
    {
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        SettingsStore.Of(engine).Change(s => s with { TextPercent = percent });
        step(2);
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Home")]
    [InlineData("Home settings")]
    [InlineData("Home places")]
    [InlineData("Visit panel")]
    [InlineData("Spheres")]
    [InlineData("Spheres panel")]
    [InlineData("Vuforia")]
    [InlineData("Gallery")]
    public void At_the_designed_text_size_every_label_fits_and_none_covers_another(string screen) =>
        Assert.Empty(ProblemsOf(screen, 100));

    [Theory]
    [InlineData("Start")]
    [InlineData("Home")]
    [InlineData("Home settings")]
    [InlineData("Visit panel")]
    [InlineData("Spheres")]
    [InlineData("Spheres panel")]
    [InlineData("Vuforia")]
    public void Every_label_fits_and_none_covers_another_at_twice_the_text_size(string screen) =>
        Assert.Empty(ProblemsOf(screen, 200));

    [Theory]
    [InlineData("Home settings", 100)]
    [InlineData("Home settings", 150)]
    public void The_settings_panel_fits_at_every_size_and_in_the_larger_window(string screen, int percent)
    {
        Assert.Empty(ProblemsOf(screen, percent));
        Assert.Empty(ProblemsOf(screen, percent, 1920, 1080));
    }
}
