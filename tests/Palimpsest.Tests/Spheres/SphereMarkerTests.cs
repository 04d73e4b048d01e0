using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Spheres;

namespace Palimpsest.Tests.Spheres;

public class SphereMarkerTests
{
    private static Timeline Timeline(SpheresHarness scene, int panel, string path) =>
        scene.Group.sidebars[panel].Transform.Find(path)!.SceneObject.GetComponent<Timeline>()!;

    private static int FocusEvents(SpheresHarness scene, string marker) =>
        scene.Analytics().Count(r => r["name"].Text == SphereMarker.FocusedEvent && r["data"]["Marker"].Text == marker);

    [Fact]
    public void A_focus_of_0_49_seconds_swells_the_marker_without_activating_it_and_it_shrinks_back()
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.LookAt(0);
        scene.Step(29);
        var marker = scene.Marker(0);
        Assert.True(marker.timer > 0.48f);
        Assert.False(marker.highlighted);
        Assert.True(marker.Transform.LocalScale.X > 0.125f, "the marker did not swell");

        scene.LookAway();
        scene.Step();
        Assert.Equal(0f, marker.timer);
        var shrinking = marker.Transform.LocalScale.X;
        Assert.True(shrinking < 0.13f && shrinking > 0.11f, "the marker should shrink step by step, not at once");
        scene.Step(40);

