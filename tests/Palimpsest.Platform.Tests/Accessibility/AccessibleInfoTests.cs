using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Tests.UI;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.Accessibility;

/// <summary>What scenes tell the mirror with <see cref="AccessibleInfo"/>: names, roles, groups, hidden objects, 3D objects,
/// panels said as they appear, and the focus handed in from outside.</summary>
public sealed class AccessibleInfoTests : IDisposable
{
    private readonly UiScene ui = new(1280, 720);
    private readonly RecordingBridge bridge = new();
    private readonly AccessibilityService service;
    private readonly UiAccessibleMirror mirror;

    public AccessibleInfoTests()
    {
        service = AccessibilityService.Of(ui.Engine);
        service.UseBridge(bridge);
        mirror = UiAccessibleMirror.Install(ui.Engine);
    }

    public void Dispose() => ui.Dispose();

    private Button IconButton(string name, float x, float y, string glyph, SceneObject? parent = null)
    {
        var background = ui.Widget<Image>(name, x, y, 80f, 80f, parent);
        var button = background.SceneObject.AddComponent<Button>();
        var text = UiObject.Create("Text", background.SceneObject).AddComponent<Text>();
        text.Value = glyph;
        text.RectTransform.Stretch();
        return button;
    }

    private Text Label(string name, float y, string value, SceneObject? parent = null)
    {
        var text = ui.Widget<Text>(name, 960f, y, 1200f, 80f, parent);
        text.Value = value;
        return text;
    }

    private static AccessibleInfo Info(SceneObject obj, Action<AccessibleInfo> set)
    {
        var info = obj.AddComponent<AccessibleInfo>();
        set(info);
        return info;
    }

    private AccessibleSnapshot Last => bridge.Published[^1].Snapshot;

    private AccessibleView WindowView => Last.Find(Last.Application.ChildIds.Single())!;

    private List<AccessibleView> Children(AccessibleView parent) => parent.ChildIds.Select(id => Last.Nodes[id]).ToList();

    private static (AccessibleRole, string) Read(AccessibleView v) => (v.Role, v.Name);

    [Fact]
    public void A_scene_names_an_icon_button_and_a_slider_and_gives_the_slider_its_value_in_words()
    {
        var close = IconButton("Close", 1800f, 1000f, "✕");
        Info(close.SceneObject, i => i.AccessibleName = "Fermer");
        var slider = ui.Widget<Slider>("Period", 960f, 400f, 1000f, 40f);
        slider.SceneObject.AddComponent<Image>();
        slider.MaxValue = 3f;
        slider.Value = 1f;
        var caption = UiObject.Create("Caption", slider.SceneObject).AddComponent<Text>();
        caption.Value = "1860";
        var info = Info(slider.SceneObject, i => (i.AccessibleName, i.Description) = ("Époque", "1860"));
        ui.Step();

        Assert.Equal([(AccessibleRole.Button, "Fermer"), (AccessibleRole.Slider, "Époque")], Children(WindowView).Select(Read));
        var period = Children(WindowView)[1];
        Assert.Equal("", Children(WindowView)[0].Description);
        Assert.Equal("1860", period.Description);
        Assert.Equal(new AccessibleRange(1, 0, 3), period.Range);

        slider.Value = 2f;
        info.Description = "1914";
        ui.Step();

        Assert.Equal(("1914", 2.0), (Children(WindowView)[1].Description, Children(WindowView)[1].Range!.Value.Current));
        Assert.Contains(bridge.LastChanges, c => c.Kind == AccessibilityChangeKind.ValueChanged && c.NodeId == period.Id);
    }

    [Fact]
    public void A_hidden_object_and_everything_below_it_are_not_read()
    {
        var shadow = Label("Name Shadow", 900f, "Palimpsest");
        Info(shadow.SceneObject, i => i.Hidden = true);
        Label("Name", 900f, "Palimpsest");
        var backdrop = ui.Widget<Image>("Backdrop", 960f, 540f, 1920f, 1080f);
        backdrop.SceneObject.AddComponent<Button>();
        Info(backdrop.SceneObject, i => i.Hidden = true);
        IconButton("Inside", 400f, 400f, "?", backdrop.SceneObject);
        ui.Step();

        Assert.Equal([(AccessibleRole.Label, "Palimpsest")], Children(WindowView).Select(Read));
    }

