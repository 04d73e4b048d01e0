using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Spheres;

namespace Palimpsest.Tests.Spheres;

/// <summary>The Spheres scene on the simulated phone: the "gyro" start, the switch buttons, north alignment and the
/// "manual" centring read from its compass and accelerometer.</summary>
public class SpheresPhoneTests
{
    private static bool Shown(string path) => SceneObject.Find(path)!.ActiveSelf;

    private static bool GyroCameraOn() =>
        SceneObject.Find(GyroscopicTouchCamera.ObjectName)!.GetComponent<GyroscopicTouchCamera>()!.Enabled;

    private static void Click(string path) => SceneObject.Find(path)!.GetComponent<Button>()!.Press();

    private static SimulatedPhone Phone(float trueHeading, bool location = true)
    {
        var phone = new SimulatedPhone();
        phone.SetHeadings(trueHeading, trueHeading - SimulatedPhone.DefaultMagneticDeclination);
        phone.SetLocationEnabled(location);
        return phone;
    }

    [Fact]
    public void A_phone_starts_in_gyro_with_the_camera_on_the_manual_button_shown_and_the_centre_hidden()
    {
        using var scene = SpheresHarness.ThreePeriods(device: Phone(100f));
        Assert.Equal(SphereGroup.Gyro, scene.Group.rotationMode);
        Assert.True(GyroCameraOn());
        Assert.True(Shown(SphereGroup.ManualPath));
        Assert.False(Shown(SphereGroup.GyroPath));
        Assert.False(Shown(SphereGroup.CenterPath));
        scene.Step(40);
        Assert.False(Shown(SphereGroup.CenterPath)); // nothing shows it again
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(0f)]
    [InlineData(350f)]
    public void In_gyro_the_spheres_turn_by_the_camera_yaw_minus_the_heading(float heading)
    {
        using var scene = SpheresHarness.ThreePeriods(device: Phone(heading));
        scene.Step(20);
        var cameraYaw = scene.Camera.EulerAngles.Y;
        Approx.Angle(cameraYaw - heading, scene.Group.Transform.EulerAngles.Y, 0.05f);
        // what the camera shows is the panorama's direction of the heading
        Approx.Angle(heading, (Quaternion.Inverse(scene.Group.Transform.Rotation) * scene.Camera.Rotation).EulerAngles.Y, 0.05f);
    }

