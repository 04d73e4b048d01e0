using Palimpsest.Platform.Mathematics;
using Palimpsest.Spheres;

namespace Palimpsest.Tests.Spheres;

public class ManualDragTests
{
    [Theory]
    [InlineData(0f, 30f, 0f, 50f, 0f, 0f, 25f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 1f, 0f, 0f)]
    [InlineData(350f, 90f, 0f, -20f, -30f, 347f, 92f, 0f)]
    [InlineData(10f, 20f, 5f, 10f, 10f, 11f, 19f, 5f)]
    [InlineData(85f, 0f, 0f, 0f, 100f, 95f, 0f, 0f)]
    public void Dragging_right_turns_the_view_left_and_dragging_up_tilts_it_down_by_the_sensitivity(
        float x, float y, float z, float dx, float dy, float ex, float ey, float ez) =>
        Approx.Equal(new Vector3(ex, ey, ez), ManualDrag.Turned(new Vector3(x, y, z), new Vector2(dx, dy), 0.1f));

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, 0f, 270f)]
    [InlineData(0f, 0f, -2f, 0f, 180f)]
    [InlineData(0f, 1f, 1f, -45f, 0f)]
    [InlineData(0f, -1f, 1f, 45f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void Facing_a_direction_gives_the_yaw_and_pitch_whose_forward_axis_points_there(float x, float y, float z, float pitch, float yaw)
    {
        var angles = ManualDrag.Facing(new Vector3(x, y, z));
        Approx.Equal(new Vector3(pitch, yaw, 0f), angles);
        if (x == 0f && y == 0f && z == 0f) return;
        var forward = Quaternion.Euler(angles.X, angles.Y, angles.Z) * Vector3.Forward;
        Assert.True(Vector3.Dot(forward, new Vector3(x, y, z).Normalized) > 0.9999f);
    }

    [Theory]
    [InlineData(0f, 30f, 0f, 50f, 0f, 0f, 25f)]
    [InlineData(0f, 2f, 0f, 50f, 0f, 0f, 357f)]
    [InlineData(10f, 0f, 0f, 0f, -150f, 355f, 0f)]
    [InlineData(350f, 90f, 0f, -20f, 40f, 354f, 92f)]
    public void A_drag_on_the_angles_a_camera_reads_back_gives_the_turned_view(
        float x, float y, float z, float dx, float dy, float expectedX, float expectedY)
    {
        var angles = Quaternion.Euler(x, y, z).EulerAngles;

        var dragged = Quaternion.Euler(ManualDrag.Turned(angles, new Vector2(dx, dy), 0.1f)).EulerAngles;

        Approx.Angle(expectedX, dragged.X);
        Approx.Angle(expectedY, dragged.Y);
    }
}