    [Fact]
    public void A_list_holds_the_widgets_below_it_in_order_where_its_first_one_is_drawn()
    {
        Label("Title", 1000f, "Lieux");
        var list = UiObject.Create("List", ui.Root);
        list.Rect().Stretch();
        Info(list, i => (i.Role, i.AccessibleName) = (AccessibleRole.List, "Points de vue"));
        var a = IconButton("A", 300f, 600f, "A", list);
        Info(a.SceneObject, i => (i.AccessibleName, i.Selected) = ("Point de vue A", true));
        var b = ui.Widget("B", 300f, 500f, 400f, 80f, list);
        Info(b, i => (i.Role, i.AccessibleName, i.Selected) = (AccessibleRole.ListItem, "Point de vue B, verrouillé", false));
        Label("Caption", 0f, "B", b);
        Label("Hint", 100f, "Visez les cibles");
        ui.Step();

        Assert.Equal([(AccessibleRole.Label, "Lieux"), (AccessibleRole.List, "Points de vue"), (AccessibleRole.Label, "Visez les cibles")],
            Children(WindowView).Select(Read));
        var items = Children(Children(WindowView)[1]);
        Assert.Equal([(AccessibleRole.Button, "Point de vue A"), (AccessibleRole.ListItem, "Point de vue B, verrouillé")], items.Select(Read));
        Assert.True(items[0].Has(AccessibleStates.Selectable | AccessibleStates.Selected));
        Assert.True(items[1].Has(AccessibleStates.Selectable));
        Assert.False(items[1].Has(AccessibleStates.Selected));
        // an entry that does nothing is neither reached by the focus nor pressed
        Assert.False(items[1].Has(AccessibleStates.Focusable));
        Assert.Empty(items[1].Actions);
    }

    [Fact]
    public void Groups_nest_and_3d_objects_below_a_group_are_read_in_it_unless_hidden()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var markers = new SceneObject("Markers");
        Info(markers, i => (i.Role, i.AccessibleName) = (AccessibleRole.List, "Repères"));
        foreach (var (name, x) in new[] { ("La fontaine", -1f), ("L'église", 1f) })
        {
            var marker = new SceneObject(name, markers);
            marker.Transform.Position = new Vector3(x, 0f, 10f);
            Info(marker, i => (i.Role, i.AccessibleName, i.Activate) = (AccessibleRole.Button, name, () => { }));
        }
        var hidden = new SceneObject("Hidden", markers);
        hidden.Transform.Position = new Vector3(0f, 1f, 10f);
        Info(hidden, i => (i.Role, i.AccessibleName, i.Hidden) = (AccessibleRole.Button, "Caché", true));
        var panel = ui.Widget<Image>("Panel", 960f, 540f, 600f, 900f);
        Info(panel.SceneObject, i => (i.Role, i.AccessibleName) = (AccessibleRole.Panel, "Lieux"));
        var list = UiObject.Create("List", panel.SceneObject);
        list.Rect().Stretch();
        Info(list, i => (i.Role, i.AccessibleName) = (AccessibleRole.List, "Points de vue"));
        IconButton("A", 0f, 0f, "A", list);
        ui.Step();

