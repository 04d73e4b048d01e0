using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Tests.HomeScreen;

/// <summary>Home by keyboard: Home and End turn the ring to its ends, and Enter presses the focused widget rather than See.</summary>
public class HomeFocusTests
{
    [Theory]
    [InlineData(1, Key.Home, 0)]
    [InlineData(2, Key.Home, 0)]
    [InlineData(0, Key.End, 2)]
    [InlineData(1, Key.End, 2)]
    [InlineData(0, Key.Home, 0)]
    public void Home_and_end_turn_the_ring_to_its_first_and_last_model(int start, Key key, int expected)
    {
        using var home = new HomeHarness();
        home.SetYaw(home.Carousel.elementAngles[start]);
        home.SettleRing();
        home.PressKey(key);
        home.SettleRing();
        Assert.Equal(expected, home.Carousel.activeElementIndex);
    }

    [Fact]
    public void Home_and_end_do_nothing_while_the_side_panel_covers_the_card()
    {
        using var home = new HomeHarness();
        HomeHarness.ButtonAt(Home.SidebarButtonPath).Press();
        home.StepSeconds(SidePanel.OpenSeconds);
        home.PressKey(Key.End);
        home.SettleRing();
        Assert.Equal(0, home.Carousel.activeElementIndex);
    }

    [Fact]
    public void Escape_closes_the_open_side_panel_and_leaves_home_as_it_was()
    {
        using var home = new HomeHarness();
        HomeHarness.ButtonAt(Home.SidebarButtonPath).Press();
        home.StepSeconds(SidePanel.OpenSeconds);
        home.PressKey(Key.Escape);
        home.StepSeconds(SidePanel.CloseSeconds);

        Assert.False(SceneObject.Find("Canvas/Unlocked")!.ActiveSelf);
        Assert.Equal(AppScenes.Home, home.SceneName);
        Assert.Null(home.Devices.Dialogs.Open);
        home.PressKey(Key.Escape); // nothing left to close
        Assert.Equal(AppScenes.Home, home.SceneName);
    }

    [Fact]
    public void Tab_reaches_the_cards_buttons_and_enter_presses_the_focused_one_instead_of_see()
    {
        using var home = new HomeHarness();
        var focus = FocusSystem.Of(home.Engine);
        var next = home.Card(0).nextButton!;
        var seen = new List<string>();
        for (var i = 0; i < 30 && focus.Focused != next; i++)
        {
            home.PressKey(Key.Tab);
            seen.Add((focus.Focused as Component)?.SceneObject.Name ?? "?");
        }
        Assert.Same(next, focus.Focused);
        Assert.Contains("See", seen);

        home.PressKey(Key.Enter);
        home.SettleRing();
        Assert.Equal(1, home.Carousel.activeElementIndex);
        Assert.Equal(AppScenes.Home, home.SceneName);
    }
}
