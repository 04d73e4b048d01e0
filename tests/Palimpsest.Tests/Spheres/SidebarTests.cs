using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Spheres;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.Spheres;

/// <summary>The information panel as the visit scene creates it from its marker entries.</summary>
public class SidebarTests
{
    private const string Picture = "/Visits/Davarod/Markers/0/0.jpg";

    /// <summary>One marker point whose single entry has the given "images" (null: no key at all).</summary>
    private static VisitHarness WithImages(JsonNode? images)
    {
        return new VisitHarness(folder =>
        {
            var entry = VisitFixture.Write(folder, [("Marker", 0f)], 1, grandchildMarker: false);
            var marker = entry["markers"][0];
            marker.Remove("images");
            if (images is not null) marker["images"] = images;
            return entry;
        });
    }

    /// <summary>One marker whose entry shows three pictures: the sample's 4:3, then 1:2 and 3:1.</summary>
    private static VisitHarness ThreePictures() => new(folder =>
    {
        var entry = VisitFixture.Write(folder, [("Marker", 0f)], 1, grandchildMarker: false);
        var pictures = folder + "/Visits/Davarod/Markers/0/";
        Palimpsest.Tests.HomeScreen.VisitContent.WritePicture(pictures + "1.jpg", 30, 60);
        Palimpsest.Tests.HomeScreen.VisitContent.WritePicture(pictures + "2.jpg", 90, 30);
        entry["markers"][0]["images"] = JsonNode.Array().Add(Picture).Add("/Visits/Davarod/Markers/0/1.jpg").Add("/Visits/Davarod/Markers/0/2.jpg");
        return entry;
    });

    /// <summary>The first panel filled and laid out, its three picture slots and its picture strip.</summary>
    private static (Sidebar Panel, RectTransform[] Slots, RectTransform Strip) OpenedFirstPanel(VisitHarness visit)
    {
        var panel = Panel(visit);
        return (panel, panel.Images.Select(i => (RectTransform)i!.Transform).ToArray(),
            (RectTransform)panel.Content!.Transform.Find(Sidebar.StripPath)!);
    }

    /// <summary>Panel <paramref name="index"/> once its marker has opened it: a panel is made, and its pictures loaded, then.</summary>
    private static Sidebar Panel(VisitHarness visit, int index = 0)
    {
        visit.Visit.UpdateSidebar(index);
        visit.Settle();
        return SceneObject.Find("Canvas/Sidebar Container/Sidebar" + index)!.GetComponent<Sidebar>()!;
    }

    private static bool Shown(Sidebar panel, string path) => panel.Content!.Transform.Find(path)!.SceneObject.ActiveSelf;

