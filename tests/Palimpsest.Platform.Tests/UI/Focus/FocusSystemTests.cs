using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class FocusSystemTests
{
    /// <summary>Three buttons placed right to left and bottom to top, against the order of the scene.</summary>
    private static FocusTestScene Row()
    {
        var scene = new FocusTestScene();
        scene.Button("First", 1500f, 200f);
        scene.Button("Second", 900f, 500f);
        scene.Button("Third", 300f, 800f);
        scene.Ui.Step();
        return scene;
    }

    [Fact]
    public void Tab_follows_the_order_of_the_scene_not_the_screen_and_goes_round()
    {
        using var scene = Row();
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            scene.Tab();
            seen.Add(scene.FocusedName);
        }
        Assert.Equal(["First", "Second", "Third", "First"], seen);
    }

    [Fact]
    public void Shift_tab_goes_back_and_from_no_focus_starts_at_the_last()
    {
        using var scene = Row();
        scene.Press(Key.LeftShift, Key.Tab);
        Assert.Equal("Third", scene.FocusedName);
        scene.Press(Key.RightShift, Key.Tab);
        Assert.Equal("Second", scene.FocusedName);
    }

    [Fact]
    public void Tab_that_moves_the_focus_is_not_read_by_the_scene_and_tab_with_nothing_to_reach_is()
    {
        using var scene = Row();
        var reader = scene.Ui.Root.AddComponent<KeyReader>();
        reader.Key = Key.Tab;
        scene.Tab();
        Assert.Equal(0, reader.Seen);
        foreach (var name in new[] { "First", "Second", "Third" }) SceneObject.Find("Canvas/" + name)!.SetActive(false);
        scene.Ui.Step(2);
        scene.Tab();
        Assert.Equal(1, reader.Seen);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_press_the_focused_button_once_and_nobody_else_reads_the_key(Key key)
    {
        using var scene = Row();
        var reader = scene.Ui.Root.AddComponent<KeyReader>();
        reader.Key = key;
        scene.Tab(2);
        scene.Press(key);
        Assert.Equal(1, scene.Presses["Second"]);
        Assert.Equal(1, scene.Presses.Values.Sum());
        Assert.Equal(0, reader.Seen);
    }

    [Fact]
    public void Without_focus_enter_is_left_to_the_scene()
    {
        using var scene = Row();
        var reader = scene.Ui.Root.AddComponent<KeyReader>();
        scene.Press(Key.Enter);
        Assert.Equal(1, reader.Seen);
        Assert.Equal(0, scene.Presses.Values.Sum());
    }

    [Fact]
    public void A_button_that_is_switched_off_hidden_see_through_covered_or_a_backdrop_is_left_out_of_the_round()
    {
        using var scene = new FocusTestScene();
        scene.Ui.Widget<Image>("Backdrop", 960f, 540f, 1920f, 1080f).SceneObject.AddComponent<Button>(); // closes what is in front
        scene.Button("A", 300f, 300f);
        scene.Button("Off", 500f, 300f).Interactable = false;
        scene.Button("Hidden", 700f, 300f).SceneObject.SetActive(false);
        var clear = scene.Button("Clear", 900f, 300f);
        clear.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        scene.Button("Covered", 1100f, 300f);
        scene.Button("Outside", 2500f, 300f);
        scene.Button("Half out", -50f, 300f);
        scene.Button("B", 1300f, 300f);
        scene.Ui.Widget<Image>("Panel", 1100f, 300f, 300f, 300f); // drawn after "Covered", over it
        scene.Ui.Step();

        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            scene.Tab();
            seen.Add(scene.FocusedName);
        }
        Assert.Equal(["A", "B", "A"], seen);
    }

    [Fact]
    public void A_bar_as_wide_as_the_window_is_a_control_not_a_backdrop()
    {
        using var scene = new FocusTestScene();
        scene.Ui.Widget<Image>("Bar", 960f, 40f, 1920f, 80f).SceneObject.AddComponent<Button>();
        scene.Ui.Step();
        scene.Tab();
        Assert.Equal("Bar", scene.FocusedName);
    }

    [Fact]
    public void Buttons_of_one_row_laid_over_each_other_take_turns_but_a_button_of_a_panel_in_front_hides_them()
    {
        using var scene = new FocusTestScene();
        scene.Button("A", 500f, 500f);
        scene.Button("B", 500f, 500f);
        scene.Button("Low", 1200f, 500f);
        var panel = UiObject.Create("Panel", scene.Ui.Root);
        var rect = panel.Rect();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        scene.Button("Front", 1200f, 500f, panel);
        scene.Ui.Step();

        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            scene.Tab();
            seen.Add(scene.FocusedName);
        }
        Assert.Equal(["A", "B", "Front", "A"], seen);
    }

    [Fact]
    public void A_panel_over_the_focused_button_hides_the_ring_and_stops_enter_but_keeps_its_place()
    {
        using var scene = Row();
        scene.Tab(2);
        Assert.NotNull(scene.Focus.RingRect());
        var panel = scene.Ui.Widget<Image>("Panel", 900f, 500f, 600f, 400f);
        scene.Ui.Step();

        Assert.Null(scene.Focus.RingRect());
        scene.Press(Key.Enter);
        Assert.Equal(0, scene.Presses["Second"]);
        scene.Tab();
        Assert.Equal("Third", scene.FocusedName); // on from where it stood

        panel.SceneObject.SetActive(false);
        scene.Ui.Step();
        scene.Press(Key.LeftShift, Key.Tab);
        scene.Press(Key.Enter);
        Assert.Equal(1, scene.Presses["Second"]);
    }

    [Fact]
    public void The_ring_is_drawn_last_round_the_widget_as_a_light_band_inside_a_dark_one_each_two_pixels_wide()
    {
        using var scene = Row();
        scene.Tab();
        var list = scene.Ui.Draw();
        var ring = list.Commands.TakeLast(8).ToList();
        var button = ((RectTransform)SceneObject.Find("Canvas/First")!.Transform).ScreenRectTopDown;

        Assert.All(ring, c => Assert.Null(c.Texture));
        Assert.All(ring, c => Assert.Null(c.Clip));
        var outer = ring.Take(4).ToList();
        var inner = ring.Skip(4).ToList();
        Assert.All(outer, c => Assert.Equal(FocusRing.Outer, c.Color));
        Assert.All(inner, c => Assert.Equal(FocusRing.Inner, c.Color));
        Assert.Equal(button.XMin - 4f, outer.Min(c => c.ScreenRect.XMin), 3);
        Assert.Equal(button.YMax + 4f, outer.Max(c => c.ScreenRect.YMax), 3);
        Assert.Equal(button.XMin - 2f, inner.Min(c => c.ScreenRect.XMin), 3);
        Assert.All(ring, c => Assert.Equal(2f, MathF.Min(c.ScreenRect.Width, c.ScreenRect.Height), 3));
        Assert.Equal(Bands(Grow(button, 4f)), outer.Select(c => c.ScreenRect).ToList());
        Assert.Equal(Bands(Grow(button, 2f)), inner.Select(c => c.ScreenRect).ToList());
        // Light on dark: whatever lies behind, one band stands out at least 3:1 from it.
        Assert.True(Contrast(FocusRing.Inner, FocusRing.Outer) >= 9f);
    }

    /// <param name="x">The button's centre on the canvas (y up); it is 200 × 80.</param>
    /// <param name="outerX">Where the ring's outer frame begins, pixels with y down; it is 204 × 84.</param>
    [Theory]
    [InlineData(100f, 40f, 0f, 996f)]
    [InlineData(1820f, 1040f, 1716f, 0f)]
    public void A_ring_round_a_widget_in_a_corner_of_the_window_is_pulled_inside_it(float x, float y, float outerX, float outerY)
    {
        using var scene = new FocusTestScene();
        scene.Button("Corner", x, y);
        scene.Ui.Step();
        scene.Tab();
        var ring = scene.Ui.Draw().Commands.TakeLast(8).ToList();
        var outer = new Rect(outerX, outerY, 204f, 84f);
        Assert.Equal(Bands(outer), ring.Take(4).Select(c => c.ScreenRect).ToList());
        Assert.Equal(Bands(Grow(outer, -2f)), ring.Skip(4).Select(c => c.ScreenRect).ToList());
    }

    [Fact]
    public void An_open_dialog_takes_the_focus_keeps_it_among_its_buttons_and_gives_it_back_when_it_closes()
    {
        using var scene = Row();
        scene.Tab(3);
        var dialog = Dialog(scene);
        scene.Button("Yes", 800f, 300f, dialog);
        scene.Button("No", 1100f, 300f, dialog);
        scene.Ui.Step(2);

        Assert.Equal("Yes", scene.FocusedName);
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            scene.Tab();
            seen.Add(scene.FocusedName);
        }
        Assert.Equal(["No", "Yes", "No"], seen);
        scene.Press(Key.Space);
        Assert.Equal(1, scene.Presses["No"]);

        SceneObject.Destroy(dialog);
        scene.Ui.Step(2);
        Assert.Equal("Third", scene.FocusedName);
    }

    [Fact]
    public void Focus_that_a_dialog_took_from_a_button_destroyed_meanwhile_goes_nowhere()
    {
        using var scene = Row();
        scene.Tab(3);
        var dialog = Dialog(scene);
        scene.Button("Yes", 800f, 300f, dialog);
        scene.Ui.Step(2);
        var third = SceneObject.Find("Canvas/Third")!;
        SceneObject.Destroy(third);
        SceneObject.Destroy(dialog);
        var told = new List<object?>();
        scene.Focus.FocusChanged += told.Add;
        scene.Ui.Step(3);
        Assert.Null(scene.Focus.Focused);
        Assert.Equal([null], told);
    }

    [Fact]
    public void A_dialog_that_opens_with_no_focus_leaves_the_focus_alone()
    {
        using var scene = Row();
        var dialog = Dialog(scene);
        scene.Button("Yes", 800f, 300f, dialog);
        scene.Ui.Step(2);
        Assert.Null(scene.Focus.Focused);
        scene.Tab();
        Assert.Equal("Yes", scene.FocusedName);
    }

    [Fact]
    public void Focus_changes_are_told_once_each_and_a_destroyed_button_loses_it()
    {
        using var scene = Row();
        var told = new List<object?>();
        scene.Focus.FocusChanged += told.Add;
        scene.Tab(2);
        SceneObject.Destroy(SceneObject.Find("Canvas/Second")!);
        scene.Ui.Step(2); // gone at the end of the first frame, noticed on the next
        Assert.Equal(3, told.Count);
        Assert.Null(told[^1]);
        Assert.Null(scene.Focus.Focused);
    }

    [Fact]
    public void Keys_are_not_answered_while_the_application_is_out_of_focus()
    {
        using var scene = Row();
        scene.Tab();
        scene.Ui.Engine.SetFocus(false);
        scene.Ui.Step();
        scene.Tab();
        scene.Press(Key.Enter);
        Assert.Equal("First", scene.FocusedName);
        Assert.Equal(0, scene.Presses["First"]);
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    /// <summary>The four bands of one frame of the ring round <paramref name="r"/>: top, bottom, left, right.</summary>
    private static List<Rect> Bands(Rect r) =>
    [
        new(r.X, r.Y, r.Width, 2f),
        new(r.X, r.YMax - 2f, r.Width, 2f),
        new(r.X, r.Y + 2f, 2f, r.Height - 4f),
        new(r.XMax - 2f, r.Y + 2f, 2f, r.Height - 4f),
    ];

    private static SceneObject Dialog(FocusTestScene scene)
    {
        var dialog = UiObject.Create("Dialog", scene.Ui.Root);
        var rect = dialog.Rect();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        dialog.AddComponent<ModalLayer>();
        return dialog;
    }

    private static double Contrast(Color a, Color b)
    {
        static double L(Color c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        var (la, lb) = (L(a), L(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Counts the frames on which a key reads as pressed, as a scene's own key code would.</summary>
    private sealed class KeyReader : Component
    {
        public Key Key { get; set; } = Key.Enter;
        public int Seen { get; private set; }

        protected override void OnUpdate()
        {
            if (InputSystem.Of(Engine).GetKeyDown(Key)) Seen++;
        }
    }
}