        Assert.Equal([(AccessibleRole.List, "Repères"), (AccessibleRole.Panel, "Lieux")], Children(WindowView).Select(Read));
        Assert.Equal([(AccessibleRole.Button, "La fontaine"), (AccessibleRole.Button, "L'église")], Children(Children(WindowView)[0]).Select(Read));
        var inPanel = Children(Children(WindowView)[1]);
        Assert.Equal([(AccessibleRole.List, "Points de vue")], inPanel.Select(Read));
        Assert.Equal([(AccessibleRole.Button, "A")], Children(inPanel[0]).Select(Read));
    }

    [Fact]
    public void A_dialog_that_holds_the_pointers_is_modal_and_a_panel_is_not()
    {
        var dialog = ui.Widget<Image>("Prompt", 960f, 540f, 800f, 400f);
        dialog.SceneObject.AddComponent<ModalLayer>();
        Info(dialog.SceneObject, i => (i.Role, i.AccessibleName) = (AccessibleRole.Dialog, "Information"));
        var panel = ui.Widget<Image>("Panel", 300f, 540f, 400f, 400f);
        Info(panel.SceneObject, i => (i.Role, i.AccessibleName) = (AccessibleRole.Panel, "Lieux"));
        ui.Step();

        var (prompt, side) = (Children(WindowView)[0], Children(WindowView)[1]);
        Assert.Equal((AccessibleRole.Dialog, "Information"), Read(prompt));
        Assert.True(prompt.Has(AccessibleStates.Modal));
        Assert.False(side.Has(AccessibleStates.Modal));
    }

    [Fact]
    public void A_widget_that_goes_away_leaves_no_node_behind()
    {
        var close = IconButton("Close", 400f, 400f, "✕");
        ui.Step();
        Assert.NotNull(mirror.NodeOf(close));

        close.SceneObject.SetActive(false);
        ui.Step();
        Assert.Null(mirror.NodeOf(close));
    }

    [Fact]
    public void A_widget_slid_past_the_window_edge_is_not_read()
    {
        var panel = ui.Widget<Image>("Panel", 2400f, 540f, 600f, 900f);
        Label("Title", 0f, "L'église", panel.SceneObject);
        Label("Here", 500f, "Palimpsest");
        ui.Step();

        Assert.Equal(["Palimpsest"], Children(WindowView).Select(v => v.Name));
    }

    [Fact]
    public void A_3d_object_is_a_button_where_the_camera_shows_it_and_the_reader_presses_it()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var presses = 0;
        var ahead = new SceneObject("Fontaine");
        ahead.Transform.Position = new Vector3(0f, 0f, 10f);
        Info(ahead, i => (i.Role, i.AccessibleName, i.Activate) = (AccessibleRole.Button, "La fontaine", () => presses++));
        var behind = new SceneObject("Église");
        behind.Transform.Position = new Vector3(0f, 0f, -10f);
        Info(behind, i => (i.Role, i.AccessibleName) = (AccessibleRole.Button, "L'église"));
        ui.Step();

        var (fountain, church) = (Children(WindowView)[0], Children(WindowView)[1]);
        Assert.Equal([(AccessibleRole.Button, "La fontaine"), (AccessibleRole.Button, "L'église")], new[] { fountain, church }.Select(Read));
        Approx.Equal(new Vector2(640f, 360f), fountain.Bounds.Center, 0.5f);
        Assert.True(fountain.Has(AccessibleStates.Showing | AccessibleStates.Focusable | AccessibleStates.Enabled));
        Assert.False(church.Has(AccessibleStates.Showing));

        Assert.Equal(new AccessibleActionView(AccessibleAction.Activate, "Appuyer"), Assert.Single(fountain.Actions));
        service.Requests.DoAction(fountain.Id, 0);
        ui.Step();
        Assert.Equal(1, presses);

        ahead.SetActive(false);
        ui.Step();
        Assert.Equal(["L'église"], Children(WindowView).Select(v => v.Name));
    }

    [Fact]
    public void A_panel_is_said_by_its_name_each_time_it_appears_and_not_while_it_stays()
    {
        var panel = ui.Widget<Image>("Sidebar0", 1500f, 540f, 600f, 900f);
        Info(panel.SceneObject, i => (i.Role, i.AccessibleName, i.AnnounceWhenShown) = (AccessibleRole.Panel, "L'église Saint-Aubin", true));
        Label("Title", 0f, "L'église Saint-Aubin", panel.SceneObject);
        panel.SceneObject.SetActive(false);
        Label("Here", 500f, "Palimpsest");
        ui.Step();
        Assert.DoesNotContain(bridge.LastChanges, c => c.Kind == AccessibilityChangeKind.Announcement);

        panel.SceneObject.SetActive(true);
        ui.Step();
        Assert.Equal(["L'église Saint-Aubin"],
            bridge.LastChanges.Where(c => c.Kind == AccessibilityChangeKind.Announcement).Select(c => c.Text));
        Assert.Equal((AccessibleRole.Panel, "L'église Saint-Aubin"), Read(Children(WindowView)[0]));

        ui.Step(3);
        panel.SceneObject.SetActive(false);
        ui.Step();
        panel.SceneObject.SetActive(true);
        ui.Step();
        Assert.Equal(["L'église Saint-Aubin", "L'église Saint-Aubin"],
            bridge.Published.SelectMany(p => p.Changes).Where(c => c.Kind == AccessibilityChangeKind.Announcement).Select(c => c.Text));
    }

    [Fact]
    public void Until_a_keyboard_focus_is_given_the_widget_under_the_pointer_can_stand_for_it()
    {
        IconButton("First", 400f, 400f, "1");
        IconButton("Second", 800f, 400f, "2");
        mirror.FocusSource = mirror.HoveredWidget;
        ui.Step();
        Assert.Equal(-1, Last.FocusedId);

        // (800, 400) of the 1920 × 1080 canvas, y up, in this 1280 × 720 window
        ui.Mouse(new Vector2(533f, 267f), down: false);
        ui.Step(2);
        Assert.Equal(Children(WindowView)[1].Id, Last.FocusedId);

        ui.Mouse(new Vector2(20f, 20f), down: false);
        ui.Step(2);
        Assert.Equal(-1, Last.FocusedId);
    }

    [Fact]
    public void The_node_of_what_the_focus_source_names_is_focused_and_a_reader_asking_for_focus_is_handed_on()
    {
        var first = IconButton("First", 400f, 400f, "1");
        var second = IconButton("Second", 800f, 400f, "2");
        object? focused = null;
        mirror.FocusSource = () => focused;
        SceneObject? asked = null;
        mirror.FocusRequested = obj => asked = obj;
        ui.Step();
        Assert.Equal(-1, Last.FocusedId);

        // a child of the widget stands for the widget
        focused = second.Transform.Find("Text")!.SceneObject;
        ui.Step();
        var secondId = Children(WindowView)[1].Id;
        Assert.Equal(secondId, Last.FocusedId);
        Assert.Contains(bridge.LastChanges, c => c.Kind == AccessibilityChangeKind.FocusMoved && c.NodeId == secondId);

        focused = first;
        ui.Step();
        Assert.Equal(Children(WindowView)[0].Id, Last.FocusedId);

        service.Requests.GrabFocus(secondId);
        ui.Step();
        Assert.Same(second.SceneObject, asked);
    }
}