    [Fact]
    public void One_picture_shows_slot_zero_with_it_and_hides_the_other_two()
    {
        using var visit = WithImages(JsonNode.Array().Add(Picture));
        var panel = Panel(visit);
        Assert.True(Shown(panel, Sidebar.StripPath));
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(k => Shown(panel, Sidebar.SlotPath(k))));
        Assert.Equal((80, 60), (panel.Images[0]!.Texture!.Width, panel.Images[0]!.Texture!.Height));
        Assert.Equal("Le repère 0", panel.Title!.Value);
        Assert.Equal("Ce que l'on voit au repère 0.", panel.Description!.Value);
    }

    [Fact]
    public void Without_images_the_strip_is_hidden_and_the_slots_are_left_alone()
    {
        using var visit = WithImages(null);
        var panel = Panel(visit);
        Assert.False(Shown(panel, Sidebar.StripPath));
        Assert.All(Enumerable.Range(0, 3), k => Assert.True(Shown(panel, Sidebar.SlotPath(k))));
        Assert.All(panel.Images, slot => Assert.Null(slot!.Texture));
    }

    [Fact]
    public void A_json_null_then_a_path_shows_slot_one_only()
    {
        using var visit = WithImages(JsonNode.Array().Add(JsonNode.Null).Add(Picture));
        var panel = Panel(visit);
        Assert.True(Shown(panel, Sidebar.StripPath));
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(k => Shown(panel, Sidebar.SlotPath(k))));
        Assert.NotNull(panel.Images[1]!.Texture);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_single_path_in_any_slot_keeps_the_strip_and_shows_that_slot_only(int slot)
    {
        var images = JsonNode.Array();
        for (var k = 0; k < slot; k++) images.Add(JsonNode.Null);
        using var visit = WithImages(images.Add(Picture));
        var panel = Panel(visit);
        Assert.True(Shown(panel, Sidebar.StripPath));
        Assert.Equal(Enumerable.Range(0, 3).Select(k => k == slot), Enumerable.Range(0, 3).Select(k => Shown(panel, Sidebar.SlotPath(k))));
        Assert.NotNull(panel.Images[slot]!.Texture);
    }

    [Fact]
    public void More_than_three_pictures_fill_the_three_slots_and_a_missing_file_or_empty_text_keeps_its_slot_empty()
    {
        using var visit = WithImages(JsonNode.Array().Add(Picture).Add("").Add("/Visits/Davarod/none.jpg").Add(Picture));
        var panel = Panel(visit);
        Assert.Equal([true, true, true], Enumerable.Range(0, 3).Select(k => Shown(panel, Sidebar.SlotPath(k))));
        Assert.NotNull(panel.Images[0]!.Texture);
        Assert.Null(panel.Images[1]!.Texture);
        Assert.Null(panel.Images[2]!.Texture);
        var lines = visit.Engine.Log.Lines;
        Assert.Contains("Could not load image because it doesn't exist: ", lines);
        Assert.Contains("Could not load image because it doesn't exist: /Visits/Davarod/none.jpg", lines);
    }

    [Fact]
    public void Six_markers_make_six_panels_active_and_closed_until_one_is_opened()
    {
        var children = Enumerable.Range(0, 6).Select(i => ("Marker", -25f + 10f * i)).ToArray();
        using var visit = new VisitHarness(folder => VisitFixture.Write(folder, children, 6, grandchildMarker: false));
        var container = SceneObject.Find(SidebarFactory.ContainerPath)!;
        Assert.Equal(6, visit.Visit.sidebars.Count);

        visit.Visit.UpdateSidebar(4);
        visit.Settle();
        // the others are made as they are asked for, each in its place among the panels
        _ = visit.Visit.sidebars.ToList();
        Assert.Equal(["Sidebar0", "Sidebar1", "Sidebar2", "Sidebar3", "Sidebar4", "Sidebar5"], container.Transform.Children.Select(c => c.Name));
        Assert.All(container.Transform.Children, c => Assert.True(c.SceneObject.ActiveInHierarchy));
        Assert.Equal([4], container.Transform.Children.Select((c, i) => (c, i)).Where(p => SidebarTemplate.IsShown(p.c.SceneObject)).Select(p => p.i));
        // Closed means out of sight: off the right edge of the screen.
        Assert.All(container.Transform.Children.Where(c => c.Name != "Sidebar4"),
            c => Assert.True(((RectTransform)c).ScreenRect.X >= visit.Engine.Screen.Width));
        var open = ((RectTransform)container.Transform.GetChild(4)).ScreenRect;
        Assert.True(open.XMax <= visit.Engine.Screen.Width && open.X > visit.Engine.Screen.Width / 2f, "the open panel sits on the right half of the screen");
    }

    [Fact]
    public void Filling_leaves_the_panel_inactive_and_an_entry_without_texts_leaves_the_labels_empty()
    {
        using var visit = new VisitHarness(folder =>
        {
            var entry = VisitFixture.Write(folder, [("Marker", 0f)], 1, grandchildMarker: false);
            entry["markers"][0].Remove("name");
            entry["markers"][0].Remove("description");
            return entry;
        });
        var panel = Panel(visit);
        Assert.Equal("", panel.Title!.Value);
        Assert.Equal("", panel.Description!.Value);

        panel.SceneObject.SetActive(true);
        panel.SetContent("Titre", null, null, null, null);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal("Titre", panel.Title!.Value);
    }

    [Fact]
    public void Three_pictures_of_different_shapes_keep_their_proportions_the_first_across_the_width()
    {
        using var visit = ThreePictures();
        var (panel, slots, strip) = OpenedFirstPanel(visit);
        var width = strip.RectWidth;

        Assert.Equal(width, slots[0].RectWidth, 1);
        Assert.Equal(80f / 60f, slots[0].RectWidth / slots[0].RectHeight, 3);
        Assert.Equal(30f / 60f, slots[1].RectWidth / slots[1].RectHeight, 3);
        Assert.Equal(90f / 30f, slots[2].RectWidth / slots[2].RectHeight, 3);
        // The other two share one row below the first, side by side within the width.
        Assert.Equal(slots[1].RectHeight, slots[2].RectHeight, 2);
        var lead = slots[0].ScreenRect;
        var left = slots[1].ScreenRect;
        var right = slots[2].ScreenRect;
        Assert.True(left.YMax <= lead.Y + 0.5f && right.YMax <= lead.Y + 0.5f, "the row is not below the first picture");
        Assert.True(left.XMax <= right.X + 0.5f, "the row's pictures overlap");
        Assert.Equal(lead.X, left.X, 1);
        Assert.Equal(lead.XMax, right.XMax, 1);
        Assert.Equal(lead.YMax - right.Y, strip.ScreenRect.Height, 1);
    }

    [Fact]
    public void A_picture_that_changes_shape_and_a_heading_that_grows_after_the_layout_are_laid_out_anew()
    {
        using var visit = ThreePictures();
        var (panel, slots, strip) = OpenedFirstPanel(visit);
        var width = strip.RectWidth;
        var stripTop = strip.ScreenRect.YMax;
        var rowHeight = slots[1].RectHeight;

        var description = (RectTransform)panel.Description!.Transform;
        var descriptionHeight = description.RectHeight;

        // the second picture turns from 1:2 into 2:1, the heading gets long enough to wrap onto more lines, and the
        // description grows
        panel.Images[1]!.Texture = new Palimpsest.Platform.Rendering.Texture(60, 30);
        panel.Title!.Value = string.Join(" ", Enumerable.Repeat("Les maisons à pans de bois", 6));
        panel.Description.Value = string.Join(" ", Enumerable.Repeat("Une longue histoire de la place.", 12));
        visit.Step(2);

        Assert.Equal(2f, slots[1].RectWidth / slots[1].RectHeight, 3);
        Assert.Equal(90f / 30f, slots[2].RectWidth / slots[2].RectHeight, 3);
        Assert.Equal(slots[1].RectHeight, slots[2].RectHeight, 2);
        Assert.True(slots[1].RectHeight < rowHeight, "the row did not get lower for its wider picture");
        Assert.Equal(((RectTransform)panel.Images[0]!.Transform).ScreenRect.XMax, slots[2].ScreenRect.XMax, 1);
        Assert.True(strip.ScreenRect.YMax < stripTop - 10f, "the longer heading did not push the strip down");
        Assert.True(description.RectHeight > descriptionHeight + 10f, "the description's box did not grow with its text");
        Assert.Equal(panel.Description.PreferredHeightAt(description.RectWidth), description.RectHeight, 1);

        // a wide lead picture spans the width at its own height; a tall one stops at the tallest a lead gets, centred
        var lead = (RectTransform)panel.Images[0]!.Transform;
        panel.Images[0]!.Texture = new Palimpsest.Platform.Rendering.Texture(100, 40);
        visit.Step(2);
        Assert.Equal(width, lead.RectWidth, 1);
        Assert.Equal(width / 2.5f, lead.RectHeight, 1);
        panel.Images[0]!.Texture = new Palimpsest.Platform.Rendering.Texture(30, 60);
        visit.Step(2);
        Assert.Equal(SidebarPictureStrip.MaxLeadHeight, lead.RectHeight, 1);
        Assert.Equal(SidebarPictureStrip.MaxLeadHeight / 2f, lead.RectWidth, 1);
        Assert.Equal(strip.ScreenRect.Center.X, lead.ScreenRect.Center.X, 1);
        // the row below keeps the gap between its pictures and ends at the strip's right edge
        Assert.Equal(SidebarPictureStrip.Gap * lead.ScreenRect.Width / lead.RectWidth, slots[2].ScreenRect.X - slots[1].ScreenRect.XMax, 1);
        Assert.Equal(strip.ScreenRect.XMax, slots[2].ScreenRect.XMax, 1);
    }

    [Fact]
    public void Each_panel_has_its_own_slots()
    {
        var children = Enumerable.Range(0, 2).Select(i => ("Marker", -10f + 20f * i)).ToArray();
        using var visit = new VisitHarness(folder => VisitFixture.Write(folder, children, 2, grandchildMarker: false));
        var first = Panel(visit, 0);
        var second = Panel(visit, 1);
        Assert.Equal(3, first.Images.Count);
        Assert.Equal(3, second.Images.Count);
        Assert.DoesNotContain(first.Images[0], second.Images);
    }

    [Fact]
    public void The_pictures_keep_their_proportions_and_a_long_description_scrolls()
    {
        using var visit = new VisitHarness(folder =>
        {
            var entry = VisitFixture.Write(folder, [("Marker", 0f)], 1, grandchildMarker: false);
            entry["markers"][0]["description"] = string.Join(" ", Enumerable.Repeat("Une longue histoire de la place.", 120));
            return entry;
        });
        visit.Visit.UpdateSidebar(0);
        visit.Settle();
        var panel = Panel(visit);
        var slot = (RectTransform)panel.Images[0]!.Transform;
        Assert.Equal(80f / 60f, slot.RectWidth / slot.RectHeight, 3);

        var scroll = panel.SceneObject.Transform.Find("Scroll View")!.SceneObject.GetComponent<ScrollView>()!;
        Assert.True(scroll.ScrollRange > 0f, "the long description does not scroll");
        var at = ((RectTransform)panel.Description!.Transform).ScreenRect.Center;
        var input = Palimpsest.Platform.Input.InputSystem.Of(visit.Engine);
        input.Inject(new Palimpsest.Platform.Input.RawInputFrame { MousePosition = new Palimpsest.Platform.Mathematics.Vector2(at.X, 300f), WheelDelta = -2f });
        visit.Step(2);
        Assert.True(scroll.ScrollOffset > 0f, "the wheel did not scroll the description");
    }
}
