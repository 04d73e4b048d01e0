/*
 * Gives a pair of floats the arithmetic, comparison and interpolation of a plane vector. Each
 * operation returns a new value and leaves its operands alone, so a vector changes only by
 * assignment or by writes to its public fields. Lengths, distances and normalisation build on
 * SqrMagnitude, while equality compares the components exactly.
 */
using System.Globalization;

namespace Palimpsest.Platform.Mathematics;

/// <summary>A 2D point or direction in single precision, used for screen positions and UI sizes.</summary>
public struct Vector2 : IEquatable<Vector2>
{
    public float X;
    public float Y;

    public Vector2(float x, float y)
    {
        X = x;
        Y = y;
    }

    public static Vector2 Zero => new(0f, 0f);
    public static Vector2 One => new(1f, 1f);

    /// <summary>
    /// Comparing lengths by their squares avoids the square root: (3, 4) gives 25 here and 5 from
    /// Magnitude.
    /// </summary>
    public readonly float SqrMagnitude => X * X + Y * Y;
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>This vector scaled to length 1, or zero when it is too short to have a direction.</summary>
    public readonly Vector2 Normalized
    {
        get
        {
            var length = Magnitude;
            // The threshold also keeps a zero vector from being divided by zero, which would give
            // NaN components.
            return length > 1e-5f ? this / length : Zero;
        }
    }

    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    public static float Distance(Vector2 a, Vector2 b) => (a - b).Magnitude;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Vector2(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
    }

    /// <summary>
    /// The tolerance is inclusive and applies to each axis separately, so a diagonal offset can be
    /// longer than it and still match.
    /// </summary>
    public readonly bool ApproximatelyEquals(Vector2 other, float tolerance = 1e-5f) =>
        MathF.Abs(X - other.X) <= tolerance && MathF.Abs(Y - other.Y) <= tolerance;

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2 operator -(Vector2 v) => new(-v.X, -v.Y);
    public static Vector2 operator *(Vector2 v, float s) => new(v.X * s, v.Y * s);
    public static Vector2 operator *(float s, Vector2 v) => new(v.X * s, v.Y * s);
    /// <summary>
    /// A zero divisor does not throw; the components become infinite or NaN.
    /// </summary>
    public static Vector2 operator /(Vector2 v, float s) => new(v.X / s, v.Y / s);

    public static bool operator ==(Vector2 a, Vector2 b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public readonly bool Equals(Vector2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector2 other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", X, Y);
}
