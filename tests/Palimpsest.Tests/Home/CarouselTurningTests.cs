using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Tests.HomeScreen;

public class CarouselTurningTests
{
    [Theory]
    [InlineData(10f, 0)]
    [InlineData(180f, 1)]
    [InlineData(125f, 2)]
    [InlineData(-10f, 0)]
    public void The_element_in_front_follows_the_camera_containers_yaw(float yaw, int expected)
    {
        using var home = new HomeHarness();
        home.SetYaw(yaw);
        Assert.Equal(expected, home.Carousel.GetClosestElementIndex());
    }

    [Theory]
    [InlineData(0.3f, false, 360f)]
    [InlineData(359.6f, false, 360f)]
    [InlineData(239.6f, false, 240f)]
    [InlineData(238.4f, true, 240f)]
    [InlineData(5f, true, 360f)]
    [InlineData(130f, true, 120f)]
    public void Snap_turns_to_the_element_in_front_only_when_the_rounded_yaws_differ(float yaw, bool turns, float settled)
    {
        using var home = new HomeHarness();
        home.SetYaw(yaw);
        home.Carousel.Snap();

        Assert.Equal(!turns, home.Carousel.allowSnap);
        home.SettleRing();
        HomeHarness.AssertYaw(turns ? settled : yaw, home.Yaw);
    }

    [Fact]
    public void A_turn_holds_the_snap_guard_for_its_duration_then_lands_exactly_on_its_target()
    {
        using var home = new HomeHarness();
        home.SetYaw(200f);
        home.Carousel.Snap();
        home.Step(5);
        Assert.False(home.Carousel.allowSnap);
        Assert.InRange(home.Yaw, 200.5f, 239.5f);

        home.Step(12);
        Assert.True(home.Carousel.allowSnap);
        HomeHarness.AssertYaw(240f, home.Yaw);
    }

    [Theory]
    [InlineData(-100f, 0.1f, 1)]
    [InlineData(100f, 0.1f, 2)]
    [InlineData(-100f, 0.9f, 0)]
    [InlineData(-1900f, 0.9f, 1)]
    [InlineData(1900f, 0.9f, 2)]
    public void A_quick_swipe_moves_one_gap_and_a_slow_drag_snaps_to_the_nearest(float dx, float seconds, int expected)
    {
        using var home = new HomeHarness();
        home.Drag(dx, seconds);
        home.SettleRing();

        Assert.Equal(expected, home.Carousel.GetClosestElementIndex());
        HomeHarness.AssertYaw(home.Carousel.elementAngles[expected], home.Yaw);
        Assert.False(home.Carousel.rotating);
        Assert.Equal(expected, home.Carousel.activeElementIndex);
    }

    [Fact]
    public void On_a_narrow_arc_a_quick_swipe_goes_one_gap_past_the_last_element_and_the_snap_brings_it_back()
    {
        using var home = new HomeHarness(before: () => SceneObject.Find("Carousel")!.GetComponent<Carousel>()!.spreadAngle = 180);
        var carousel = home.Carousel;
        home.SetYaw(carousel.elementAngles[2]);
        home.SettleRing();

        home.Drag(-100f, 0.1f);
        Assert.True(home.App.Host.StepUntil(() => carousel.allowSnap, 120));
        HomeHarness.AssertYaw(carousel.elementAngles[2] - carousel.angleBetweenElements, home.Yaw);

        home.SettleRing();
        HomeHarness.AssertYaw(carousel.elementAngles[2], home.Yaw);
        Assert.Equal(2, carousel.activeElementIndex);
    }

