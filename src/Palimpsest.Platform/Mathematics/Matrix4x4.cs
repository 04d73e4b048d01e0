using System.Globalization;

namespace Palimpsest.Platform.Mathematics;

/// <summary>
/// A 4×4 transform for column vectors: a point p maps to M·p, the translation sits in the last column
/// (M03, M13, M23), and a·b applies b first. Fields are named M{row}{column}.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    public float M00, M01, M02, M03;
    public float M10, M11, M12, M13;
    public float M20, M21, M22, M23;
    public float M30, M31, M32, M33;

    public static Matrix4x4 Zero => default;

    public static Matrix4x4 Identity => new() { M00 = 1f, M11 = 1f, M22 = 1f, M33 = 1f };

    public float this[int row, int column]
    {
        readonly get => (row, column) switch
        {
            (0, 0) => M00,
            (0, 1) => M01,
            (0, 2) => M02,
            (0, 3) => M03,
            (1, 0) => M10,
            (1, 1) => M11,
            (1, 2) => M12,
            (1, 3) => M13,
            (2, 0) => M20,
            (2, 1) => M21,
            (2, 2) => M22,
            (2, 3) => M23,
            (3, 0) => M30,
            (3, 1) => M31,
            (3, 2) => M32,
            (3, 3) => M33,
            _ => throw new ArgumentOutOfRangeException(nameof(row), $"[{row}, {column}] is outside a 4×4 matrix."),
        };
        set
        {
            switch (row, column)
            {
                case (0, 0): M00 = value; break;
                case (0, 1): M01 = value; break;
                case (0, 2): M02 = value; break;
                case (0, 3): M03 = value; break;
                case (1, 0): M10 = value; break;
                case (1, 1): M11 = value; break;
                case (1, 2): M12 = value; break;
                case (1, 3): M13 = value; break;
                case (2, 0): M20 = value; break;
                case (2, 1): M21 = value; break;
                case (2, 2): M22 = value; break;
                case (2, 3): M23 = value; break;
                case (3, 0): M30 = value; break;
                case (3, 1): M31 = value; break;
                case (3, 2): M32 = value; break;
                case (3, 3): M33 = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(row), $"[{row}, {column}] is outside a 4×4 matrix.");
            }
        }
    }

    public static Matrix4x4 Translate(Vector3 offset)
    {
        var m = Identity;
        m.M03 = offset.X;
        m.M13 = offset.Y;
        m.M23 = offset.Z;
        return m;
    }

    public static Matrix4x4 Rotate(Quaternion q)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        return new Matrix4x4
        {
            M00 = 1f - 2f * (y * y + z * z), M01 = 2f * (x * y - w * z), M02 = 2f * (x * z + w * y),
            M10 = 2f * (x * y + w * z), M11 = 1f - 2f * (x * x + z * z), M12 = 2f * (y * z - w * x),
            M20 = 2f * (x * z - w * y), M21 = 2f * (y * z + w * x), M22 = 1f - 2f * (x * x + y * y),
            M33 = 1f,
        };
    }

    public static Matrix4x4 Scale(Vector3 scale) => new() { M00 = scale.X, M11 = scale.Y, M22 = scale.Z, M33 = 1f };

    /// <summary>Scales first, then rotates, then translates: Translate · Rotate · Scale.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Translate(position) * Rotate(rotation) * Scale(scale);

    /// <summary>
    /// Projection of a left-handed camera looking down +z: clip w is the view depth, and depths near..far
    /// map to normalised depths −1..1.
    /// </summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4
        {
            M00 = f / aspect,
            M11 = f,
            M22 = (far + near) / (far - near),
            M23 = -2f * far * near / (far - near),
            M32 = 1f,
        };
    }

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        var r = new Matrix4x4();
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
                r[i, j] = a[i, 0] * b[0, j] + a[i, 1] * b[1, j] + a[i, 2] * b[2, j] + a[i, 3] * b[3, j];
        }
        return r;
    }

    /// <summary>Transforms a point including the projective divide by w.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        var w = M30 * p.X + M31 * p.Y + M32 * p.Z + M33;
        var x = M00 * p.X + M01 * p.Y + M02 * p.Z + M03;
        var y = M10 * p.X + M11 * p.Y + M12 * p.Z + M13;
        var z = M20 * p.X + M21 * p.Y + M22 * p.Z + M23;
        return w == 0f ? new Vector3(x, y, z) : new Vector3(x / w, y / w, z / w);
    }

    /// <summary>Transforms a point by an affine matrix, ignoring the bottom row.</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        M00 * p.X + M01 * p.Y + M02 * p.Z + M03,
        M10 * p.X + M11 * p.Y + M12 * p.Z + M13,
        M20 * p.X + M21 * p.Y + M22 * p.Z + M23);

    /// <summary>Transforms a direction: rotation and scale only, no translation.</summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        M00 * v.X + M01 * v.Y + M02 * v.Z,
        M10 * v.X + M11 * v.Y + M12 * v.Z,
        M20 * v.X + M21 * v.Y + M22 * v.Z);

    public readonly Matrix4x4 Transpose
    {
        get
        {
            var r = new Matrix4x4();
            for (var i = 0; i < 4; i++)
            {
                for (var j = 0; j < 4; j++)
                    r[j, i] = this[i, j];
            }
            return r;
        }
    }

    /// <summary>The general inverse; all zeros when the matrix is singular.</summary>
    public readonly Matrix4x4 Inverse
    {
        get
        {
            // Cofactors from the 2×2 minors of the top two and bottom two rows.
            var s0 = M00 * M11 - M10 * M01;
            var s1 = M00 * M12 - M10 * M02;
            var s2 = M00 * M13 - M10 * M03;
            var s3 = M01 * M12 - M11 * M02;
            var s4 = M01 * M13 - M11 * M03;
            var s5 = M02 * M13 - M12 * M03;
            var c5 = M22 * M33 - M32 * M23;
            var c4 = M21 * M33 - M31 * M23;
            var c3 = M21 * M32 - M31 * M22;
            var c2 = M20 * M33 - M30 * M23;
            var c1 = M20 * M32 - M30 * M22;
            var c0 = M20 * M31 - M30 * M21;
            var det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
            if (det == 0f || !float.IsFinite(det))
                return Zero;
            var k = 1f / det;
            return new Matrix4x4
            {
                M00 = (M11 * c5 - M12 * c4 + M13 * c3) * k,
                M01 = (-M01 * c5 + M02 * c4 - M03 * c3) * k,
                M02 = (M31 * s5 - M32 * s4 + M33 * s3) * k,
                M03 = (-M21 * s5 + M22 * s4 - M23 * s3) * k,
                M10 = (-M10 * c5 + M12 * c2 - M13 * c1) * k,
                M11 = (M00 * c5 - M02 * c2 + M03 * c1) * k,
                M12 = (-M30 * s5 + M32 * s2 - M33 * s1) * k,
                M13 = (M20 * s5 - M22 * s2 + M23 * s1) * k,
                M20 = (M10 * c4 - M11 * c2 + M13 * c0) * k,
                M21 = (-M00 * c4 + M01 * c2 - M03 * c0) * k,
                M22 = (M30 * s4 - M31 * s2 + M33 * s0) * k,
                M23 = (-M20 * s4 + M21 * s2 - M23 * s0) * k,
                M30 = (-M10 * c3 + M11 * c1 - M12 * c0) * k,
                M31 = (M00 * c3 - M01 * c1 + M02 * c0) * k,
                M32 = (-M30 * s3 + M31 * s1 - M32 * s0) * k,
                M33 = (M20 * s3 - M21 * s1 + M22 * s0) * k,
            };
        }
    }

    public readonly bool ApproximatelyEquals(Matrix4x4 other, float tolerance = 1e-5f)
    {
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                if (MathF.Abs(this[i, j] - other[i, j]) > tolerance)
                    return false;
            }
        }
        return true;
    }

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    public readonly bool Equals(Matrix4x4 other) =>
        M00 == other.M00 && M01 == other.M01 && M02 == other.M02 && M03 == other.M03
        && M10 == other.M10 && M11 == other.M11 && M12 == other.M12 && M13 == other.M13
        && M20 == other.M20 && M21 == other.M21 && M22 == other.M22 && M23 == other.M23
        && M30 == other.M30 && M31 == other.M31 && M32 == other.M32 && M33 == other.M33;

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
                hash.Add(this[i, j]);
        }
        return hash.ToHashCode();
    }

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[{0:F5} {1:F5} {2:F5} {3:F5}; {4:F5} {5:F5} {6:F5} {7:F5}; {8:F5} {9:F5} {10:F5} {11:F5}; {12:F5} {13:F5} {14:F5} {15:F5}]",
        M00, M01, M02, M03, M10, M11, M12, M13, M20, M21, M22, M23, M30, M31, M32, M33);
}
