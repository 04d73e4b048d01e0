using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class EventSystemTests
{
    private static readonly Vector2 Centre = new(960f, 540f);

    /// <summary>A square image centred on the screen, or on its parent.</summary>
    private static SceneObject Panel(UiScene ui, string name, SceneObject? parent = null, float size = 400f)
    {
        var at = parent is null ? Centre : parent.Rect().Size / 2f;
        var panel = ui.Widget(name, at.X, at.Y, size, size, parent);
        panel.AddComponent<Image>();
        return panel;
    }

    [Fact]
    public void The_widget_drawn_last_catches_the_pointer()
    {
        using var ui = new UiScene();
        var back = Panel(ui, "Back");
        var front = Panel(ui, "Front");
        var child = Panel(ui, "Child", back, 100f);
        ui.Step();

        Assert.Same(front, ui.Events.HitTest(Centre)?.SceneObject);

        front.Transform.SetAsFirstSibling();
        ui.Step();
        Assert.Same(child, ui.Events.HitTest(Centre)?.SceneObject);
        Assert.Same(back, ui.Events.HitTest(Centre + new Vector2(150f, 0f))?.SceneObject);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_in_front_whatever_the_scene_order()
    {
        using var ui = new UiScene();
        var overlay = UiObject.CreateCanvas("Overlay", sortOrder: 10);
        var onOverlay = Panel(ui, "OnOverlay", overlay.SceneObject);
        ui.Canvas.SceneObject.Transform.SetAsLastSibling();
        Panel(ui, "OnBase");
        ui.Step();

        Assert.Same(onOverlay, ui.Events.HitTest(Centre)?.SceneObject);
    }

    public static TheoryData<string> PassThroughCases => new() { "inactive", "not a raycast target", "group lets rays through", "disabled graphic", "outside" };

    [Theory]
    [MemberData(nameof(PassThroughCases))]
    public void Pointers_pass_through_widgets_that_cannot_catch_them(string reason)
    {
        using var ui = new UiScene();
        var back = Panel(ui, "Back");
        var front = Panel(ui, "Front", size: 200f);
        var point = Centre;
        switch (reason)
        {
            case "inactive": front.SetActive(false); break;
            case "not a raycast target": front.GetComponent<Image>()!.RaycastTarget = false; break;
            case "group lets rays through": front.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "disabled graphic": front.GetComponent<Image>()!.Enabled = false; break;
            case "outside": point = Centre + new Vector2(150f, 150f); break;
        }
        ui.Step();

        Assert.Same(back, ui.Events.HitTest(point)?.SceneObject);
    }

    [Fact]
    public void A_transparent_image_still_catches_the_pointer()
    {
        using var ui = new UiScene();
        Panel(ui, "Back");
        var glass = Panel(ui, "Glass");
        glass.GetComponent<Image>()!.Color = Color.Clear;
        ui.Step();

        Assert.Same(glass, ui.Events.HitTest(Centre)?.SceneObject);
    }

    [Fact]
    public void Press_and_release_on_the_same_widget_click_it_and_release_elsewhere_does_not()
    {
        using var ui = new UiScene();
        var journal = new List<string>();
        var target = Panel(ui, "Target", size: 100f);
        target.AddComponent<PointerRecorder>().Journal = journal;

        ui.Click(Centre);
        Assert.Equal(new[] { "Target.enter", "Target.down", "Target.up", "Target.click" }, journal);

        journal.Clear();
        ui.Mouse(Centre, true);
        ui.Mouse(Centre + new Vector2(300f, 0f), true);
        ui.Mouse(Centre + new Vector2(300f, 0f), false);
        Assert.Equal(new[] { "Target.down", "Target.exit", "Target.up" }, journal);
    }

    [Fact]
    public void Events_go_to_the_nearest_parent_with_a_handler()
    {
        using var ui = new UiScene();
        var journal = new List<string>();
        var button = Panel(ui, "Button", size: 300f);
        button.AddComponent<PointerRecorder>().Journal = journal;
        var label = UiObject.Create("Label", button).Rect().Stretch().SceneObject.AddComponent<Text>();
        label.Value = "Voir";
        label.RaycastTarget = true;
        ui.Step();

        ui.Mouse(Centre, true);
        ui.Mouse(Centre, false);

        Assert.Same(label, ui.Events.HitTest(Centre));
        Assert.Equal(new[] { "Button.enter", "Button.down", "Button.up", "Button.click" }, journal);
    }

    [Fact]
    public void Hovering_sends_enter_and_exit_to_the_widget_and_its_parents()
    {
        using var ui = new UiScene();
        var journal = new List<string>();
        var outer = Panel(ui, "Outer");
        outer.AddComponent<PointerRecorder>().Journal = journal;
        var inner = Panel(ui, "Inner", outer, 100f);
        inner.AddComponent<PointerRecorder>().Journal = journal;

        ui.Mouse(Centre + new Vector2(150f, 0f), false);
        ui.Mouse(Centre, false);
        ui.Mouse(Centre + new Vector2(150f, 0f), false);
        ui.Mouse(new Vector2(10f, 10f), false);

        Assert.Equal(new[] { "Outer.enter", "Inner.enter", "Inner.exit", "Outer.exit" }, journal);
    }

    [Fact]
    public void Touches_are_told_apart_by_finger_and_are_each_over_a_widget_or_not()
    {
        using var ui = new UiScene();
        var journal = new List<string>();
        Panel(ui, "Panel", size: 200f).AddComponent<PointerRecorder>().Journal = journal;
        var onPanel = new RawTouch(7, Centre);
        var offPanel = new RawTouch(3, new Vector2(100f, 100f));
        ui.Step();

        ui.Input.Inject(RawInputFrame.WithTouches(onPanel, offPanel));
        ui.Step();

        Assert.True(ui.Events.IsPointerOverWidget(7));
        Assert.False(ui.Events.IsPointerOverWidget(3));
        Assert.False(ui.Events.IsPointerOverWidget(5));
        Assert.True(ui.Input.PointerOverWidget(7));
        Assert.Equal(new[] { "Panel.enter", "Panel.down" }, journal);

        ui.Input.Inject(RawInputFrame.WithTouches(offPanel));
        ui.Step();
        Assert.Equal(new[] { "Panel.enter", "Panel.down", "Panel.up", "Panel.click", "Panel.exit" }, journal);
    }

    [Fact]
    public void The_mouse_is_over_a_widget_as_finger_zero_and_as_the_hover_pointer()
    {
        using var ui = new UiScene();
        Panel(ui, "Panel", size: 200f);

        ui.Mouse(Centre, false);
        Assert.True(ui.Events.IsPointerOverWidget());
        Assert.True(ui.Input.PointerOverWidget(InputSystem.MouseFingerId));

        ui.Mouse(new Vector2(50f, 50f), true);
        Assert.False(ui.Input.PointerOverWidget(InputSystem.MouseFingerId));
    }

    [Fact]
    public void While_a_modal_layer_is_open_only_its_widgets_get_pointers_and_everything_counts_as_covered()
    {
        using var ui = new UiScene();
        var journal = new List<string>();
        var behind = Panel(ui, "Behind", size: 1000f);
        behind.AddComponent<PointerRecorder>().Journal = journal;
        var dialog = UiObject.Create("Dialog", ui.Root).Rect().Stretch().SceneObject;
        dialog.AddComponent<ModalLayer>();
        var ok = Panel(ui, "Ok", dialog, 100f);
        ok.AddComponent<PointerRecorder>().Journal = journal;
        var aside = Centre + new Vector2(300f, 0f);

        ui.Click(aside);
        ui.Click(Centre);
        Assert.Equal(new[] { "Ok.enter", "Ok.down", "Ok.up", "Ok.click" }, journal);
        Assert.True(ui.Events.IsPointerOverWidget());
        ui.Mouse(new Vector2(5f, 5f), false);
        Assert.True(ui.Events.IsPointerOverWidget());

        dialog.SetActive(false);
        journal.Clear();
        ui.Click(aside);
        Assert.Equal(new[] { "Behind.enter", "Behind.down", "Behind.up", "Behind.click" }, journal);
    }

    [Fact]
    public void The_topmost_of_two_open_dialogs_wins()
    {
        using var ui = new UiScene();
        var first = UiObject.Create("First", ui.Root).Rect().Stretch().SceneObject;
        first.AddComponent<ModalLayer>();
        var firstButton = Panel(ui, "FirstButton", first, 300f);
        var second = UiObject.Create("Second", ui.Root).Rect().Stretch().SceneObject;
        second.AddComponent<ModalLayer>();
        var secondButton = Panel(ui, "SecondButton", second, 100f);
        ui.Step();

        Assert.Same(secondButton, ui.Events.HitTest(Centre)?.SceneObject);
        Assert.Null(ui.Events.HitTest(Centre + new Vector2(120f, 0f)));
        Assert.NotNull(firstButton);
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_the_others_still_run()
    {
        using var ui = new UiScene();
        var button = Panel(ui, "Button", size: 200f).AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        var other = Panel(ui, "Other", button.SceneObject, 100f);
        other.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        ui.Click(Centre + new Vector2(80f, 0f));
        ui.Click(Centre);

        Assert.Single(ui.Engine.Errors);
        Assert.Equal(1, clicks);
    }
}
