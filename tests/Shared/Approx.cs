// Shared by both test projects (linked from tests/Shared).
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Testing;

/// <summary>Assertions with a tolerance, for results that single-precision arithmetic only approaches.</summary>
internal static class Approx
{
    public const float Tolerance = 1e-4f;
    public const float AngleTolerance = 0.01f;

    public static void Equal(float expected, float actual, float tolerance = Tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected:R}, got {actual:R}");

    /// <summary>Angles in degrees compared round the circle, so 359.9999 matches 0.</summary>
    public static void Angle(float expected, float actual, float tolerance = AngleTolerance) =>
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected}°, got {actual}°");

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(expected.ApproximatelyEquals(actual, tolerance), $"expected {Precise(expected)}, got {Precise(actual)}");

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = Tolerance) =>
        Assert.True(expected.ApproximatelyEquals(actual, tolerance), $"expected {expected}, got {actual}");

    /// <summary>Same rotation within a tolerance in degrees, whatever the sign of the quaternion.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = AngleTolerance) =>
        Assert.True(Quaternion.Angle(expected, actual) <= toleranceDegrees,
            $"expected {expected} ({Precise(expected.EulerAngles)}), got {actual} ({Precise(actual.EulerAngles)}), {Quaternion.Angle(expected, actual)}° apart");

    public static void InDegreeRange(Vector3 angles)
    {
        foreach (var value in new[] { angles.X, angles.Y, angles.Z })
            Assert.True(value >= 0f && value < 360f, $"{value:R} is outside [0, 360)");
    }

    private static string Precise(Vector3 v) => FormattableString.Invariant($"({v.X:R}, {v.Y:R}, {v.Z:R})");
}
