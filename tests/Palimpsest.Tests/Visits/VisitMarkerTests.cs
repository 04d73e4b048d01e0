using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Visits;

namespace Palimpsest.Tests.Visits;

public class VisitMarkerTests
{
    [Fact]
    public void Markers_stand_on_the_direct_children_named_exactly_Marker_with_one_panel_each()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var controller = visit.Visit;

        Assert.Equal(3, controller.markers.Count);
        Assert.All(controller.markers, point => Assert.Equal("Marker", point.Name));
        Assert.Equal([-20f, 0f, 20f], controller.markers.Select(m => MathF.Round(m.Transform.Position.X)));
        var components = Enumerable.Range(0, 3).Select(i => controller.MarkerOn(i)!.GetComponent<VisitMarker>()!).ToList();
        Assert.Equal([0, 1, 2], components.Select(c => c.index));
        Assert.Equal(["Repère 0", "Repère 1", "Repère 2"], components.Select(c => c.markerName));
        Assert.Equal(["Sidebar0", "Sidebar1", "Sidebar2"], controller.sidebars.Select(s => s.Name));
        Assert.Null(SceneObject.Find("Visit/Davarod(Clone)/Markers/VisitMarker(Clone)"));
        Assert.Null(SceneObject.Find("Visit/Davarod(Clone)/Group/Marker/VisitMarker(Clone)"));

