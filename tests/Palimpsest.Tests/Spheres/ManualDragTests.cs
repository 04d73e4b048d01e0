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
