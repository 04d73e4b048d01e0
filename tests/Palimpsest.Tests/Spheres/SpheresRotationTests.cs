using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Spheres;

namespace Palimpsest.Tests.Spheres;

public class SpheresRotationTests
{
    private static void Press(SpheresHarness scene, Key key, int frames = 1)
    {
        var input = InputSystem.Of(scene.Engine);
        var down = new RawInputFrame { MousePosition = new Vector2(640f, 400f) };
        down.KeysDown.Add(key);
        down.KeysPressed.Add(key);
        input.Inject(down);
        for (var i = 1; i < frames; i++)
        {
            var held = new RawInputFrame { MousePosition = new Vector2(640f, 400f) };
            held.KeysDown.Add(key);
            input.Inject(held);
        }
        input.Inject(new RawInputFrame { MousePosition = new Vector2(640f, 400f) });
        scene.Step(frames + 1);
    }

    private static void Drag(SpheresHarness scene, Vector2 from, Vector2 by)
    {
        var input = InputSystem.Of(scene.Engine);
        input.Inject(RawInputFrame.Mouse(from, leftDown: true));
        for (var i = 1; i <= 5; i++) input.Inject(RawInputFrame.Mouse(from + by * (i / 5f), leftDown: true));
        input.Inject(RawInputFrame.Mouse(from + by, leftDown: false));
        scene.Step(8);
    }

    [Fact]
    public void The_desktop_starts_in_manual_with_both_switches_hidden_and_loses_the_centre_button_after_half_a_second()
    {
        using var scene = SpheresHarness.ThreePeriods();
        Assert.Equal(SphereGroup.Manual, scene.Group.rotationMode);
        Assert.False(SceneObject.Find(SphereGroup.GyroPath)!.ActiveSelf);
        Assert.False(SceneObject.Find(SphereGroup.ManualPath)!.ActiveSelf);
        Assert.True(SceneObject.Find(SphereGroup.CenterPath)!.ActiveSelf);

        scene.Step(10);
        Assert.False(SceneObject.Find(SphereGroup.CenterPath)!.ActiveSelf);
        Assert.False(SceneObject.Find(GyroscopicTouchCamera.ObjectName)!.GetComponent<GyroscopicTouchCamera>()!.Enabled);
        Assert.Equal(Quaternion.Identity, scene.Camera.Rotation); // no location service: no centring
    }

    [Theory]
    [InlineData(true, 0f, false)]
    [InlineData(true, 12f, true)]
    [InlineData(false, 12f, false)]
    public void The_centre_button_stays_only_with_an_accelerometer_and_a_compass_that_moved_from_0(bool accelerometer, float heading, bool kept)
    {
        using var scene = SpheresHarness.ThreePeriods(device: new FixedSensorDevice(accelerometer, heading));
        scene.Step(30);
        Assert.Equal(kept, SceneObject.Find(SphereGroup.CenterPath)!.ActiveSelf);
    }

