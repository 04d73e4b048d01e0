using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Tests.UI;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.Accessibility;

public sealed class UiAccessibleMirrorTests : IDisposable
{
    private readonly UiScene ui = new(1280, 720);
    private readonly RecordingBridge bridge = new();
    private readonly AccessibilityService service;

    public UiAccessibleMirrorTests()
    {
        service = AccessibilityService.Of(ui.Engine);
        service.UseBridge(bridge);
        UiAccessibleMirror.Install(ui.Engine);
    }

    public void Dispose() => ui.Dispose();

    private Button TextButton(string name, float x, string caption)
    {
        var background = ui.Widget<Image>(name, x, 200f, 300f, 80f);
        var button = background.SceneObject.AddComponent<Button>();
        var text = UiObject.Create("Text", background.SceneObject).AddComponent<Text>();
        text.Value = caption;
        text.RectTransform.Stretch();
        return button;
    }

    private Text Label(string name, float y, string value)
    {
        var text = ui.Widget<Text>(name, 960f, y, 1200f, 80f);
        text.Value = value;
        return text;
    }

    private AccessibleSnapshot Last => bridge.Published[^1].Snapshot;

    private List<AccessibleView> WindowChildren()
    {
        var window = Last.Find(Last.Application.ChildIds.Single())!;
        return window.ChildIds.Select(id => Last.Nodes[id]).ToList();
    }

    [Fact]
    public void The_window_holds_buttons_named_by_their_captions_sliders_and_labels_in_drawing_order()
    {
        Label("Title", 900f, "Palimpsest");
        var download = TextButton("Download", 700f, "Télécharger");
        var later = TextButton("Later", 1200f, "Plus tard");
        later.Interactable = false;
        var slider = ui.Widget<Slider>("Period", 960f, 400f, 1000f, 40f);
        slider.SceneObject.AddComponent<Image>();
        slider.MaxValue = 4f;
        slider.Value = 2f;
        Label("Hidden", 100f, "Caché").SceneObject.SetActive(false);
        Label("Blank", 100f, "  ");
        ui.Step();

        var children = WindowChildren();
        Assert.Equal(
            [(AccessibleRole.Label, "Palimpsest"), (AccessibleRole.Button, "Télécharger"), (AccessibleRole.Button, "Plus tard"),
                (AccessibleRole.Slider, "")],
            children.Select(c => (c.Role, c.Name)));
        Assert.True(children[1].Has(AccessibleStates.Enabled | AccessibleStates.Focusable));
        Assert.False(children[2].Has(AccessibleStates.Enabled));
        Assert.Equal(new AccessibleRange(2, 0, 4), children[3].Range);
        // canvas 1920 × 1080 scaled to 1280 × 720, y down from the top: the button's centre (700, 200) is at (466.7, 586.7)
        var bounds = children[1].Bounds;
        Assert.Equal(200f, bounds.Width, 0.5f);
        Assert.Equal(466.7f, bounds.Center.X, 0.5f);
        Assert.Equal(586.7f, bounds.Center.Y, 0.5f);
        Assert.Equal(new Rect(0, 0, 1280, 720), Last.Find(Last.Application.ChildIds.Single())!.Bounds);
    }

    [Fact]
    public void Pressing_from_the_reader_clicks_the_button_and_a_value_moves_the_slider()
    {
        var presses = 0;
        TextButton("Download", 700f, "Télécharger").OnClick.AddListener(() => presses++);
        var slider = ui.Widget<Slider>("Period", 960f, 400f, 1000f, 40f);
        slider.SceneObject.AddComponent<Image>();
        slider.MaxValue = 4f;
        ui.Step();
        var (button, bar) = (WindowChildren()[0], WindowChildren()[1]);

        service.Requests.DoAction(button.Id, 0);
        service.Requests.SetValue(bar.Id, 3);
        ui.Step();

        Assert.Equal(1, presses);
        Assert.Equal(3f, slider.Value);
        Assert.Equal(3, WindowChildren()[1].Range!.Value.Current);
    }

