using Palimpsest.HomeScreen;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Tests.HomeScreen;

public class CarouselGeometryTests
{
    private static readonly float[] FullRing = [360f, 240f, 120f];
    private static readonly float[] HalfRing = [360f, 270f, 180f];

    [Theory]
    [InlineData(3, 360, 120f)]
    [InlineData(3, 180, 90f)]
    [InlineData(3, 300, 100f)]
    [InlineData(2, 360, 180f)]
    [InlineData(4, 90, 30f)]
    [InlineData(3, 270, 135f)]
    [InlineData(2, 179, 179f)]
    [InlineData(1, 360, 360f)]
    [InlineData(1, 181, 181f)]
    [InlineData(1, 180, 0f)]
    [InlineData(1, 90, 0f)]
    [InlineData(0, 360, 0f)]
    public void The_gap_spreads_a_full_ring_evenly_and_puts_a_narrow_arc_between_its_ends(int count, int spread, float gap) =>
        Assert.Equal(gap, CarouselGeometry.RingGap(count, spread), 4);

    [Theory]
    [InlineData(0, 120f, 0f)]
    [InlineData(1, 120f, 120f)]
    [InlineData(2, 120f, 240f)]
    [InlineData(2, 90f, 180f)]
    public void Each_model_stands_one_gap_further_round(int index, float gap, float theta) =>
        Assert.Equal(theta, CarouselGeometry.ElementTheta(index, gap));

    [Theory]
    [InlineData(0f, 15f, 0f, 90f, 360f)]
    [InlineData(120f, -7.5f, 12.99f, 330f, 240f)]
    [InlineData(240f, -7.5f, -12.99f, 210f, 120f)]
    [InlineData(90f, 0f, 15f, 0f, 270f)]
    public void A_model_of_the_three_model_ring_stands_at_its_angle_faces_outwards_and_is_in_front_at_360_minus_theta(
        float theta, float x, float z, float yaw, float frontYaw)
    {
        var position = CarouselGeometry.ElementPosition(Vector3.Zero, 15f, theta, 0f);
        var rotation = CarouselGeometry.ElementRotation(theta);

        Approx.Equal(new Vector3(x, 0f, z), position, 0.005f);
        Approx.Angle(yaw, rotation.EulerAngles.Y);
        Approx.Angle(0f, rotation.EulerAngles.X);
        Approx.Angle(0f, rotation.EulerAngles.Z);
        Approx.Equal(position / 15f, rotation * Vector3.Forward);
        Assert.Equal(frontYaw, CarouselGeometry.FrontYaw(theta));
    }

    [Fact]
    public void The_ring_is_centred_on_its_container_at_the_models_height_whatever_the_containers_height()
    {
        var position = CarouselGeometry.ElementPosition(new Vector3(2f, 5f, -3f), 10f, 90f, 1.5f);

        Approx.Equal(new Vector3(2f, 1.5f, 7f), position);
    }

    [Theory]
    [InlineData(10f, 0)]
    [InlineData(180f, 1)]
    [InlineData(300f, 0)]
    [InlineData(240f, 1)]
    [InlineData(125f, 2)]
    [InlineData(350f, 0)]
    [InlineData(59f, 0)]
    [InlineData(61f, 2)]
    [InlineData(0f, 0)]
    public void On_a_full_ring_the_model_in_front_is_the_nearest_with_ties_to_the_lower_index_and_a_wrap_towards_the_first(
        float yaw, int expected) =>
        Assert.Equal(expected, CarouselGeometry.ClosestElementIndex(yaw, FullRing));

    [Theory]
    [InlineData(40f, 0)]
    [InlineData(100f, 2)]
    [InlineData(225f, 1)]
    [InlineData(224f, 2)]
    [InlineData(315f, 0)]
    public void On_a_half_ring_the_wrap_towards_the_first_model_reaches_only_yaws_nearer_to_0(float yaw, int expected) =>
        Assert.Equal(expected, CarouselGeometry.ClosestElementIndex(yaw, HalfRing));

    [Fact]
    public void An_empty_ring_has_the_first_model_in_front_and_nowhere_to_turn()
    {
        Assert.Equal(0, CarouselGeometry.ClosestElementIndex(123f, []));
        Assert.Null(CarouselGeometry.SnapTarget(123f, []));
        Assert.Null(CarouselGeometry.NeighbourYaw(123f, [], -1));
        Assert.Null(CarouselGeometry.NeighbourYaw(123f, [], +1));
    }