    [Theory]
    [InlineData(new[] { 12f, 0f })] // moved in the first sample only
    [InlineData(new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 12f, 0f })] // in the last sample only
    public void One_sample_of_the_compass_away_from_0_in_the_first_half_second_keeps_the_centre_button(float[] headings)
    {
        using var scene = SpheresHarness.ThreePeriods(device: new FixedSensorDevice(true, 12f, headings));
        scene.Step(30);
        Assert.True(SceneObject.Find(SphereGroup.CenterPath)!.ActiveSelf);
    }

    [Fact]
    public void The_switch_buttons_change_the_mode_and_show_the_way_back()
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.Step(20);
        var gyro = SceneObject.Find(SphereGroup.GyroPath)!;
        var manual = SceneObject.Find(SphereGroup.ManualPath)!;
        gyro.SetActive(true);
        gyro.GetComponent<Palimpsest.Platform.UI.Button>()!.Press();
        Assert.Equal(SphereGroup.Gyro, scene.Group.rotationMode);
        Assert.False(gyro.ActiveSelf);
        Assert.True(manual.ActiveSelf);
        scene.Step(15);
        Assert.True(SceneObject.Find(GyroscopicTouchCamera.ObjectName)!.GetComponent<GyroscopicTouchCamera>()!.Enabled);

        manual.GetComponent<Palimpsest.Platform.UI.Button>()!.Press();
        Assert.Equal(SphereGroup.Manual, scene.Group.rotationMode);
        Assert.True(gyro.ActiveSelf);
        Assert.False(manual.ActiveSelf);
        Assert.False(SceneObject.Find(GyroscopicTouchCamera.ObjectName)!.GetComponent<GyroscopicTouchCamera>()!.Enabled);
    }

    [Fact]
    public void A_50_pixel_drag_to_the_right_lowers_the_yaw_by_5_degrees_and_a_drag_up_tilts_down()
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.LookAway();
        scene.Camera.Rotation = Quaternion.Identity;
        Drag(scene, new Vector2(640f, 400f), new Vector2(50f, 0f));
        Assert.Equal(-5f, MathUtil.DeltaAngle(0f, scene.Camera.LocalEulerAngles.Y), 3);
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, scene.Camera.LocalEulerAngles.X), 3);

        Drag(scene, new Vector2(640f, 300f), new Vector2(0f, 30f));
        Assert.Equal(3f, MathUtil.DeltaAngle(0f, scene.Camera.LocalEulerAngles.X), 3);
    }

    [Fact]
    public void The_manual_pan_does_nothing_in_gyro_mode_and_the_same_mode_again_changes_nothing()
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.Step(10);
        scene.Group.setRotationMode(SphereGroup.Manual);
        Assert.False(SceneObject.Find(SphereGroup.GyroPath)!.ActiveSelf);

        scene.Group.setRotationMode(SphereGroup.Gyro);
        Assert.False(SceneObject.Find(SphereGroup.GyroPath)!.ActiveSelf);
        Assert.True(SceneObject.Find(SphereGroup.ManualPath)!.ActiveSelf);
        scene.Step(15);
        Assert.True(SceneObject.Find(GyroscopicTouchCamera.ObjectName)!.GetComponent<GyroscopicTouchCamera>()!.Enabled);
        // In "gyro" the touch camera turns the view by itself; the pan of the manual mode must not add to it.
        var before = scene.Camera.Rotation;
        scene.Group.Drag(new Vector2(60f, 20f));
        Assert.Equal(before, scene.Camera.Rotation);
    }

    [Fact]
    public void A_drag_that_starts_on_a_widget_does_not_turn_the_view()
    {
        using var scene = SpheresHarness.ThreePeriods();
        var back = ((Palimpsest.Platform.UI.RectTransform)SceneObject.Find("Canvas/Back")!.Transform).ScreenRect.Center;
        var before = scene.Camera.Rotation;
        Drag(scene, back, new Vector2(0f, -200f));
        Assert.Equal(before, scene.Camera.Rotation);
    }

    [Theory]
    [InlineData(Key.Left, 0f, -1f)]
    [InlineData(Key.Right, 0f, 1f)]
    [InlineData(Key.Up, -1f, 0f)]
    [InlineData(Key.Down, 1f, 0f)]
    public void Arrow_keys_look_around_as_a_drag_would(Key key, float pitchSign, float yawSign)
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.Camera.Rotation = Quaternion.Identity;
        Press(scene, key, frames: 30);
        var turned = scene.Camera.LocalEulerAngles;
        // Half a second at 400 pixels a second and 0.1° a pixel.
        Assert.Equal(20f * pitchSign, MathUtil.DeltaAngle(0f, turned.X), 1);
        Assert.Equal(20f * yawSign, MathUtil.DeltaAngle(0f, turned.Y), 1);
    }

    [Fact]
    public void Plus_minus_and_the_wheel_narrow_and_widen_the_field_of_view_between_30_and_90_degrees()
    {
        using var scene = SpheresHarness.ThreePeriods();
        var camera = Camera.MainOf(scene.Engine)!;
        var start = camera.FieldOfView;
        Press(scene, Key.Equal);
        Assert.Equal(start - SpheresShortcuts.ZoomStep, camera.FieldOfView);
        for (var i = 0; i < 20; i++) Press(scene, Key.Equal);
        Assert.Equal(SpheresShortcuts.MinFieldOfView, camera.FieldOfView);
        for (var i = 0; i < 20; i++) Press(scene, Key.Minus);
        Assert.Equal(SpheresShortcuts.MaxFieldOfView, camera.FieldOfView);

        var input = InputSystem.Of(scene.Engine);
        input.Inject(new RawInputFrame { MousePosition = new Vector2(640f, 400f), WheelDelta = 1f });
        scene.Step(2);
        Assert.Equal(SpheresShortcuts.MaxFieldOfView - SpheresShortcuts.ZoomStep, camera.FieldOfView);
    }

    [Fact]
    public void Page_keys_act_as_Previous_and_Next_and_digits_as_the_sphere_buttons()
    {
        using var scene = SpheresHarness.ThreePeriods();
        Press(scene, Key.PageUp);
        Assert.False(scene.Slider.sliding); // Previous is hidden at 0
        Press(scene, Key.PageDown);
        scene.Step(40);
        Assert.Equal(1f, scene.Slider.slider!.Value);
        Press(scene, Key.D3);
        scene.Step(40);
        Assert.Equal(2f, scene.Slider.slider.Value);
        Press(scene, Key.PageUp);
        scene.Step(40);
        Assert.Equal(1f, scene.Slider.slider.Value);
        Press(scene, Key.D1);
        scene.Step(40);
        Assert.Equal(0f, scene.Slider.slider.Value);
    }
}
