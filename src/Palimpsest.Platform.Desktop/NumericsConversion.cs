using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Desktop;

/// <summary>Converts engine values to the System.Numerics and raylib types the window library takes.</summary>
internal static class NumericsConversion
{
    /// <summary>Raylib-cs lays System.Numerics fields out as raylib's column-vector matrix, row by row: M{r+1}{c+1} is row r, column c.</summary>
    public static System.Numerics.Matrix4x4 ToNumerics(this Matrix4x4 m) => new(
        m.M00, m.M01, m.M02, m.M03,
        m.M10, m.M11, m.M12, m.M13,
        m.M20, m.M21, m.M22, m.M23,
        m.M30, m.M31, m.M32, m.M33);

    public static Raylib_cs.Color ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static System.Numerics.Vector3 ToNumerics(this Vector3 v) => new(v.X, v.Y, v.Z);

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
