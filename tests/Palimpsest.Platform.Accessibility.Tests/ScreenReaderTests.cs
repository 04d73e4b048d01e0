using System.Text.Json;

namespace Palimpsest.Platform.Accessibility.Tests;

/// <summary>The demo app as pyatspi, the library Orca is written on, reads it over the real AT-SPI2 bus.</summary>
[Collection(ReaderRun.Collection)]
public sealed class ScreenReaderTests(DemoReading reading) : IClassFixture<DemoReading>
{
    private JsonElement Result => reading.Result;

    private IEnumerable<JsonElement> Events(string type) => Result.GetProperty("events").EnumerateArray()
        .Where(e => e.GetProperty("type").GetString() == type);

    [AtSpiFact]
    public void The_app_registers_and_its_tree_has_the_roles_names_and_places_the_app_gave()
    {
        Assert.False(Result.TryGetProperty("error", out var error), error.ToString());
        var app = Result.GetProperty("app");
        Assert.Equal(("Palimpsest démo", "application", "Palimpsest"),
            (app.GetProperty("name").GetString(), app.GetProperty("role").GetString(), app.GetProperty("toolkit").GetString()));
        var window = Result.GetProperty("window");
        Assert.Equal(("Palimpsest", "frame", true),
            (window.GetProperty("name").GetString(), window.GetProperty("role").GetString(), window.GetProperty("active").GetBoolean()));
        Assert.Equal(
            [("push button", "Télécharger", 0), ("push button", "Plus tard", 1), ("slider", "Époque", 2), ("label", "Bienvenue sur la place", 3)],
            Result.GetProperty("children").EnumerateArray().Select(c =>
                (c.GetProperty("role").GetString(), c.GetProperty("name").GetString(), c.GetProperty("index").GetInt32())));
        Assert.All(Result.GetProperty("children").EnumerateArray(), c => Assert.Equal("Palimpsest", c.GetProperty("parent").GetString()));
        Assert.Equal([400, 500, 220, 64], Result.GetProperty("download_extents").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(["activate"], Result.GetProperty("download_actions").EnumerateArray().Select(e => e.GetString()));
        Assert.True(Result.GetProperty("focusable").GetBoolean());
    }

    [AtSpiFact]
    public void The_slider_reads_its_value_and_bounds_and_the_label_its_text()
    {
        var slider = Result.GetProperty("slider");
        Assert.Equal((2.0, 0.0, 4.0),
            (slider.GetProperty("value").GetDouble(), slider.GetProperty("min").GetDouble(), slider.GetProperty("max").GetDouble()));
        var label = Result.GetProperty("label");
        Assert.Equal(("Bienvenue sur la place", 22), (label.GetProperty("text").GetString(), label.GetProperty("count").GetInt32()));
    }

    [AtSpiFact]
    public void A_focus_move_in_the_app_is_heard_as_a_focused_state_and_a_focus_event_on_the_new_node()
    {
        Assert.True(Result.GetProperty("later_focused").GetBoolean());
        Assert.Contains(Events("object:state-changed:focused"),
            e => e.GetProperty("source").GetString() == "Plus tard" && e.GetProperty("detail1").GetInt32() == 1);
        Assert.Contains(Events("focus:"), e => e.GetProperty("source").GetString() == "Plus tard");
    }

    [AtSpiFact]
    public void An_action_and_a_value_set_from_the_reader_reach_the_app_which_then_tells_the_new_value()
    {
        Assert.True(Result.GetProperty("do_action").GetBoolean());
        Assert.Equal("activated Télécharger", Result.GetProperty("activated").GetString());
        Assert.Equal("value 3", Result.GetProperty("set_value").GetString());
        Assert.Equal(3.0, Result.GetProperty("slider_after").GetDouble());
        Assert.Contains(Events("object:property-change:accessible-value"), e => e.GetProperty("source").GetString() == "Époque");
    }

    [AtSpiFact]
    public void An_announcement_shows_a_notification_to_a_reader_that_does_not_listen_to_announcements()
    {
        var text = "Point de vue C débloqué !";
        Assert.Contains(Events("object:state-changed:showing"),
            e => e.GetProperty("source").GetString() == text && e.GetProperty("detail1").GetInt32() == 1);
        var notice = Result.GetProperty("notice");
        Assert.Equal(("notification", text), (notice.GetProperty("role").GetString(), notice.GetProperty("name").GetString()));
    }

    [AtSpiFact]
    public void A_reader_that_listens_to_announcements_hears_the_event_alone_so_that_nothing_is_said_twice()
    {
        var text = "Téléchargement : 10 %";
        Assert.Equal([(text, 1)], Events("object:announcement")
            .Select(e => (e.GetProperty("data").GetString(), e.GetProperty("detail1").GetInt32())));
        Assert.Equal("Point de vue C débloqué !", Result.GetProperty("notice_after").GetString());
        Assert.DoesNotContain(Result.GetProperty("events").EnumerateArray(), e => e.GetProperty("source").GetString() == text);
    }
}
