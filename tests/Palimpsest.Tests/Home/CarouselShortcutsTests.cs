using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.UI;

namespace Palimpsest.Tests.HomeScreen;

public class CarouselShortcutsTests
{
    [Theory]
    [InlineData(0, Key.Right, 1)]
    [InlineData(1, Key.Right, 2)]
    [InlineData(2, Key.Right, 2)]
    [InlineData(0, Key.Left, 0)]
    [InlineData(2, Key.Left, 1)]
    public void Left_and_right_press_the_card_buttons_that_are_shown(int start, Key key, int expected)
    {
        using var home = new HomeHarness();
        home.SetYaw(home.Carousel.elementAngles[start]);
        home.SettleRing();
        home.PressKey(key);
        home.SettleRing();

        Assert.Equal(expected, home.Carousel.activeElementIndex);
    }

    [Fact]
    public void Enter_presses_see()
    {
        using var home = new HomeHarness();
        home.PressKey(Key.Enter);
        Assert.True(home.StepUntilScene(AppScenes.Visit));
        Assert.Equal("Davarod", home.Store.visitData!["title"].Text);
    }

    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(1f, 0)]
    public void The_wheel_over_the_3D_view_turns_the_ring_by_one_model(float delta, int expected)
    {
        using var home = new HomeHarness();
        home.Wheel(delta, HomeHarness.OpenGround);
        home.SettleRing();
        Assert.Equal(expected, home.Carousel.activeElementIndex);
    }

    [Fact]
    public void The_wheel_over_the_card_leaves_the_ring_alone()
    {
        using var home = new HomeHarness();
        var card = (RectTransform)home.Carousel.infos[0].Transform;
        home.Wheel(-1f, card.ScreenRect.Center);
        home.SettleRing();
        Assert.Equal(0, home.Carousel.activeElementIndex);
    }

    [Fact]
    public void Keys_do_nothing_while_the_side_panel_covers_the_card()
    {
        using var home = new HomeHarness();
        HomeHarness.ButtonAt(Home.SidebarButtonPath).Press();
        home.StepSeconds(SidePanel.OpenSeconds);
        home.PressKey(Key.Right);
        home.PressKey(Key.Enter);
        home.Wheel(-1f, HomeHarness.OpenGround);
        home.Step(40);

        Assert.Equal(0, home.Carousel.activeElementIndex);
        Assert.Equal(AppScenes.Home, home.SceneName);
    }

    [Fact]
    public void Keys_do_nothing_while_the_application_is_out_of_focus()
    {
        using var home = new HomeHarness();
        home.Engine.SetFocus(false);
        home.Step();
        home.PressKey(Key.Right);
        home.PressKey(Key.Enter);
        home.Wheel(-1f, HomeHarness.OpenGround);
        home.SettleRing();
        Assert.Equal(0, home.Carousel.activeElementIndex);

        home.Engine.SetFocus(true);
        home.Step();
        home.PressKey(Key.Right);
        home.SettleRing();
        Assert.Equal(1, home.Carousel.activeElementIndex);
        Assert.Equal(AppScenes.Home, home.SceneName);
    }

    [Fact]
    public void Keys_do_nothing_while_a_dialog_is_open_or_a_turn_is_under_way()
    {
        using var home = new HomeHarness();
        HomeHarness.ButtonAt(Home.SpheresButtonPath).Press();
        home.PressKey(Key.Right);
        home.SettleRing();
        Assert.Equal(0, home.Carousel.activeElementIndex);

        home.Devices.Dialogs.Answer(positive: false);
        home.PressKey(Key.Right);
        home.PressKey(Key.Right);
        home.SettleRing();
        Assert.Equal(1, home.Carousel.activeElementIndex);
    }
}
