using System.Runtime.CompilerServices;
using System.Text.Json;
using Palimpsest.Tests.Spheres;
using Palimpsest.Tests.Visits;
using static Palimpsest.Tests.Accessibility.AppReading;

namespace Palimpsest.Tests.Accessibility;

/// <summary>Home in the real window as a screen reader reads it over AT-SPI2, opening the side panel from the reader.</summary>
[Collection(WindowCollection.Name)]
[Trait(E2e.Lanes.Trait, E2e.Lanes.Window)]
public sealed class HomeReaderTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    // one run for the class's tests: xunit makes an instance per test
    private static readonly ConditionalWeakTable<SamplePackContent, Lazy<JsonElement>> Runs = new();

    private JsonElement Result => Runs.GetValue(content, c => new Lazy<JsonElement>(ReadHome)).Value;

    private JsonElement ReadHome()
    {
        var folder = SpheresScriptTests.Prepare(content);
        return Read(folder,
            [Step("push button", "Lieux", save: "home", act: "press"), Step("list", "Points de vue", save: "panel")],
            "--scene", "Home", "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache"));
    }

    private JsonElement Window(string tree) => Result.GetProperty("trees").GetProperty(tree).GetProperty("children")[0];

    [ReaderFact]
    public void Home_reads_as_the_name_the_places_button_the_ar_entry_and_the_list_of_visits()
    {
        Assert.All(Result.GetProperty("steps").EnumerateArray(), s => Assert.True(s.GetProperty("found").GetBoolean(), s.ToString()));
        var window = Window("home");
        Assert.Equal(("frame", "Palimpsest"), RoleAndName(window));
        var top = ChildrenOf(window).ToList();
        Assert.Equal(1, top.Count(c => c == ("label", "Palimpsest")));
        Assert.Contains(("push button", "Lieux"), top);
        Assert.Contains(("push button", "Réalité augmentée"), top);
        var visits = window.GetProperty("children").EnumerateArray().Single(c => RoleAndName(c) == ("list", "Visites"));
        var inList = Nodes(visits).Select(RoleAndName).ToList();
        Assert.Contains(("label", "1780"), inList);
        Assert.Contains(("push button", "Voir"), inList);
        Assert.Contains(("push button", "Suivant"), inList);
        // nothing is read twice or unnamed: no shadow copy, no backdrop
        Assert.DoesNotContain(Nodes(window), n => n.GetProperty("role").GetString() == "push button" && n.GetProperty("name").GetString() == "");
    }

    [ReaderFact]
    public void The_side_panel_opened_from_the_reader_is_a_panel_with_a_close_button_and_a_list_of_the_six_places()
    {
        var window = Window("panel");
        var panel = window.GetProperty("children").EnumerateArray().Single(c => RoleAndName(c) == ("panel", "Lieux"));
        Assert.Contains(("push button", "Fermer"), Nodes(panel).Select(RoleAndName));
        var places = Nodes(panel).Single(n => RoleAndName(n) == ("list", "Points de vue"));
        Assert.Equal(
            [("push button", "Point de vue A"), ("list item", "Point de vue B, verrouillé"), ("list item", "Point de vue C, verrouillé"),
                ("list item", "Point de vue D, verrouillé"), ("list item", "Point de vue E, verrouillé"), ("list item", "Point de vue F, verrouillé")],
            ChildrenOf(places));
        Assert.Contains(Result.GetProperty("events").EnumerateArray(),
            e => e.GetProperty("type").GetString() == "object:announcement" && e.GetProperty("data").GetString() == "Lieux");
    }

    [ReaderFact]
    public void The_window_is_placed_on_the_screen_where_it_stands()
    {
        var window = Window("home");
        var screen = window.GetProperty("screen").EnumerateArray().Select(v => v.GetInt32()).ToArray();
        var inner = window.GetProperty("window").EnumerateArray().Select(v => v.GetInt32()).ToArray();
        Assert.Equal([1280, 720], screen[2..]);
        // the window opens centred on the 1920 × 1080 display
        Assert.Equal([320, 180], new[] { screen[0] - inner[0], screen[1] - inner[1] });
    }
}
