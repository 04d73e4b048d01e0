using System.Runtime.CompilerServices;
using System.Text.Json;
using Palimpsest.Tests.Spheres;
using Palimpsest.Tests.Visits;
using static Palimpsest.Tests.Accessibility.AppReading;

namespace Palimpsest.Tests.Accessibility;

/// <summary>The Spheres and Visit scenes in the real window as a screen reader reads them over AT-SPI2, each entered from
/// Home, its marker pressed and its period slider set from the reader alone.</summary>
[Collection(WindowCollection.Name)]
[Trait(E2e.Lanes.Trait, E2e.Lanes.Window)]
public sealed class TourReaderTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    private const string Houses = "Les maisons à pans de bois";
    private const string Church = "L'église Saint-Aubin";

    // one run of each scene for the class's tests: xunit makes an instance per test
    private static readonly ConditionalWeakTable<SamplePackContent, Lazy<JsonElement>> SpheresRuns = new();
    private static readonly ConditionalWeakTable<SamplePackContent, Lazy<JsonElement>> VisitRuns = new();

    private JsonElement SpheresRun => SpheresRuns.GetValue(content, c => new Lazy<JsonElement>(() => Run(
        Step("push button", "Lieux", act: "press"),
        Step("push button", "Point de vue A", act: "press"),
        Step("slider", "Époque", save: "spheres", description: "1780"),
        Step("push button", Houses, act: "press"),
        Step("panel", Houses, save: "panel"),
        Step("slider", "Époque", act: new Dictionary<string, double> { ["value"] = 1 }),
        Step("slider", "Époque", save: "second", description: "1860")))).Value;

    private JsonElement VisitRun => VisitRuns.GetValue(content, c => new Lazy<JsonElement>(() => Run(
        Step("push button", "Voir", act: "press"),
        Step("push button", Church, save: "visit", act: "press"),
        Step("panel", Church, save: "panel"),
        Listen(0.5)))).Value;

    private JsonElement Run(params object[] plan) => RunWithScript(null, plan);

    private JsonElement RunWithScript(string? script, params object[] plan)
    {
        var folder = SpheresScriptTests.Prepare(content);
        string[] arguments = ["--scene", "Home", "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache")];
        if (script is not null)
        {
            File.WriteAllText(Path.Combine(folder, "keys.txt"), script);
            arguments = [.. arguments, "--script", Path.Combine(folder, "keys.txt")];
        }
        return Read(folder, plan, arguments);
    }

    [ReaderFact]
    public void Tab_in_the_visit_is_followed_by_the_reader_from_marker_to_marker()
    {
        // Enter on Home presses the card's "Voir"; Tab then moves the visit's focus
        var run = RunWithScript("""
            wait-scene Home 30
            wait 2
            key Enter
            wait-scene Visit 20
            wait 2
            key Tab
            wait 3
            key Tab
            wait 3
            quit
            """, Step("push button", Church, focused: true), Step("push button", "La halle aux grains", focused: true));

        AllFound(run);
        var focusedNames = run.GetProperty("events").EnumerateArray()
            .Where(e => e.GetProperty("type").GetString() == "object:state-changed:focused" && e.GetProperty("detail1").GetInt32() == 1)
            .Select(e => e.GetProperty("source").GetString()).ToList();
        Assert.Equal([Church, "La halle aux grains"], focusedNames.Where(n => n is Church or "La halle aux grains").Distinct());
    }

    private static JsonElement Window(JsonElement run, string tree) => run.GetProperty("trees").GetProperty(tree).GetProperty("children")[0];

    private static void AllFound(JsonElement run) =>
        Assert.All(run.GetProperty("steps").EnumerateArray(), s => Assert.True(s.GetProperty("found").GetBoolean(), s.ToString()));

    private static List<string?> Announced(JsonElement run) =>
        run.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("type").GetString() == "object:announcement")
            .Select(e => e.GetProperty("data").GetString()).ToList();

    [ReaderFact]
    public void The_panorama_reads_its_back_button_its_markers_by_heading_and_the_period_slider_with_its_period()
    {
        AllFound(SpheresRun);
        var window = Window(SpheresRun, "spheres");
        var all = Nodes(window).Select(RoleAndName).ToList();
        Assert.Contains(("push button", "Retour"), all);
        Assert.Contains(("push button", Houses), all);
        Assert.Contains(("push button", "Suivant"), all);
        var slider = Nodes(window).Single(n => RoleAndName(n) == ("slider", "Époque"));
        Assert.Equal(("1780", 0.0), (slider.GetProperty("description").GetString(), slider.GetProperty("value").GetDouble()));
        var periods = Nodes(window).Single(n => RoleAndName(n) == ("list", "Époques"));
        // the stop under the handle is hidden: the slider says that period
        Assert.Equal([("push button", "1860"), ("push button", "1914"), ("push button", "Aujourd'hui")], ChildrenOf(periods));
        Assert.DoesNotContain(Nodes(window), n => n.GetProperty("role").GetString() == "push button" && n.GetProperty("name").GetString() == "");
    }

    [ReaderFact]
    public void A_marker_pressed_from_the_reader_opens_its_panel_which_is_said_and_a_value_set_moves_to_the_next_period()
    {
        var panel = Nodes(Window(SpheresRun, "panel")).Single(n => RoleAndName(n) == ("panel", Houses));
        var inPanel = Nodes(panel).Select(RoleAndName).ToList();
        Assert.Contains(("push button", "Fermer"), inPanel);
        Assert.Contains(("push button", "Écouter"), inPanel);
        Assert.Contains(("label", Houses), inPanel);
        Assert.Contains(Houses, Announced(SpheresRun));

        var slider = Nodes(Window(SpheresRun, "second")).Single(n => RoleAndName(n) == ("slider", "Époque"));
        Assert.Equal(1.0, slider.GetProperty("value").GetDouble());
        // the markers of the first period are gone with it
        Assert.DoesNotContain(("push button", Houses), Nodes(Window(SpheresRun, "second")).Select(RoleAndName));
    }

    [ReaderFact]
    public void The_visit_reads_its_markers_as_buttons_and_one_pressed_from_the_reader_opens_its_panel()
    {
        AllFound(VisitRun);
        var all = Nodes(Window(VisitRun, "visit")).Select(RoleAndName).ToList();
        Assert.Contains(("push button", "Retour à l'accueil"), all);
        Assert.Contains(("push button", Church), all);
        var panel = Nodes(Window(VisitRun, "panel")).Single(n => RoleAndName(n) == ("panel", Church));
        Assert.Contains(("push button", "Fermer"), Nodes(panel).Select(RoleAndName));
        Assert.Contains(Church, Announced(VisitRun));
    }
}