    [Fact]
    public void A_widget_that_goes_away_leaves_the_tree_and_one_that_stays_keeps_its_node()
    {
        var download = TextButton("Download", 700f, "Télécharger");
        TextButton("Later", 1200f, "Plus tard");
        ui.Step();
        var laterId = WindowChildren()[1].Id;

        download.SceneObject.SetActive(false);
        ui.Step();

        Assert.Equal([laterId], WindowChildren().Select(c => c.Id));
        Assert.Contains(bridge.LastChanges, c => c.Kind == AccessibilityChangeKind.ChildRemoved);
    }

    [Fact]
    public void A_button_reads_all_its_captions_and_its_own_place_and_can_be_pressed_and_focused()
    {
        var background = ui.Widget<Image>("Unlock", 960f, 540f, 400f, 120f);
        background.SceneObject.AddComponent<Button>();
        foreach (var (word, x) in new[] { ("Point de vue", -100f), ("C", 100f) })
        {
            var caption = ui.Widget<Text>("Caption", 200f + x, 60f, 100f, 40f, background.SceneObject);
            caption.Value = word;
        }
        ui.Step();

        var button = WindowChildren().Single();
        Assert.Equal("Point de vue C", button.Name);
        // the button's own rectangle, not its captions': 400 × 120 at the centre, scaled from 1920 × 1080 to 1280 × 720
        Approx.Equal(new Vector2(640f, 360f), button.Bounds.Center, 0.5f);
        Approx.Equal(new Vector2(266.7f, 80f), button.Bounds.Size, 0.5f);
        Assert.Equal(new AccessibleActionView(AccessibleAction.Activate, "Appuyer"), Assert.Single(button.Actions));
        Assert.True(button.Has(AccessibleStates.Visible | AccessibleStates.Showing | AccessibleStates.Focusable | AccessibleStates.Enabled));
    }

    [Fact]
    public void A_slider_of_whole_numbers_steps_by_one_and_is_focusable()
    {
        var slider = ui.Widget<Slider>("Period", 960f, 400f, 1000f, 40f);
        slider.SceneObject.AddComponent<Image>();
        slider.MaxValue = 4f;
        slider.WholeNumbers = true;
        ui.Step();

        var view = WindowChildren().Single();
        Assert.Equal(1, view.Range!.Value.Step);
        Assert.True(view.Has(AccessibleStates.Visible | AccessibleStates.Showing | AccessibleStates.Focusable));
    }

    [Fact]
    public void A_text_faded_out_to_nothing_is_not_read()
    {
        var faded = Label("Banner", 900f, "Point de vue C débloqué !");
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        Label("Title", 600f, "Palimpsest");
        ui.Step();

        Assert.Equal(["Palimpsest"], WindowChildren().Select(c => c.Name));
    }

    [Fact]
    public void The_window_is_active_while_the_app_has_the_focus()
    {
        Label("Title", 600f, "Palimpsest");
        ui.Step();
        Assert.True(Last.Find(Last.Application.ChildIds.Single())!.Has(AccessibleStates.Active));

        ui.Engine.SetFocus(false);
        ui.Step();
        Assert.False(Last.Find(Last.Application.ChildIds.Single())!.Has(AccessibleStates.Active));
    }
}

public sealed class UiAccessibleMirrorFirstFrameTests
{
    [Fact]
    public void Installed_before_any_other_system_the_mirror_still_reads_the_first_frame_layout()
    {
        using var test = new TestEngine();
        var bridge = new RecordingBridge();
        AccessibilityService.Of(test.Engine).UseBridge(bridge);
        UiAccessibleMirror.Install(test.Engine);
        var canvas = UiObject.CreateCanvas();
        var text = UiObject.Create("Title", canvas.SceneObject).AddComponent<Text>();
        text.Value = "Palimpsest";
        test.Step();

        var snapshot = bridge.Published.Single().Snapshot;
        var window = snapshot.Find(snapshot.Application.ChildIds.Single())!;
        Assert.Equal(["Palimpsest"], window.ChildIds.Select(id => snapshot.Nodes[id].Name));
    }
}
