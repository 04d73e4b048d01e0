using System.Globalization;

namespace Palimpsest.Platform.Mathematics;

/// <summary>
/// A rotation in the engine's left-handed frame. Euler(x, y, z) is Ry(y)·Rx(x)·Rz(z) in degrees,
/// a positive x tilts forward downwards, a positive y turns +z towards +x, and a·b applies b first.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    // Below this the two rotations count as one: the dot product of unit quaternions is cos(angle / 2).
    private const float DotTolerance = 1e-6f;

    public float X;
    public float Y;
    public float Z;
    public float W;

    public Quaternion(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    /// <summary>The rotation Ry(y)·Rx(x)·Rz(z), angles in degrees: z about z first, then x about x, then y about y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var hx = x * MathUtil.Deg2Rad * 0.5f;
        var hy = y * MathUtil.Deg2Rad * 0.5f;
        var hz = z * MathUtil.Deg2Rad * 0.5f;
        var rx = new Quaternion(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var ry = new Quaternion(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var rz = new Quaternion(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        return ry * rx * rz;
    }

    public static Quaternion Euler(Vector3 angles) => Euler(angles.X, angles.Y, angles.Z);

    /// <summary>
    /// The Euler angles (x, y, z) that give this rotation, each in [0, 360). When x is ±90 the y and z turns
    /// are about the same axis; the whole turn is then read as y and z is 0.
    /// </summary>
    public Vector3 EulerAngles
    {
        readonly get
        {
            // Computed in double: near the poles single precision loses the yaw badly.
            double x = X, y = Y, z = Z, w = W;
            var n = x * x + y * y + z * z + w * w;
            if (n < 1e-20)
                return Vector3.Zero;
            var s = 2.0 / n;
            var m00 = 1 - s * (y * y + z * z);
            var m01 = s * (x * y - w * z);
            var m02 = s * (x * z + w * y);
            var m10 = s * (x * y + w * z);
            var m11 = 1 - s * (x * x + z * z);
            var m12 = s * (y * z - w * x);
            var m22 = 1 - s * (x * x + y * y);

            // For Ry·Rx·Rz: m12 = −sin(ax); m10, m11 = cos(ax)·(sin, cos)(az); m02, m22 = cos(ax)·(sin, cos)(ay).
            var sinX = Math.Clamp(-m12, -1.0, 1.0);
            var cosX = Math.Sqrt(m10 * m10 + m11 * m11);
            double ax, ay, az;
            if (cosX > 1e-5)
            {
                ax = Math.Atan2(sinX, cosX);
                ay = Math.Atan2(m02, m22);
                az = Math.Atan2(m10, m11);
            }
            else
            {
                // Looking straight down (x = 90): m00, m01 = cos, sin(ay − az); straight up: cos, −sin(ay + az).
                ax = sinX > 0 ? Math.PI / 2 : -Math.PI / 2;
                ay = sinX > 0 ? Math.Atan2(m01, m00) : Math.Atan2(-m01, m00);
                az = 0;
            }
            return new Vector3(WrapDegrees(ax), WrapDegrees(ay), WrapDegrees(az));
        }
        set => this = Euler(value);
    }

    private static float WrapDegrees(double radians)
    {
        var degrees = (float)(radians * (180.0 / Math.PI));
        degrees %= 360f;
        if (degrees < 0f)
            degrees += 360f;
        // A tiny negative angle wraps to a float that rounds up to 360 itself.
        return degrees >= 360f ? 0f : degrees;
    }

    /// <summary>A turn of angle degrees about axis; identity when the axis has no direction.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        var unit = axis.Normalized;
        if (unit == Vector3.Zero)
            return Identity;
        var half = angle * MathUtil.Deg2Rad * 0.5f;
        var sin = MathF.Sin(half);
        return new Quaternion(unit.X * sin, unit.Y * sin, unit.Z * sin, MathF.Cos(half));
    }

    /// <summary>The rotation whose z axis lies along forward and whose y axis lies along the part of up perpendicular to it.</summary>
    /// <remarks>A zero forward gives identity; an up parallel to forward is replaced by another reference axis.</remarks>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var zAxis = forward.Normalized;
        if (zAxis == Vector3.Zero)
            return Identity;
        var xAxis = Vector3.Cross(up, zAxis);
        if (xAxis.SqrMagnitude < 1e-10f)
        {
            // Up gives no roll: keep the world's up, or, looking straight down or up, pitch without turning.
            var reference = MathF.Abs(zAxis.Y) < 0.9f ? Vector3.Up : zAxis.Y < 0f ? Vector3.Forward : Vector3.Back;
            xAxis = Vector3.Cross(reference, zAxis);
        }
        xAxis = xAxis.Normalized;
        var yAxis = Vector3.Cross(zAxis, xAxis);
        return FromAxes(xAxis, yAxis, zAxis);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    /// <summary>The rotation whose columns are the given orthonormal axes.</summary>
    internal static Quaternion FromAxes(Vector3 xAxis, Vector3 yAxis, Vector3 zAxis)
    {
        float m00 = xAxis.X, m10 = xAxis.Y, m20 = xAxis.Z;
        float m01 = yAxis.X, m11 = yAxis.Y, m21 = yAxis.Z;
        float m02 = zAxis.X, m12 = zAxis.Y, m22 = zAxis.Z;
        var trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.Normalized;
    }

    /// <summary>The shortest rotation that turns direction from into direction to.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.Normalized;
        var b = to.Normalized;
        if (a == Vector3.Zero || b == Vector3.Zero)
            return Identity;
        var dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-6f)
            return Identity;
        if (dot <= -1f + 1e-6f)
        {
            // Opposite directions: half a turn about any axis perpendicular to from.
            var axis = Vector3.Cross(a, Vector3.Right);
            if (axis.SqrMagnitude < 1e-6f)
                axis = Vector3.Cross(a, Vector3.Up);
            return AngleAxis(180f, axis);
        }
        var cross = Vector3.Cross(a, b);
        return new Quaternion(cross.X, cross.Y, cross.Z, 1f + dot).Normalized;
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta, landing on to rather than passing it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle == 0f)
            return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion Inverse(Quaternion q)
    {
        var n = q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
        if (n < 1e-20f)
            return Identity;
        return new Quaternion(-q.X / n, -q.Y / n, -q.Z / n, q.W / n);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>The angle in degrees of the turn that takes a to b, within [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return dot > 1f - DotTolerance ? 0f : MathF.Acos(dot) * 2f * MathUtil.Rad2Deg;
    }

    /// <summary>This rotation scaled to unit length; identity when it has no length.</summary>
    public readonly Quaternion Normalized
    {
        get
        {
            var length = MathF.Sqrt(Dot(this, this));
            return length < 1e-10f ? Identity : new Quaternion(X / length, Y / length, Z / length, W / length);
        }
    }

    public void Normalize() => this = Normalized;

    public static Quaternion Normalize(Quaternion q) => q.Normalized;

    /// <summary>Spherical interpolation along the shorter arc; t is clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathUtil.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; t outside [0, 1] extrapolates.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var dot = Dot(a, b);
        if (dot < 0f)
        {
            b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
            dot = -dot;
        }
        float wa, wb;
        if (dot > 0.9995f)
        {
            // So close that sin(theta) vanishes: a straight blend is as good and stays finite.
            wa = 1f - t;
            wb = t;
        }
        else
        {
            var theta = MathF.Acos(dot);
            var sin = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sin;
            wb = MathF.Sin(t * theta) / sin;
        }
        return new Quaternion(
            wa * a.X + wb * b.X, wa * a.Y + wb * b.Y, wa * a.Z + wb * b.Z, wa * a.W + wb * b.W).Normalized;
    }

    /// <summary>Normalised linear interpolation along the shorter arc; t is clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = MathUtil.Clamp01(t);
        if (Dot(a, b) < 0f)
            b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        return new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t).Normalized;
    }

    /// <summary>Component-wise equality within a tolerance; q and −q count as equal since they are one rotation.</summary>
    public readonly bool ApproximatelyEquals(Quaternion other, float tolerance = 1e-5f)
    {
        var sign = Dot(this, other) < 0f ? -1f : 1f;
        return MathF.Abs(X - sign * other.X) <= tolerance && MathF.Abs(Y - sign * other.Y) <= tolerance
            && MathF.Abs(Z - sign * other.Z) <= tolerance && MathF.Abs(W - sign * other.W) <= tolerance;
    }

    /// <summary>The rotation that applies b first, then a.</summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    /// <summary>Rotates the vector by this (unit) rotation.</summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v' = v + 2w(u × v) + 2u × (u × v), with u the vector part.
        var u = new Vector3(q.X, q.Y, q.Z);
        var t = Vector3.Cross(u, v) * 2f;
        return v + t * q.W + Vector3.Cross(u, t);
    }

    /// <summary>True when both describe the same rotation within a small tolerance (also for q and −q).</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > 1f - DotTolerance;

    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>Exact component equality, consistent with <see cref="GetHashCode"/>; use == to compare rotations.</summary>
    public readonly bool Equals(Quaternion other) => X == other.X && Y == other.Y && Z == other.Z && W == other.W;

    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F5}, {1:F5}, {2:F5}, {3:F5})", X, Y, Z, W);
}