    [Fact]
    public void The_centre_button_in_gyro_aligns_at_once_with_the_camera_yaw_30_and_heading_100_at_minus_70()
    {
        using var scene = SpheresHarness.ThreePeriods(device: Phone(100f));
        scene.Step(20);
        var rig = SceneObject.Find(GyroscopicTouchCamera.ObjectName)!.GetComponent<GyroscopicTouchCamera>()!;
        rig.Enabled = false; // hold the view still so that its yaw is exactly 30
        scene.Camera.Rotation = Quaternion.Euler(0f, 30f, 0f);
        SceneObject.Find(SphereGroup.CenterPath)!.SetActive(true); // hidden on a phone; its click is what is tested
        Click(SphereGroup.CenterPath);
        Approx.Angle(290f, scene.Group.Transform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void In_gyro_the_view_into_the_panorama_follows_the_phone()
    {
        var phone = new SimulatedPhone();
        phone.SetEuler(0f, 60f, 0f);
        using var scene = SpheresHarness.ThreePeriods(device: phone);
        scene.Step(20);
        phone.SetEuler(-20f, 100f, 0f);
        scene.Step(2);
        Approx.SameRotation(Quaternion.Euler(-20f, 100f, 0f), Quaternion.Inverse(scene.Group.Transform.Rotation) * scene.Camera.Rotation, 0.05f);
    }

    public static TheoryData<float, float, float> Tilts => new()
    {
        { -0.5f, -0.866f, 45f },
        { -0.5f, 0.866f, -45f },
        { -1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Tilts))]
    public void Manual_centres_the_camera_after_0_3_s_on_the_tilt_pitch_and_the_heading(float y, float z, float pitch)
    {
        var phone = Phone(100f);
        using var scene = SpheresHarness.ThreePeriods(device: phone);
        scene.Step(20);
        phone.SetAcceleration(new Vector3(0f, y, z));
        scene.Group.Transform.Rotation = Quaternion.Euler(0f, 50f, 0f);
        scene.Camera.Rotation = Quaternion.Euler(10f, 200f, 0f);

        Click(SphereGroup.ManualPath);
        Assert.Equal(SphereGroup.Manual, scene.Group.rotationMode);
        Assert.False(GyroCameraOn());
        Assert.True(Shown(SphereGroup.GyroPath));
        Assert.False(Shown(SphereGroup.ManualPath));
        scene.Step(15); // 0.25 s: not yet
        Approx.SameRotation(Quaternion.Euler(10f, 200f, 0f), scene.Camera.Rotation);

        scene.Step(5);
        Approx.SameRotation(Quaternion.Identity, scene.Group.Transform.Rotation);
        Approx.SameRotation(NorthAlignment.CentredCameraRotation(pitch, 100f), scene.Camera.Rotation);
        Approx.Angle(100f, scene.Camera.EulerAngles.Y, 0.05f);

        Click(SphereGroup.GyroPath);
        Assert.Equal(SphereGroup.Gyro, scene.Group.rotationMode);
        Assert.True(GyroCameraOn()); // the camera has run its first frame: on at once
        Assert.True(Shown(SphereGroup.ManualPath));
        Assert.False(Shown(SphereGroup.GyroPath));
    }

    [Fact]
    public void The_centre_button_in_manual_centres_the_camera_at_once_on_the_tilt_and_the_heading()
    {
        var phone = Phone(100f);
        using var scene = SpheresHarness.ThreePeriods(device: phone);
        scene.Step(20);
        Click(SphereGroup.ManualPath);
        scene.Step(20);
        phone.SetAcceleration(new Vector3(0f, -0.5f, -0.866f));
        scene.Group.Transform.Rotation = Quaternion.Euler(0f, 50f, 0f);
        scene.Camera.Rotation = Quaternion.Euler(10f, 200f, 0f);

        SceneObject.Find(SphereGroup.CenterPath)!.SetActive(true);
        Click(SphereGroup.CenterPath);

        Approx.SameRotation(Quaternion.Identity, scene.Group.Transform.Rotation);
        Approx.SameRotation(NorthAlignment.CentredCameraRotation(45f, 100f), scene.Camera.Rotation);
    }

    [Fact]
    public void Switching_to_gyro_aligns_the_spheres_north_after_0_2_s_and_not_before()
    {
        using var scene = SpheresHarness.ThreePeriods(device: Phone(100f));
        scene.Step(20);
        Click(SphereGroup.ManualPath);
        scene.Step(30);
        scene.Group.Transform.Rotation = Quaternion.Euler(0f, 50f, 0f);

        Click(SphereGroup.GyroPath);
        scene.Step(9); // 0.15 s
        Approx.SameRotation(Quaternion.Euler(0f, 50f, 0f), scene.Group.Transform.Rotation);
        scene.Step(4);
        var aligned = scene.Camera.EulerAngles.Y - 100f;
        Approx.Angle(aligned, scene.Group.Transform.EulerAngles.Y, 0.05f);
        Assert.True(MathF.Abs(Palimpsest.Spheres.GyroRotation.WrapAngle(aligned - 50f)) > 5f, "the test needs a turn to see");
    }

    [Theory]
    [InlineData(true, LocationServiceStatus.Running)]
    [InlineData(false, LocationServiceStatus.Failed)] // started, and failed at once: the user has it off
    public void The_scene_starts_the_location_service(bool enabledByUser, LocationServiceStatus status)
    {
        var phone = Phone(100f, location: enabledByUser);
        using var scene = SpheresHarness.ThreePeriods(device: phone);
        Assert.Equal(status, phone.Location.Status);
    }

    [Fact]
    public void The_desktop_starts_its_location_service_too_which_fails_with_location_off()
    {
        var desktop = new DesktopDevice();
        using var scene = SpheresHarness.ThreePeriods(device: desktop);
        Assert.Equal(LocationServiceStatus.Failed, desktop.Location.Status);
    }

    [Fact]
    public void With_location_off_neither_alignment_acts_but_the_modes_still_switch()
    {
        var phone = Phone(100f, location: false);
        using var scene = SpheresHarness.ThreePeriods(device: phone);
        scene.Step(20);
        Approx.SameRotation(Quaternion.Identity, scene.Group.Transform.Rotation);

        scene.Camera.Rotation = Quaternion.Euler(10f, 200f, 0f);
        Click(SphereGroup.ManualPath);
        scene.Step(30);
        Assert.Equal(SphereGroup.Manual, scene.Group.rotationMode);
        Approx.SameRotation(Quaternion.Euler(10f, 200f, 0f), scene.Camera.Rotation);
    }
}
