using Palimpsest.Platform.Mathematics;

namespace Palimpsest.HomeScreen;

/// <summary>The ring's arithmetic as pure functions, apart from the scene: where each model stands and which way it faces,
/// which model a yaw of the camera container shows, and the yaw a snap, a swipe, a card button or a drag turns it to.</summary>
/// <remarks>Yaws are in degrees. A model's front yaw is the container yaw at which it is in front: 360 − θ for the model
/// at θ on the ring, so the first model's is 360, not 0.</remarks>
public static class CarouselGeometry
{
    /// <summary>π / 180 to the precision the ring has always been laid out with.</summary>
    public const float DegreesToRadians = 0.017453292f;

    /// <summary>The gap between neighbours for <paramref name="count"/> models spread over <paramref name="spreadAngle"/>
    /// degrees: a full ring spaces them evenly, a narrow arc puts the first and last at its two ends. A lone model on an arc
    /// of 180° or less, and an empty ring, get a gap of 0 instead of a division by zero.</summary>
    public static float RingGap(int count, int spreadAngle)
    {
        if (count <= 0) return 0f;
        var even = (float)spreadAngle / count;
        if (even > 360 - spreadAngle) return even;
        return count > 1 ? (float)spreadAngle / (count - 1) : 0f;
    }

    /// <summary>The angle on the ring of model <paramref name="index"/>.</summary>
    public static float ElementTheta(int index, float gap) => gap * index;

    /// <summary>Where the model at <paramref name="theta"/> stands, around <paramref name="centre"/> in the horizontal
    /// plane.</summary>
    public static Vector3 ElementPosition(Vector3 centre, float radius, float theta, float height) => new(
        centre.X + radius * MathF.Cos(theta * DegreesToRadians),
        height,
        centre.Z + radius * MathF.Sin(theta * DegreesToRadians));

    /// <summary>The model at <paramref name="theta"/> faces outwards, away from the centre.</summary>
    public static Quaternion ElementRotation(float theta) => Quaternion.Euler(0f, 90f - theta, 0f);

    /// <summary>The container yaw at which the model at <paramref name="theta"/> is in front.</summary>
    public static float FrontYaw(float theta) => 360f - theta;

    /// <summary>The model whose front yaw is nearest to <paramref name="yaw"/> (in [0, 360)), the lower index on a tie;
    /// a yaw nearer to 0 than to any front yaw counts as the first model's 360. 0 for an empty ring.</summary>
    public static int ClosestElementIndex(float yaw, IReadOnlyList<float> frontYaws)
    {
        if (frontYaws.Count == 0) return 0;
        var best = 0;
        for (var i = 0; i < frontYaws.Count; i++)
            if (MathF.Abs(yaw - frontYaws[i]) < MathF.Abs(yaw - frontYaws[best])) best = i;
        return yaw < MathF.Abs(yaw - frontYaws[best]) ? 0 : best;
    }

    /// <summary>The whole-degree yaw a snap turns to, or null when the ring already rests on the model in front (both
    /// yaws rounded, halves to even, with a yaw that rounds to 0 read as 360).</summary>
    public static int? SnapTarget(float yaw, IReadOnlyList<float> frontYaws)
    {
        if (frontYaws.Count == 0) return null;
        var target = MathUtil.RoundToInt(frontYaws[ClosestElementIndex(yaw, frontYaws)]);
        var current = MathUtil.RoundToInt(yaw);
        if (current == 0) current = 360;
        return target == current ? null : target;
    }

    /// <summary>A quick swipe goes one gap on from the model in front, in the direction of the swipe, even past the end
    /// of a narrow arc.</summary>
    public static float SwipeTarget(float yaw, IReadOnlyList<float> frontYaws, float gap, float distanceX) =>
        frontYaws[ClosestElementIndex(yaw, frontYaws)] + (distanceX > 0f ? gap : -gap);

    /// <summary>The front yaw of the neighbour <paramref name="step"/> models away from the one in front (−1 for Previous,
    /// +1 for Next), or null past either end of the ring.</summary>
    public static float? NeighbourYaw(float yaw, IReadOnlyList<float> frontYaws, int step)
    {
        var index = ClosestElementIndex(yaw, frontYaws) + step;
        return index >= 0 && index < frontYaws.Count ? frontYaws[index] : null;
    }

    /// <summary>The container's rotation <paramref name="elapsed"/> seconds into a turn that lasts
    /// <paramref name="duration"/>: a normalised blend along the shorter arc that lands on the target at the end.</summary>
    public static Quaternion TurnRotation(Quaternion start, Quaternion target, float elapsed, float duration) =>
        Quaternion.Lerp(start, target, elapsed / duration);

    /// <summary>The container's local rotation after a drag of <paramref name="deltaX"/> pixels, turned about its own
    /// vertical axis.</summary>
    public static Quaternion TurnedByDrag(Quaternion localRotation, float deltaX, float sensitivity) =>
        localRotation * Quaternion.AngleAxis(deltaX * sensitivity, Vector3.Up);
}
