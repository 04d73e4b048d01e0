using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Spheres;

namespace Palimpsest.Tests.Spheres;

/// <summary>The rate-driven camera rig on a simulated phone: its parent, its centring on the magnetic heading, and the rate
/// applied per frame.</summary>
public sealed class GyroCameraTests : IDisposable
{
    private readonly AppHarness harness = new();
    private readonly SimulatedPhone phone = new();
    private GyroCamera rig = null!;

    public GyroCameraTests()
    {
        phone.Compass.Enabled = true;
        harness.Engine.Devices().UseSensors(phone);
    }

    private void Load(float sensitivity = 1f, float magneticHeading = 0f)
    {
        phone.SetHeadings(magneticHeading + 2f, magneticHeading);
        harness.Engine.Scenes.Register("Gyro Camera", _ =>
        {
            var camera = new SceneObject("Camera");
            camera.Transform.Position = new Vector3(1f, 2f, 3f);
            camera.Transform.Rotation = Quaternion.Euler(20f, 30f, 10f);
            rig = camera.AddComponent<GyroCamera>();
            rig.sensitivity = sensitivity;
        });
        harness.Load("Gyro Camera");
        harness.Step();
    }

    private Transform Parent => rig.camParent!.Transform;

    [Fact]
    public void The_first_frame_makes_a_parent_at_the_camera_and_centres_on_magnetic_east()
    {
        Load(magneticHeading: 90f);

        Assert.True(phone.Gyroscope.Enabled);
        Assert.Equal(GyroCamera.ParentName, rig.camParent!.Name);
        Assert.Same(Parent, rig.Transform.Parent);
        Approx.Equal(new Vector3(1f, 2f, 3f), Parent.Position);
        Approx.Equal(new Vector3(1f, 2f, 3f), rig.Transform.Position);
        Approx.SameRotation(Quaternion.Identity, rig.Transform.LocalRotation);
        Approx.SameRotation(Quaternion.Euler(0f, 90f, 0f), Parent.Rotation);
        Approx.Equal(0f, rig.Transform.Forward.Y);
        Approx.Equal(0f, rig.Transform.Right.Y);
    }

    [Fact]
    public void Centring_again_levels_the_camera_and_turns_the_parent_to_the_new_heading()
    {
        Load(magneticHeading: 90f);
        phone.SetRate(new Vector3(0.5f, 0.5f, 0f));
        harness.Step(10);
        phone.SetHeadings(200f, 198f);

        rig.Center();

        Approx.SameRotation(Quaternion.Identity, rig.Transform.LocalRotation);
        Approx.SameRotation(Quaternion.Euler(0f, 198f, 0f), Parent.Rotation);
        Approx.SameRotation(Quaternion.Euler(0f, 198f, 0f), rig.Transform.Rotation);
    }

    [Fact]
    public void A_device_at_rest_leaves_the_view_unchanged_frame_after_frame()
    {
        Load(magneticHeading: 45f);
        var view = rig.Transform.Rotation;

        for (var frame = 0; frame < 30; frame++)
        {
            harness.Step();
            Assert.Equal(view, rig.Transform.Rotation);
        }
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, -60f, 0f)] // 1 rad/s about x at 60 frames a second: 60° a second
    [InlineData(0f, 0.5f, 0f, 2f, 0f, -60f)]
    [InlineData(0.25f, 0f, 0f, 2f, -30f, 0f)]
    [InlineData(-0.25f, -0.5f, 0f, 1f, 15f, 30f)]
    [InlineData(0f, 0f, 3f, 1f, 0f, 0f)] // the z rate plays no part
    public void The_rate_turns_the_camera_pitch_and_the_parent_yaw_by_degrees_per_frame(float rx, float ry, float rz,
        float sensitivity, float pitch, float yaw)
    {
        Load(sensitivity);
        phone.SetRate(new Vector3(rx, ry, rz));

        harness.Step(60);

        Approx.SameRotation(Quaternion.Euler(pitch, 0f, 0f), rig.Transform.LocalRotation, 0.05f);
        Approx.SameRotation(Quaternion.Euler(0f, yaw, 0f), Parent.Rotation, 0.05f);
        Approx.Equal(0f, rig.Transform.Right.Y, 1e-4f);
    }

    public void Dispose() => harness.Dispose();
}
