using Palimpsest.App;
using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Spheres;
using Palimpsest.Visits;

namespace Palimpsest.Tests.Visits;

public class VisitSceneTests
{
    [Fact]
    public void The_screen_visit_carries_the_title_as_compact_json_and_the_period_is_shown()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var record = visit.Analytics().Single(r => r["kind"].Text == "screen" && r["name"].Text == "Visit");
        Assert.Equal("\"Davarod\"", record["data"]["Visit"].Text);
        Assert.Equal("1780", SceneObject.Find(Palimpsest.Visits.Visit.PeriodPath)!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_hint_speaks_of_clicking_a_marker_and_no_label_of_touching()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var labels = visit.Engine.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Text>(includeInactive: true))
            .Select(t => t.Value).ToList();
        Assert.Contains("Glissez pour tourner la place · cliquez sur un repère pour en savoir plus", labels);
        Assert.DoesNotContain(labels, l => l.Contains("touch", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Close_brings_the_open_panel_to_its_closed_look_with_one_close_and_every_marker_idle()
    {
        using var visit = VisitHarness.ThreeMarkers();
        visit.ClickMarker(1);
        visit.Settle();
        var panel = visit.Visit.sidebars[1];
        Assert.True(SidebarTemplate.IsShown(panel));
        var plays = CountPlays(panel);

        visit.Click("Canvas/Sidebar Container/Sidebar1/Close");
        visit.Settle();

        Assert.Equal(1, plays());
        Assert.False(SidebarTemplate.IsShown(panel));
        Assert.True(panel.ActiveSelf);
        Assert.Equal(-1, visit.Visit.openedSidebarIndex);
        Assert.False(visit.ActiveLook(1));
        Assert.True(visit.InactiveLook(1));
        Assert.DoesNotContain(visit.Engine.Log.Lines, l => l.StartsWith(SceneContract.MissingPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void A_close_handler_that_plays_the_close_timeline_itself_is_not_doubled_by_the_panel()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var panel = visit.Visit.sidebars[0];
        var close = panel.Transform.Find("Timelines/Close")!.SceneObject.GetComponent<Timeline>()!;
        // The panoramas' controller plays the close timeline in its handler.
        panel.Transform.Find("Close")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(close.Play);
        visit.ClickMarker(0);
        visit.Settle();
        var plays = CountPlays(panel);

        visit.Click("Canvas/Sidebar Container/Sidebar0/Close");
        visit.Settle();

        Assert.Equal(1, plays());
        Assert.False(SidebarTemplate.IsShown(panel));
    }

    [Fact]
    public void Close_while_the_panel_slides_in_still_leaves_it_closed()
    {
        using var visit = VisitHarness.ThreeMarkers();
        visit.ClickMarker(0);
        var panel = visit.Visit.sidebars[0];
        visit.Step(3);
        Assert.True(panel.Transform.Find("Timelines/Open")!.SceneObject.GetComponent<Timeline>()!.IsPlaying);

        // The button moves with the panel, so it is pressed as a click on it would.
        Assert.True(panel.Transform.Find("Close")!.SceneObject.GetComponent<Button>()!.Press());
        visit.Settle();

        Assert.False(SidebarTemplate.IsShown(panel));
        Assert.Equal(-1, visit.Visit.openedSidebarIndex);
        Assert.True(visit.InactiveLook(0));
    }

    [Fact]
    public void A_whole_drag_turns_the_model_only_by_its_updates_while_executing()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var controller = visit.Visit;
        var expected = 0f;
        controller.panGesture!.StateUpdated = g =>
        {
            if (g.State == Palimpsest.Platform.Input.Gestures.GestureState.Executing && g.DistanceX != 0f) expected -= g.DeltaX * controller.sensitivity;
            controller.PanGestureCallback(g);
        };
        var model = controller.asset!.Transform;
        var input = InputSystem.Of(visit.Engine);
        var from = new Vector2(200f, 120f);
        input.Inject(RawInputFrame.Mouse(from, leftDown: true));
        for (var i = 1; i <= 20; i++) input.Inject(RawInputFrame.Mouse(from + new Vector2(6f * i, 2f * i), leftDown: true));
        input.Inject(RawInputFrame.Mouse(from + new Vector2(120f, 40f), leftDown: false));
        visit.Step(25);

        Assert.True(expected < -10f, "the drag did not execute");
        Assert.Equal(expected, MathUtil.DeltaAngle(0f, model.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void Leaving_the_visit_releases_its_package_and_its_pictures()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var package = Palimpsest.Start.DLCManager.assetBundles[^1];
        Assert.EndsWith("/Visits/Davarod/assetBundle.dlc", package.FilePath);
        visit.Visit.UpdateSidebar(0);
        visit.Settle();
        var picture = visit.Visit.sidebars[0].GetComponent<Sidebar>()!.Images[0]!.Texture!;
        visit.Click("Canvas/Back");
        Assert.True(visit.App.Host.StepUntilScene(AppScenes.Home, 120));

        Assert.DoesNotContain(package, Palimpsest.Start.DLCManager.assetBundles);
        Assert.True(picture.IsDestroyed);
    }

    [Theory]
    [InlineData(4, 2)]
    [InlineData(2, 3)]
    public void Marker_points_and_entries_that_differ_in_number_pair_up_as_far_as_both_go(int points, int entries)
    {
        var children = Enumerable.Range(0, points).Select(i => ("Marker", -24f + 16f * i)).ToArray();
        using var visit = new VisitHarness(folder => VisitFixture.Write(folder, children, entries, grandchildMarker: false));
        var controller = visit.Visit;

        var paired = Math.Min(points, entries);
        Assert.Equal(points, controller.markers.Count);
        Assert.Equal(entries, controller.sidebars.Count);
        Assert.Equal(paired, Enumerable.Range(0, points).Count(i => controller.MarkerOn(i) is not null));
        Assert.Contains(visit.App.Engine.Log.Lines, l => l.Contains("\"Davarod\"") && l.Contains($"{points} marker points") && l.Contains($"{entries} marker entries"));
        for (var i = 0; i < paired; i++)
        {
            visit.ClickMarker(i);
            visit.Settle();
            Assert.Equal(i, controller.openedSidebarIndex);
        }
        controller.UpdateSidebar(entries);
        controller.UpdateSidebar(-1);
        Assert.Equal(paired - 1, controller.openedSidebarIndex);
        Assert.Empty(visit.Engine.Errors);
    }

    [Fact]
    public void A_visit_with_more_markers_than_the_limit_shows_the_first_ones_each_with_its_panel_and_says_so()
    {
        var count = Palimpsest.Visits.Visit.MaxMarkers + 20;
        var children = Enumerable.Range(0, count).Select(i => ("Marker", -24f + 0.4f * i)).ToArray();
        using var visit = new VisitHarness(folder => VisitFixture.Write(folder, children, count, grandchildMarker: false));
        var controller = visit.Visit;

        Assert.Equal(Palimpsest.Visits.Visit.MaxMarkers, controller.sidebars.Count);
        Assert.Equal(Palimpsest.Visits.Visit.MaxMarkers, Enumerable.Range(0, count).Count(i => controller.MarkerOn(i) is not null));
        Assert.Single(visit.App.Engine.Log.Lines, l => l == $"Visit \"Davarod\" has {count} markers; only the first {Palimpsest.Visits.Visit.MaxMarkers} are shown");
        Assert.Empty(visit.Engine.Errors);
    }

    public static TheoryData<string> Unavailable => new() { "no entry", "empty entry", "no package", "no model" };

    [Theory]
    [MemberData(nameof(Unavailable))]
    public void A_visit_that_cannot_be_shown_says_so_in_french_and_its_button_goes_back_home(string why)
    {
        using var visit = new VisitHarness(folder => why switch
        {
            "no entry" => null,
            "empty entry" => JsonNode.Object(),
            "no package" => VisitFixture.Write(folder, VisitFixture.ThreePoints, 3, writePackage: false),
            _ => VisitFixture.Write(folder, VisitFixture.ThreePoints, 3, modelName: "Autre"),
        });
        var notice = SceneObject.Find("Canvas/Notice")!;
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal(Palimpsest.Visits.Visit.UnavailableMessage, notice.Transform.Find("Message")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Empty(visit.Engine.Errors);

        visit.Click("Canvas/Notice/Back");
        Assert.True(visit.App.Host.StepUntilScene(AppScenes.Home, 120));
    }

    [Fact]
    public void Keys_zoom_within_the_limits_turn_like_a_drag_and_move_a_focus_that_Enter_opens()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var framing = Palimpsest.Platform.Rendering.Camera.MainOf(visit.Engine)!.SceneObject.GetComponent<VisitCamera>()!;
        for (var i = 0; i < 20; i++) Press(visit, Key.Equal);
        Assert.Equal(VisitCamera.MinZoom, framing.zoom, 4);
        for (var i = 0; i < 20; i++) Press(visit, Key.Minus);
        Assert.Equal(VisitCamera.MaxZoom, framing.zoom, 4);

        var model = visit.Visit.asset!.Transform;
        var before = model.LocalEulerAngles.Y;
        Hold(visit, Key.Left, frames: 10);
        Assert.True(MathUtil.DeltaAngle(before, model.LocalEulerAngles.Y) > 5f, "Left turns as a drag to the left does: positive yaw");

        Press(visit, Key.Tab);
        Press(visit, Key.Tab);
        var focus = SceneObject.Find("Canvas/Marker Focus")!.GetComponent<MarkerFocus>()!;
        Assert.Equal(1, focus.focusedIndex);
        Assert.True(SceneObject.Find("Canvas/Marker Focus/Frame")!.ActiveSelf);
        Press(visit, Key.Tab, shift: true);
        Assert.Equal(0, focus.focusedIndex);

        Press(visit, Key.Enter);
        Assert.Equal(0, visit.Visit.openedSidebarIndex);
        Assert.Empty(visit.MarkerEvents());
    }

    [Fact]
    public void The_pointer_is_a_hand_over_a_marker_and_an_arrow_over_the_ground_and_over_widgets()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var input = InputSystem.Of(visit.Engine);
        CursorAt(visit, visit.MarkerPoint(1));
        Assert.Equal(CursorShape.PointingHand, input.Cursor);
        CursorAt(visit, new Vector2(20f, 20f));
        Assert.Equal(CursorShape.Arrow, input.Cursor);

        visit.ClickMarker(2);
        visit.Settle();
        var panel = ((RectTransform)visit.Visit.sidebars[2].Transform).ScreenRect;
        CursorAt(visit, panel.Center);
        Assert.Equal(CursorShape.Arrow, input.Cursor);
    }

    private static void CursorAt(VisitHarness visit, Vector2 at)
    {
        InputSystem.Of(visit.Engine).Inject(RawInputFrame.Mouse(at, leftDown: false));
        visit.Step(2);
    }

    private static void Press(VisitHarness visit, Key key, bool shift = false)
    {
        var input = InputSystem.Of(visit.Engine);
        var down = new RawInputFrame { MousePosition = new Vector2(20f, 20f) };
        down.KeysDown.Add(key);
        down.KeysPressed.Add(key);
        if (shift) down.KeysDown.Add(Key.LeftShift);
        input.Inject(down);
        input.Inject(new RawInputFrame { MousePosition = new Vector2(20f, 20f) });
        visit.Step(2);
    }

    private static void Hold(VisitHarness visit, Key key, int frames)
    {
        var input = InputSystem.Of(visit.Engine);
        for (var i = 0; i < frames; i++)
        {
            var frame = new RawInputFrame { MousePosition = new Vector2(20f, 20f) };
            frame.KeysDown.Add(key);
            input.Inject(frame);
        }
        input.Inject(new RawInputFrame { MousePosition = new Vector2(20f, 20f) });
        visit.Step(frames + 1);
    }

    /// <summary>Counts the plays of the panel's close timeline from now on: each play applies the timeline at time 0.</summary>
    internal static Func<int> CountPlays(SceneObject panel)
    {
        var close = panel.Transform.Find("Timelines/Close")!.SceneObject.GetComponent<Timeline>()!;
        var plays = 0;
        close.AddFloatTrack(0f, close.Duration, 0f, 1f, v => { if (v == 0f) plays++; });
        return () => plays;
    }
}
