using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class RectTransformTests
{
    /// <summary>A 1000 × 500 parent with its lower-left corner at (100, 200) of the 1920 × 1080 canvas.</summary>
    private static RectTransform Parent(UiScene ui)
    {
        var parent = ui.Widget("Parent", 600f, 450f, 1000f, 500f).Rect();
        parent.Pivot = new Vector2(0.5f, 0.5f);
        return parent;
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → screen rect (x, y up, width, height)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 50f), new Rect(550f, 425f, 100f, 50f) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(100f, 50f), new Rect(110f, 220f, 100f, 50f) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10f, -20f), new(100f, 50f), new Rect(990f, 630f, 100f, 50f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40f, -20f), new Rect(120f, 210f, 960f, 480f) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -5f), new(0f, 80f), new Rect(100f, 615f, 1000f, 80f) },
        { new(0.5f, 0f), new(0.5f, 0f), new(0f, 0f), new(0f, 0f), new(200f, 100f), new Rect(600f, 200f, 200f, 100f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_give_the_screen_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Rect expected)
    {
        using var ui = new UiScene();
        var child = UiObject.Create("Child", Parent(ui).SceneObject).Rect();
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = anchoredPosition;

        AssertRect(expected, child.ScreenRect);
        Assert.Equal(expected.Width, child.RectWidth, 3);
        Assert.Equal(expected.Height, child.RectHeight, 3);
    }

    [Fact]
    public void Resizing_the_parent_moves_children_with_their_anchors()
    {
        using var ui = new UiScene();
        var parent = Parent(ui);
        var stretched = UiObject.Create("Stretched", parent.SceneObject).Rect().Stretch();
        var topRight = UiObject.Create("TopRight", parent.SceneObject).Rect();
        topRight.AnchorMin = topRight.AnchorMax = topRight.Pivot = Vector2.One;
        topRight.SizeDelta = new Vector2(10f, 10f);

        parent.SetSize(new Vector2(600f, 300f));

        AssertRect(new Rect(300f, 300f, 600f, 300f), stretched.ScreenRect);
        AssertRect(new Rect(890f, 590f, 10f, 10f), topRight.ScreenRect);
    }

    [Fact]
    public void Size_with_current_anchors_accounts_for_stretched_anchors()
    {
        using var ui = new UiScene();
        var child = UiObject.Create("Bar", Parent(ui).SceneObject).Rect();
        child.AnchorMin = new Vector2(0.25f, 0.5f);
        child.AnchorMax = new Vector2(0.75f, 0.5f);

        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 600f);
        child.SetSizeWithCurrentAnchors(RectAxis.Vertical, 40f);

        Assert.Equal(600f, child.RectWidth, 3);
        Assert.Equal(40f, child.RectHeight, 3);
        Assert.Equal(new Vector2(100f, 40f), child.SizeDelta);
    }

    [Fact]
    public void Writing_the_local_position_moves_the_pivot_relative_to_the_parent_pivot()
    {
        using var ui = new UiScene();
        var child = UiObject.Create("Child", Parent(ui).SceneObject).Rect();
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.SizeDelta = new Vector2(20f, 20f);

        child.LocalPosition = new Vector3(-300f, 0f, 0f);

        Assert.Equal(new Vector2(200f, 250f), child.AnchoredPosition);
        AssertRect(new Rect(290f, 440f, 20f, 20f), child.ScreenRect);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_screen_place_or_the_anchored_position(bool keepWorldPlacement)
    {
        using var ui = new UiScene();
        var parent = Parent(ui);
        var widget = ui.Widget("Widget", 960f, 540f, 100f, 100f).Rect();
        var before = widget.ScreenRect;

        widget.SetParent(parent, keepWorldPlacement);

        if (keepWorldPlacement) AssertRect(before, widget.ScreenRect);
        else AssertRect(new Rect(100f + 960f - 50f, 200f + 540f - 50f, 100f, 100f), widget.ScreenRect);
    }

    [Fact]
    public void Reparenting_in_place_under_a_parent_with_the_same_pivot_point_keeps_the_screen_place()
    {
        using var ui = new UiScene();
        var button = ui.Widget("Button", 960f, 540f, 200f, 200f).Rect();
        var label = ui.Widget("Label", 960f, 540f, 100f, 100f).Rect();

        label.SetParent(button);

        AssertRect(new Rect(910f, 490f, 100f, 100f), label.ScreenRect);
    }

    [Fact]
    public void Offsets_move_the_edges_of_a_stretched_rectangle()
    {
        using var ui = new UiScene();
        var child = UiObject.Create("Panel", Parent(ui).SceneObject).Rect().Stretch();

        child.OffsetMin = new Vector2(10f, 20f);
        child.OffsetMax = new Vector2(-30f, -40f);

        AssertRect(new Rect(110f, 220f, 960f, 440f), child.ScreenRect);
    }

    [Fact]
    public void A_clone_keeps_the_placement_of_its_template()
    {
        using var ui = new UiScene();
        var template = UiObject.CreateTemplate("Card");
        var rect = template.Rect();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(300f, 120f);
        rect.AnchoredPosition = new Vector2(40f, 60f);

        var clone = SceneObject.Instantiate(template, Parent(ui).SceneObject).Rect();

        AssertRect(new Rect(140f, 260f, 300f, 120f), clone.ScreenRect);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