        Assert.Equal(new Vector3(0.1f, 0.1f, 0.1f), marker.Transform.LocalScale);
        Assert.False(marker.highlighted);
        Assert.Equal(-1, scene.Group.openedSidebarIndex);
        Assert.Equal(0, FocusEvents(scene, "Eglise"));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void The_focus_delay_is_half_a_second_at_any_frame_rate(int framesPerSecond)
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.LookAt(0);
        for (var i = 0; i < (int)(0.45f * framesPerSecond); i++) scene.Engine.RunFrame(1f / framesPerSecond);
        Assert.False(scene.Marker(0).highlighted);
        for (var i = 0; i < (int)(0.1f * framesPerSecond); i++) scene.Engine.RunFrame(1f / framesPerSecond);
        Assert.True(scene.Marker(0).highlighted);
        Assert.Equal(0, scene.Group.openedSidebarIndex);
    }

    [Fact]
    public void Half_a_second_of_focus_activates_the_marker_opens_its_panel_and_records_the_event()
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.LookAt(1);
        scene.Step(31);

        Assert.True(scene.Marker(1).highlighted);
        Assert.True(scene.ActiveLook(1));
        Assert.False(scene.InactiveLook(1));
        Assert.Equal(1, scene.Group.openedSidebarIndex);
        Assert.True(Timeline(scene, 1, SphereGroup.OpenTimelinePath).IsPlaying);
        Assert.Equal(1, FocusEvents(scene, "Maisons"));

        scene.Step(60); // an active marker does not trigger again while looked at
        Assert.Equal(1, FocusEvents(scene, "Maisons"));
        Assert.Equal(1, scene.Group.openedSidebarIndex);
        Assert.Equal(new Vector3(0.1f, 0.1f, 0.1f), scene.Marker(1).Transform.LocalScale);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Focusing_another_marker_closes_the_open_panel_and_opens_its_own_in_the_same_frame(int first, int second)
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.LookAt(first);
        scene.App.Host.StepUntil(() => scene.Group.openedSidebarIndex == first, 60);
        scene.Settle();

        scene.LookAt(second);
        scene.App.Host.StepUntil(() => scene.Marker(second).highlighted, 60);

        Assert.Equal(second, scene.Group.openedSidebarIndex);
        Assert.False(scene.Marker(first).highlighted);
        Assert.True(scene.InactiveLook(first));
        Assert.True(Timeline(scene, first, SphereGroup.CloseTimelinePath).IsPlaying);
        Assert.True(Timeline(scene, second, SphereGroup.OpenTimelinePath).IsPlaying);
    }

    [Fact]
    public void Asking_again_for_the_open_panel_closes_it_and_turns_its_marker_idle()
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.LookAt(0);
        scene.App.Host.StepUntil(() => scene.Group.openedSidebarIndex == 0, 60);
        scene.Settle();
        scene.LookAway();

        scene.Group.UpdateSidebar(0);

        Assert.Equal(-1, scene.Group.openedSidebarIndex);
        Assert.False(scene.Marker(0).highlighted);
        Assert.True(scene.InactiveLook(0));
        Assert.True(Timeline(scene, 0, SphereGroup.CloseTimelinePath).IsPlaying);
    }

    [Fact]
    public void Close_plays_the_close_timeline_turns_the_marker_idle_and_with_nothing_open_does_nothing()
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.LookAt(0);
        scene.App.Host.StepUntil(() => scene.Group.openedSidebarIndex == 0, 60);
        scene.Settle();
        scene.LookAway();

        scene.Click("Canvas/Sidebar Container/Sidebar0/Close");
        Assert.Equal(-1, scene.Group.openedSidebarIndex);
        Assert.False(scene.Marker(0).highlighted);
        Assert.True(scene.InactiveLook(0));
        Assert.True(Timeline(scene, 0, SphereGroup.CloseTimelinePath).IsPlaying);
        scene.Settle();

        scene.Group.closeSidebar();
        Assert.False(Timeline(scene, 0, SphereGroup.CloseTimelinePath).IsPlaying);
        Assert.Equal(-1, scene.Group.openedSidebarIndex);
    }

    [Fact]
    public void A_request_dropped_while_a_panel_moves_returns_its_marker_to_idle_so_it_can_trigger_again()
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.Group.UpdateSidebar(0); // panel 0 starts opening
        scene.LookAt(1);
        scene.Marker(1).timer = scene.Marker(1).focusDelay; // its half second is up while panel 0 still slides in
        scene.Step();

        Assert.True(Timeline(scene, 0, SphereGroup.OpenTimelinePath).IsPlaying);
        Assert.Equal(0, scene.Group.openedSidebarIndex);
        Assert.Equal(1, FocusEvents(scene, "Maisons"));
        var marker = scene.Marker(1);
        Assert.False(marker.highlighted);
        Assert.True(scene.InactiveLook(1));
        Assert.False(scene.ActiveLook(1));
        Assert.True(marker.timer < 0.05f);

        scene.App.Host.StepUntil(() => scene.Group.openedSidebarIndex == 1, 90);
        Assert.Equal(1, scene.Group.openedSidebarIndex);
        Assert.True(marker.highlighted);
    }

    [Fact]
    public void With_debug_on_each_change_of_focus_is_logged_once()
    {
        using var scene = SpheresHarness.ThreePeriods();
        Palimpsest.Platform.Rendering.Camera.MainOf(scene.Engine)!.SceneObject.GetComponent<FocusOn>()!.debug = true;
        scene.LookAt(0);
        scene.Step(10);
        scene.LookAt(1);
        scene.Step(10);
        scene.LookAt(0);
        scene.Step(5);

        Assert.Equal(2, scene.Log.Count(l => l == "Eglise" + FocusOn.FocusedSuffix));
        Assert.Equal(1, scene.Log.Count(l => l == "Maisons" + FocusOn.FocusedSuffix));
        Assert.Equal("Eglise", FocusOn.focusedObject!.Name);
        scene.LookAway();
        scene.Step();
        Assert.NotEqual("Eglise", FocusOn.focusedObject?.Name);
    }

    [Fact]
    public void Markers_face_the_camera_with_their_local_up()
    {
        using var scene = SpheresHarness.ThreePeriods();
        var marker = scene.Group.markers[1].Transform;
        var towardCamera = (Vector3.Zero - marker.Position).Normalized;
        Assert.True(Vector3.Dot(marker.Up, towardCamera) > 0.999f);
    }
}
