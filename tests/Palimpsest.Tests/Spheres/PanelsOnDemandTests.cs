using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Spheres;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.Spheres;

/// <summary>A scene makes a marker's panel, and loads its pictures, only when that panel first opens: a manifest with
/// thousands of markers must not hold thousands of panels and their pictures.</summary>
public class PanelsOnDemandTests
{
    private static string[] PanelsInContainer() =>
        SceneObject.Find(SidebarFactory.ContainerPath)!.Transform.Children.Select(c => c.Name).ToArray();

    private static string TitleOf(SceneObject panel) =>
        panel.Transform.Find("Scroll View/Viewport/Content/Title")!.SceneObject.GetComponent<Text>()!.Value;

    // the marker pictures of each fixture have a size of their own: 16 × 12 in the spheres, 80 × 60 in the visit
    private static int PanelPictures(Palimpsest.Platform.Hosting.Engine engine, int width, int height) =>
        engine.Assets.FindAll<Texture>().Count(t => !t.IsDestroyed && t.Width == width && t.Height == height);

    [Fact]
    public void Spheres_make_no_panel_until_a_marker_opens_its_own_and_keep_the_panels_in_marker_order()
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.Step(10);
        Assert.Empty(PanelsInContainer());
        Assert.Equal(0, PanelPictures(scene.Engine, 16, 12));
        Assert.Equal(4, scene.Group.sidebars.Count);
        Assert.All(new[] { -1, 1, 4 }, i => Assert.Null(scene.Group.sidebars.MadeAt(i)));

        scene.LookAt(1);
        scene.Step(40);
        Assert.Equal(1, scene.Group.openedSidebarIndex);
        Assert.Equal(["Sidebar1"], PanelsInContainer());
        scene.Settle();
        Assert.True(SidebarTemplate.IsShown(scene.Group.sidebars[1]));
        Assert.Equal("Le repère Maisons", TitleOf(scene.Group.sidebars[1]));
        Assert.Equal(1, PanelPictures(scene.Engine, 16, 12));

        scene.LookAt(0);
        scene.Step(40);
        scene.Settle();
        Assert.Equal(0, scene.Group.openedSidebarIndex);
        Assert.Equal(["Sidebar0", "Sidebar1"], PanelsInContainer());
        Assert.True(SidebarTemplate.IsShown(scene.Group.sidebars[0]));
        Assert.False(SidebarTemplate.IsShown(scene.Group.sidebars[1]));
        Assert.Equal(2, PanelPictures(scene.Engine, 16, 12));
    }

    [Fact]
    public void A_visit_makes_no_panel_until_a_marker_is_tapped_and_a_panel_made_once_is_reused()
    {
        using var visit = VisitHarness.ThreeMarkers();
        visit.Step(10);
        Assert.Empty(PanelsInContainer());
        Assert.Equal(0, PanelPictures(visit.Engine, 80, 60));

        visit.ClickMarker(2);
        Assert.Equal(2, visit.Visit.openedSidebarIndex);
        Assert.Equal(["Sidebar2"], PanelsInContainer());
        visit.Settle();
        var first = visit.Visit.sidebars[2];
        Assert.True(SidebarTemplate.IsShown(first));

        visit.ClickMarker(1);
        visit.Settle();
        visit.ClickMarker(0);
        visit.Settle();
        visit.ClickMarker(2);
        visit.Settle();
        Assert.Equal(["Sidebar0", "Sidebar1", "Sidebar2"], PanelsInContainer());
        Assert.Same(first, visit.Visit.sidebars.MadeAt(2));
        Assert.True(SidebarTemplate.IsShown(first));
        Assert.Equal(3, PanelPictures(visit.Engine, 80, 60));
    }
}
