using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Spheres;
using static Palimpsest.Tests.Spheres.GyroscopicTouchCameraRig;

namespace Palimpsest.Tests.Spheres;

/// <summary>Finger tracking started and ended by a widget's pointer events instead of the touch scan.</summary>
public class GyroscopicTouchCameraRelayTests
{
    private static GyroscopicTouchCameraRig RelayRig(bool custom = true)
    {
        var rig = new GyroscopicTouchCameraRig(c => c.useCustomTouchEventManager = custom);
        rig.Step();
        rig.Camera.touchRotation = Quaternion.Euler(-10f, 20f, 0f);
        return rig;
    }

    private static GyroTouchEventManager Relay() => new SceneObject("Touch Area").AddComponent<GyroTouchEventManager>();

    [Fact]
    public void A_pointer_down_tracks_the_touch_at_the_pointer_position_of_the_touch_list_and_the_scan_starts_none()
    {
        using var rig = RelayRig();
        rig.Touches(Finger(4, 10f, 10f), Finger(9, 300f, 200f));
        Assert.Equal(GyroscopicTouchCamera.NoFinger, rig.Camera.fingerID);

        Relay().OnPointerDown(new PointerEventData { FingerId = 1 });

        Assert.Equal(9, rig.Camera.fingerID);
        Assert.Equal(new Vector2(300f, 200f), rig.Camera.lastTouch);
        Approx.Equal(350f, rig.Camera.newXRotation, 0.01f);
        Approx.Equal(20f, rig.Camera.newYRotation, 0.01f);
        rig.Touches(Finger(4, 10f, 10f), Finger(9, 300f, 212f));
        Approx.Equal(-9f, rig.Camera.newXRotation, 0.01f);
    }

    [Theory]
    [InlineData(-1)] // a hovering mouse
    [InlineData(2)]
    [InlineData(57)]
    public void A_pointer_id_that_is_no_position_of_the_touch_list_changes_nothing(int pointerId)
    {
        using var rig = RelayRig();
        rig.Touches(Finger(4, 10f, 10f), Finger(9, 300f, 200f));
        Relay().OnPointerDown(new PointerEventData { FingerId = 0 });
        var lines = rig.Log.Count;

        rig.Camera.SetupNewTouch(pointerId);

        Assert.Equal(4, rig.Camera.fingerID);
        Assert.Equal(new Vector2(10f, 10f), rig.Camera.lastTouch);
        Approx.Equal(350f, rig.Camera.newXRotation, 0.01f);
        Assert.Equal(lines, rig.Log.Count);
    }

    /// <summary>A relay on a widget that covers the whole screen, as a touch area would.</summary>
    private static void TouchArea()
    {
        var canvas = UiObject.CreateCanvas();
        var area = UiObject.Create("Touch Area", canvas.SceneObject);
        area.Rect().Stretch();
        area.AddComponent<Image>();
        area.AddComponent<GyroTouchEventManager>();
    }

    [Fact]
    public void On_a_widget_the_mouse_press_is_relayed_as_pointer_0_and_a_finger_whose_id_is_no_position_is_ignored()
    {
        using var rig = RelayRig();
        TouchArea();
        rig.Step();

        InputSystem.Of(rig.Engine).Inject(RawInputFrame.Mouse(new Vector2(400f, 300f), leftDown: true));
        rig.Step();
        Assert.Equal(InputSystem.MouseFingerId, rig.Camera.fingerID);
        Assert.Equal(new Vector2(400f, 300f), rig.Camera.lastTouch);
        InputSystem.Of(rig.Engine).Inject(RawInputFrame.Mouse(new Vector2(400f, 300f), leftDown: false));
        rig.Step();
        Assert.Equal(GyroscopicTouchCamera.NoFinger, rig.Camera.fingerID);

        rig.Touches(Finger(7, 500f, 200f));

        Assert.Equal(GyroscopicTouchCamera.NoFinger, rig.Camera.fingerID);
        Assert.Equal(new Vector2(400f, 300f), rig.Camera.lastTouch);
    }

    [Fact]
    public void A_pointer_up_ends_the_tracking_whatever_its_id()
    {
        using var rig = RelayRig();
        rig.Touches(Finger(4, 10f, 10f));
        rig.Camera.SetupNewTouch(0);

        Relay().OnPointerUp(new PointerEventData { FingerId = 33 });

        Assert.Equal(GyroscopicTouchCamera.NoFinger, rig.Camera.fingerID);
    }

    [Fact]
    public void Relay_events_without_the_custom_manager_warn_and_change_nothing()
    {
        using var rig = RelayRig(custom: false);
        rig.Touches(Finger(4, 10f, 10f));
        Assert.Equal(4, rig.Camera.fingerID);
        rig.Touches(Finger(4, 10f, 10f), Finger(6, 50f, 50f));

        var relay = Relay();
        relay.OnPointerDown(new PointerEventData { FingerId = 0 });
        relay.OnPointerUp(new PointerEventData { FingerId = 0 });
        relay.OnPointerEnter(new PointerEventData());
        relay.OnPointerExit(new PointerEventData());

        Assert.Equal(6, rig.Camera.fingerID);
        Assert.Equal(new Vector2(50f, 50f), rig.Camera.lastTouch);
        Assert.Equal(2, rig.Log.Count(l => l == GyroscopicTouchCamera.RelayWarning));
    }

    [Fact]
    public void The_scan_still_ends_a_relayed_tracking_when_a_finger_lifts()
    {
        using var rig = RelayRig();
        rig.Touches(Finger(4, 10f, 10f), Finger(9, 300f, 200f));
        rig.Camera.SetupNewTouch(1);

        rig.Touches(Finger(9, 300f, 200f));

        Assert.Equal(GyroscopicTouchCamera.NoFinger, rig.Camera.fingerID);
    }

    [Fact]
    public void A_relay_whose_camera_was_destroyed_with_its_scene_does_nothing()
    {
        using var rig = RelayRig();
        var camera = rig.Camera;
        Assert.Same(camera, GyroscopicTouchCamera.instance);
        SceneObject.DestroyImmediate(camera.SceneObject);
        // the class-wide field lets go of a destroyed camera, so that it holds nothing of a scene that was left
        Assert.Null(GyroscopicTouchCamera.instance);

        var relay = Relay();
        relay.OnPointerDown(new PointerEventData { FingerId = 0 });
        relay.OnPointerUp(new PointerEventData { FingerId = 0 });

        Assert.DoesNotContain(GyroscopicTouchCamera.RelayWarning, rig.Log);
    }
}