    [Theory]
    [InlineData(0.3f, null)]
    [InlineData(359.7f, null)]
    [InlineData(359.6f, null)]
    [InlineData(360f, null)]
    [InlineData(239.6f, null)]
    [InlineData(238.4f, 240)]
    [InlineData(5f, 360)]
    [InlineData(355f, 360)]
    [InlineData(130f, 120)]
    [InlineData(120.5f, null)]
    [InlineData(121.5f, 120)]
    [InlineData(200f, 240)]
    public void A_snap_turns_to_the_model_in_front_only_when_the_rounded_yaws_differ(float yaw, int? target) =>
        Assert.Equal(target, CarouselGeometry.SnapTarget(yaw, FullRing));

    [Theory]
    [InlineData(new[] { 360f, 240.5f }, 241f, 240)]
    [InlineData(new[] { 360f, 241.5f }, 242f, null)]
    [InlineData(new[] { 360f, 241.5f }, 241.4f, 242)]
    public void A_snap_rounds_the_models_front_yaw_with_halves_to_even(float[] frontYaws, float yaw, int? target) =>
        Assert.Equal(target, CarouselGeometry.SnapTarget(yaw, frontYaws));

    [Theory]
    [InlineData(0f, 100f, 480f)]
    [InlineData(0f, -100f, 240f)]
    [InlineData(0f, 0f, 240f)]
    [InlineData(235f, 1f, 360f)]
    [InlineData(125f, -1f, 0f)]
    public void A_quick_swipe_goes_one_gap_on_from_the_model_in_front_in_its_direction(float yaw, float distanceX, float target) =>
        Assert.Equal(target, CarouselGeometry.SwipeTarget(yaw, FullRing, 120f, distanceX));

    [Fact]
    public void On_a_narrow_arc_a_quick_swipe_goes_past_the_last_model() =>
        Assert.Equal(90f, CarouselGeometry.SwipeTarget(180f, HalfRing, 90f, -5f));

    [Theory]
    [InlineData(0f, -1, null)]
    [InlineData(0f, +1, 240f)]
    [InlineData(250f, -1, 360f)]
    [InlineData(250f, +1, 120f)]
    [InlineData(120f, -1, 240f)]
    [InlineData(120f, +1, null)]
    public void Previous_and_next_turn_to_the_neighbour_of_the_model_in_front_and_stop_at_the_ends(float yaw, int step, float? target) =>
        Assert.Equal(target, CarouselGeometry.NeighbourYaw(yaw, FullRing, step));

    [Theory]
    [InlineData(238.4f, 240f, 0.2f, 240f)]
    [InlineData(238.4f, 240f, 0.26f, 240f)]
    [InlineData(10f, 360f, 0.1f, 5f)]
    [InlineData(300f, 360f, 0.1f, 330f)]
    [InlineData(10f, 240f, 0.1f, 305f)]
    [InlineData(120f, 240f, -0.1f, 120f)]
    [InlineData(120f, 240f, 0f, 120f)]
    public void A_turn_blends_along_the_shorter_arc_for_its_duration_and_lands_on_its_target(
        float startYaw, float targetYaw, float elapsed, float expectedYaw)
    {
        var turned = CarouselGeometry.TurnRotation(Quaternion.Euler(0f, startYaw, 0f), Quaternion.Euler(0f, targetYaw, 0f), elapsed, 0.2f);

        Approx.Angle(expectedYaw, turned.EulerAngles.Y);
        Approx.Angle(0f, turned.EulerAngles.X);
        Approx.Angle(0f, turned.EulerAngles.Z);
    }

    [Theory]
    [InlineData(0f, 200f, 10f)]
    [InlineData(5f, -200f, 355f)]
    [InlineData(350f, 400f, 10f)]
    [InlineData(90f, 0f, 90f)]
    public void A_drag_turns_the_container_about_its_own_vertical_axis_by_the_sensitivity(float startYaw, float pixels, float expectedYaw)
    {
        var turned = CarouselGeometry.TurnedByDrag(Quaternion.Euler(0f, startYaw, 0f), pixels, 0.05f);

        Approx.Angle(expectedYaw, turned.EulerAngles.Y);
    }

    [Fact]
    public void A_drag_turns_a_tilted_container_about_its_own_axis_not_the_worlds()
    {
        var tilted = Quaternion.Euler(30f, 0f, 0f);

        var turned = CarouselGeometry.TurnedByDrag(tilted, 1800f, 0.05f);

        Approx.SameRotation(Quaternion.Euler(30f, 0f, 0f) * Quaternion.Euler(0f, 90f, 0f), turned);
        Approx.Equal(tilted * Vector3.Up, turned * Vector3.Up);
    }
}