        var marker = controller.MarkerOn(1)!;
        Assert.Equal(new Vector3(0f, 0.01f, 0f), marker.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.008f, 0.008f, 0.008f), marker.Transform.LocalScale);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(visit.ActiveLook(i)));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(visit.InactiveLook(i)));
        Assert.False(controller.unavailableNotice!.ActiveSelf);
    }

    [Fact]
    public void A_drag_of_ten_pixels_to_the_right_in_one_update_turns_the_model_by_minus_two_degrees()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var model = visit.Visit.asset!.Transform;
        var input = InputSystem.Of(visit.Engine);
        var from = new Vector2(200f, 120f);
        input.Inject(RawInputFrame.Mouse(from, leftDown: true));
        input.Inject(RawInputFrame.Mouse(from + new Vector2(40f, 0f), leftDown: true));
        input.Inject(RawInputFrame.Mouse(from + new Vector2(40f, 0f), leftDown: true));
        visit.Step(3);
        var before = model.LocalEulerAngles.Y;

        input.Inject(RawInputFrame.Mouse(from + new Vector2(50f, 0f), leftDown: true));
        visit.Step();

        Assert.Equal(-2f, MathUtil.DeltaAngle(before, model.LocalEulerAngles.Y), 3);
        Assert.Equal(0f, model.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void Taps_open_close_and_switch_panels_and_are_dropped_while_a_panel_moves()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var controller = visit.Visit;

        visit.ClickMarker(1);
        Assert.Equal(1, controller.openedSidebarIndex);
        Assert.True(visit.ActiveLook(1));
        Assert.False(visit.InactiveLook(1));
        Assert.True(Timeline(controller, 1, "Open").IsPlaying);

        visit.ClickMarker(2); // still sliding in: dropped
        Assert.Equal(1, controller.openedSidebarIndex);
        Assert.False(visit.ActiveLook(2));

        visit.Settle();
        visit.ClickMarker(2);
        Assert.Equal(2, controller.openedSidebarIndex);
        Assert.True(Timeline(controller, 1, "Close").IsPlaying);
        Assert.False(visit.ActiveLook(1));
        Assert.True(visit.InactiveLook(1));
        Assert.True(visit.ActiveLook(2));

        visit.Settle();
        visit.ClickMarker(2);
        Assert.Equal(-1, controller.openedSidebarIndex);
        Assert.True(Timeline(controller, 2, "Close").IsPlaying);
        Assert.True(visit.InactiveLook(2));

        // Every tap sent its event, the dropped one too.
        Assert.Equal(["Repère 1", "Repère 2", "Repère 2", "Repère 2"], visit.MarkerEvents().Select(e => e["data"]["Marker"].Text));
    }

    [Fact]
    public void A_touch_acts_on_the_frame_it_begins_and_holding_or_moving_it_over_the_marker_sends_nothing_more()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var marker = visit.Visit.MarkerOn(0)!;
        var input = InputSystem.Of(visit.Engine);
        var at = visit.MarkerPoint(0);
        input.Inject(RawInputFrame.Mouse(at, leftDown: false));
        input.Inject(RawInputFrame.Mouse(at, leftDown: true));
        visit.Step(2);
        Assert.Single(visit.MarkerEvents());

        // Held still, then moved a pixel to and fro, every frame over the marker where it stands in that frame (the view
        // slides aside for the panel that opened), so that a relay acting on held or moved touches would hit it again.
        for (var i = 0; i < 30; i++)
        {
            var over = visit.MarkerPoint(0) + new Vector2(i < 10 ? 0f : i % 2, 0f);
            Assert.True(Palimpsest.Platform.Physics.Physics.RaycastFromScreen(over, out var hit) && hit.Collider.SceneObject == marker,
                $"frame {i} does not aim at the marker");
            input.Inject(RawInputFrame.Mouse(over, leftDown: true));
            visit.Step();
        }
        input.Inject(RawInputFrame.Mouse(visit.MarkerPoint(0), leftDown: false));
        visit.Step(5);

        Assert.Single(visit.MarkerEvents());
        Assert.Equal(0, visit.Visit.openedSidebarIndex);
    }

    [Fact]
    public void A_tap_on_a_widget_in_front_of_a_marker_reaches_the_marker_but_changes_nothing()
    {
        using var visit = VisitHarness.ThreeMarkers();
        // The panel's card, slid over the 3D view.
        visit.ClickMarker(2);
        visit.Settle();
        var panel = (Palimpsest.Platform.UI.RectTransform)visit.Visit.sidebars[2].Transform;
        var behindPanel = panel.ScreenRect.Center;
        var events = visit.MarkerEvents().Count;

        // The marker's handler runs as the relay would call it while the pointer is over the panel.
        var input = InputSystem.Of(visit.Engine);
        input.Inject(RawInputFrame.Mouse(behindPanel, leftDown: true));
        visit.Step();
        visit.Visit.MarkerOn(0)!.InvokeHandler(OnTouchDown.HandlerName);
        input.Inject(RawInputFrame.Mouse(behindPanel, leftDown: false));
        visit.Step(2);

        Assert.Equal(2, visit.Visit.openedSidebarIndex);
        Assert.False(visit.ActiveLook(0));
        Assert.Equal(events, visit.MarkerEvents().Count);

        // The same call with the pointer over the open 3D view does switch.
        input.Inject(RawInputFrame.Mouse(new Vector2(20f, 20f), leftDown: false));
        visit.Step();
        visit.Visit.MarkerOn(0)!.InvokeHandler(OnTouchDown.HandlerName);
        Assert.Equal(0, visit.Visit.openedSidebarIndex);
        Assert.Equal(events + 1, visit.MarkerEvents().Count);
    }

    [Fact]
    public void A_finger_that_begins_over_a_widget_keeps_the_marker_from_reacting()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var back = ((Palimpsest.Platform.UI.RectTransform)SceneObject.Find("Canvas/Back")!.Transform).ScreenRect.Center;
        var input = InputSystem.Of(visit.Engine);
        var frame = RawInputFrame.WithTouches(new RawTouch(7, back));
        frame.MousePosition = new Vector2(20f, 20f);
        input.Inject(frame);
        visit.Step();
        visit.Visit.MarkerOn(0)!.InvokeHandler(OnTouchDown.HandlerName);
        Assert.Equal(-1, visit.Visit.openedSidebarIndex);
        Assert.Empty(visit.MarkerEvents());

        var open = RawInputFrame.WithTouches(new RawTouch(8, new Vector2(20f, 20f)));
        open.MousePosition = new Vector2(20f, 20f);
        input.Inject(open);
        visit.Step();
        visit.Visit.MarkerOn(0)!.InvokeHandler(OnTouchDown.HandlerName);
        Assert.Equal(0, visit.Visit.openedSidebarIndex);
    }

    [Fact]
    public void Two_touches_beginning_in_one_frame_each_run_the_handler_in_touch_order()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var input = InputSystem.Of(visit.Engine);
        input.Inject(RawInputFrame.WithTouches(new RawTouch(5, visit.MarkerPoint(2)), new RawTouch(6, visit.MarkerPoint(0))));
        input.Inject(RawInputFrame.WithTouches());
        visit.Step(3);

        Assert.Equal(["Repère 2", "Repère 0"], visit.MarkerEvents().Select(e => e["data"]["Marker"].Text));
        // The second toggle came while the first panel was sliding in.
        Assert.Equal(2, visit.Visit.openedSidebarIndex);
    }

    [Fact]
    public void A_touch_that_hits_nothing_changes_nothing()
    {
        using var visit = VisitHarness.ThreeMarkers();
        visit.ClickAt(new Vector2(20f, 20f));
        Assert.Equal(-1, visit.Visit.openedSidebarIndex);
        Assert.Empty(visit.MarkerEvents());
    }

    [Fact]
    public void Markers_turn_only_about_the_vertical_to_face_the_camera()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var camera = Palimpsest.Platform.Rendering.Camera.MainOf(visit.Engine)!.Transform;
        camera.SceneObject.GetComponent<VisitCamera>()!.Enabled = false;
        foreach (var position in new[] { new Vector3(60f, 40f, 10f), new Vector3(-30f, 5f, 50f), new Vector3(0f, 80f, -70f) })
        {
            camera.Position = position;
            camera.LookAt(Vector3.Zero);
            visit.Step();
            var t = visit.Visit.MarkerOn(0)!.Transform;
            var toCamera = new Vector3(position.X - t.Position.X, 0f, position.Z - t.Position.Z).Normalized;
            Assert.True(Vector3.Dot(t.Forward, toCamera) > 0.9999f, $"the marker does not face {position}");
            Assert.True(Vector3.Dot(t.Up, Vector3.Up) > 0.9999f, "the marker leans");
        }
    }

    private static Timeline Timeline(Palimpsest.Visits.Visit visit, int index, string name) =>
        visit.sidebars[index].Transform.Find("Timelines/" + name)!.SceneObject.GetComponent<Timeline>()!;
}