    [Fact]
    public void A_drag_turns_the_ring_by_the_sensitivity_and_the_card_waits_for_its_end()
    {
        using var home = new HomeHarness();
        var input = InputSystem.Of(home.Engine);
        var from = HomeHarness.OpenGround;
        input.Inject(RawInputFrame.Mouse(from, leftDown: false));
        input.Inject(RawInputFrame.Mouse(from, leftDown: true));
        for (var i = 1; i <= 40; i++) input.Inject(RawInputFrame.Mouse(from + new Palimpsest.Platform.Mathematics.Vector2(-50f * i, 0f), true));
        home.Step(42);

        Assert.True(home.Carousel.rotating);
        Assert.False(home.Carousel.allowSnap);
        HomeHarness.AssertYaw(260f, home.Yaw, 0.1f);
        Assert.Equal(0, home.Carousel.activeElementIndex);
        Assert.True(home.Carousel.infos[0].ActiveSelf);

        input.Inject(RawInputFrame.Mouse(from + new Palimpsest.Platform.Mathematics.Vector2(-2000f, 0f), leftDown: false));
        home.SettleRing();
        Assert.Equal(1, home.Carousel.activeElementIndex);
        Assert.True(home.Carousel.infos[1].ActiveSelf);
        Assert.False(home.Carousel.infos[0].ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_card_does_not_turn_the_ring()
    {
        using var home = new HomeHarness();
        var card = (RectTransform)home.Carousel.infos[0].Transform;
        var input = InputSystem.Of(home.Engine);
        var from = card.ScreenRect.Center;
        input.Inject(RawInputFrame.Mouse(from, leftDown: true));
        for (var i = 1; i <= 20; i++) input.Inject(RawInputFrame.Mouse(from + new Palimpsest.Platform.Mathematics.Vector2(-20f * i, 0f), true));
        input.Inject(RawInputFrame.Mouse(from, leftDown: false));
        home.Step(25);

        HomeHarness.AssertYaw(0f, home.Yaw);
        Assert.True(home.Carousel.allowSnap);
    }

    [Theory]
    [InlineData(0, "Previous", 0)]
    [InlineData(0, "Next", 1)]
    [InlineData(1, "Previous", 0)]
    [InlineData(1, "Next", 2)]
    [InlineData(2, "Previous", 1)]
    [InlineData(2, "Next", 2)]
    public void Previous_and_next_turn_one_element_and_stop_at_the_ends(int start, string button, int expected)
    {
        using var home = new HomeHarness();
        home.SetYaw(home.Carousel.elementAngles[start]);
        home.SettleRing();
        if (button == "Previous") home.Carousel.Previous();
        else home.Carousel.Next();
        home.SettleRing();

        Assert.Equal(expected, home.Carousel.activeElementIndex);
        HomeHarness.AssertYaw(home.Carousel.elementAngles[expected], home.Yaw);
        Assert.Equal([expected == 0, expected == 1, expected == 2], home.Carousel.infos.Select(c => c.ActiveSelf).ToArray());
        Assert.Empty(home.Engine.Errors);
    }

    [Theory]
    [InlineData("Previous")]
    [InlineData("Next")]
    public void The_buttons_do_nothing_while_a_turn_is_under_way(string button)
    {
        using var home = new HomeHarness();
        var carousel = home.Carousel;
        carousel.Next();
        // Eight frames into the turn the ring is nearer to the second model, so either button would go somewhere new.
        home.Step(8);
        Assert.False(carousel.allowSnap);
        Assert.Equal(1, carousel.GetClosestElementIndex());

        var card = home.Card(carousel.activeElementIndex);
        (button == "Previous" ? card.previousButton : card.nextButton)!.Press();
        home.SettleRing();

        Assert.Equal(1, carousel.activeElementIndex);
        HomeHarness.AssertYaw(carousel.elementAngles[1], home.Yaw);
    }

    [Fact]
    public void A_drag_takes_over_an_animated_turn_and_the_turn_leaves_the_ring_and_the_snap_guard_to_it()
    {
        using var home = new HomeHarness();
        var carousel = home.Carousel;
        var input = InputSystem.Of(home.Engine);
        var from = HomeHarness.OpenGround;
        carousel.Next();
        home.Step(3);

        // A slow drag the other way, 20 pixels a frame, begun while the turn still has most of its way to go.
        input.Inject(RawInputFrame.Mouse(from, leftDown: false));
        input.Inject(RawInputFrame.Mouse(from, leftDown: true));
        for (var i = 1; i <= 40; i++) input.Inject(RawInputFrame.Mouse(from + new Palimpsest.Platform.Mathematics.Vector2(20f * i, 0f), true));
        home.Step(4);
        Assert.True(carousel.rotating);
        var yawDuringDrag = home.Yaw;

        // Thirty frames on the turn would long have ended: only the drag's 30 × 20 pixels × 0.05° have turned the ring.
        home.Step(30);
        HomeHarness.AssertYaw(yawDuringDrag + 30f, home.Yaw, 0.05f);
        Assert.False(carousel.allowSnap);

        input.Inject(RawInputFrame.Mouse(from + new Palimpsest.Platform.Mathematics.Vector2(800f, 0f), leftDown: false));
        home.SettleRing();
        var front = carousel.GetClosestElementIndex();
        HomeHarness.AssertYaw(carousel.elementAngles[front], home.Yaw);
        Assert.Equal(front, carousel.activeElementIndex);
    }

    [Fact]
    public void The_buttons_do_nothing_during_a_drag()
    {
        using var home = new HomeHarness();
        var input = InputSystem.Of(home.Engine);
        var from = HomeHarness.OpenGround;
        input.Inject(RawInputFrame.Mouse(from, leftDown: true));
        for (var i = 1; i <= 10; i++) input.Inject(RawInputFrame.Mouse(from + new Palimpsest.Platform.Mathematics.Vector2(-4f * i, 0f), true));
        home.Step(11);
        var yaw = home.Yaw;
        home.Carousel.Next();
        home.Step();
        HomeHarness.AssertYaw(yaw, home.Yaw);
    }

    [Fact]
    public void After_building_only_the_first_card_shows_and_the_ends_lack_their_outward_button()
    {
        using var home = new HomeHarness();
        var infos = home.Carousel.infos;

        Assert.Equal(["CarouselInfos0", "CarouselInfos1", "CarouselInfos2"], infos.Select(c => c.Name).ToArray());
        Assert.Equal([true, false, false], infos.Select(c => c.ActiveSelf).ToArray());
        Assert.Same(SceneObject.Find("Canvas/Infos Container"), infos[0].Transform.Parent!.SceneObject);
        bool Shown(int card, string button) => infos[card].Transform.Find("Buttons/" + button)!.SceneObject.ActiveSelf;
        Assert.Equal([false, true, true], Enumerable.Range(0, 3).Select(i => Shown(i, "Previous")).ToArray());
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(i => Shown(i, "Next")).ToArray());
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Shown(i, "See")));
    }

    [Fact]
    public void A_card_shows_its_visit()
    {
        using var home = new HomeHarness();
        var card = home.Card(1);

        Assert.Equal("1914", card.Period!.Value);
        Assert.Equal("La place en 1914", card.Title!.Value);
        Assert.Equal("La place du marché telle qu'elle était en 1914.", card.Description!.Value);
        Assert.Equal((64, 48), (card.Image!.Texture!.Width, card.Image.Texture.Height));
        Assert.Same(card.Description.SceneObject, SceneObject.Find("Canvas/Infos Container/CarouselInfos1/Scroll View/Viewport/Content/Description"));
    }

    [Fact]
    public void See_stores_the_visit_in_front_and_fades_to_the_visit()
    {
        using var home = new HomeHarness();
        home.Carousel.Next();
        home.SettleRing();
        HomeHarness.ButtonAt("Canvas/Infos Container/CarouselInfos1/Buttons/See").Press();

        Assert.True(home.Store.visitData!.DeepEquals(home.Manifest!["visits"][1]));
        Assert.True(home.StepUntilScene(AppScenes.Visit));
    }

    [Fact]
    public void Leaving_home_releases_the_packages_and_the_pictures()
    {
        using var home = new HomeHarness();
        var picture = home.Card(0).Image!.Texture!;
        var template = home.Carousel.assets[0]!;
        var homePackages = Palimpsest.Start.DLCManager.assetBundles.ToList();
        Assert.NotEmpty(homePackages);
        HomeHarness.ButtonAt("Canvas/Infos Container/CarouselInfos0/Buttons/See").Press();
        Assert.True(home.StepUntilScene(AppScenes.Visit));

        Assert.True(picture.IsDestroyed);
        Assert.True(template.IsDestroyed);
        // The Visit scene opens its own package; none of Home's is left.
        Assert.All(homePackages, p => Assert.DoesNotContain(p, Palimpsest.Start.DLCManager.assetBundles));
    }
}
