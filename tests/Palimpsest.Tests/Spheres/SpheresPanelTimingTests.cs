using Palimpsest.Spheres;

namespace Palimpsest.Tests.Spheres;

/// <summary>Whatever the timing of the requests, the panels end as the record says: the open one shows, no other does.</summary>
public class SpheresPanelTimingTests
{
    private static int[] Shown(SpheresHarness scene) =>
        Enumerable.Range(0, scene.Group.sidebars.Count).Where(i => SidebarTemplate.IsShown(scene.Group.sidebars[i])).ToArray();

    private static void AssertSound(SpheresHarness scene)
    {
        scene.Settle();
        scene.Step(30);
        var open = scene.Group.openedSidebarIndex;
        Assert.Equal(open == -1 ? [] : new[] { open }, Shown(scene));
        for (var i = 0; i < scene.Group.markers.Count; i++)
            if (i != open) Assert.False(scene.Marker(i).highlighted, $"marker {i} is active with its panel closed");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(20)]
    public void A_close_right_after_an_opening_leaves_the_panel_closed(int frames)
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.Group.UpdateSidebar(0);
        scene.Step(frames);
        scene.Group.closeSidebar();

        Assert.Equal(-1, scene.Group.openedSidebarIndex);
        AssertSound(scene);
        Assert.Empty(Shown(scene));
    }

    [Fact]
    public void A_panel_closed_as_it_opened_does_not_stay_beside_the_next_one()
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.Group.UpdateSidebar(0);
        scene.Step(3);
        scene.Group.closeSidebar();
        scene.Settle();

        scene.Group.UpdateSidebar(1);
        AssertSound(scene);
        Assert.Equal([1], Shown(scene));
    }

    [Theory]
    [InlineData(24)]
    [InlineData(27)]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(31)]
    [InlineData(33)]
    [InlineData(36)]
    public void Next_pressed_about_when_a_dwell_opens_a_panel_leaves_at_most_the_recorded_one(int frames)
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.LookAt(0);
        scene.Step(frames);
        scene.Click(scene.Slider.slider!.Transform.Find(PeriodSlider.NextPath)!.Path);
        scene.LookAway();
        AssertSound(scene);
    }

    [Fact]
    public void The_close_button_pressed_while_the_panel_slides_in_closes_it()
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.Group.UpdateSidebar(0);
        scene.Step(2);
        Palimpsest.Platform.Scenes.SceneObject.Find("Canvas/Sidebar Container/Sidebar0/Close")!
            .GetComponent<Palimpsest.Platform.UI.Button>()!.Press();
        AssertSound(scene);
        Assert.Empty(Shown(scene));
    }
}
