using System.Numerics;

namespace Palimpsest.Tour.Tiles;

/// <summary>
/// Where each pixel of a cube face looks, in the sphere's own frame (left-handed: x right, y up, z forward; yaw 0 along +z,
/// the panorama's middle column). Each face is seen from the centre looking along its axis: its columns run from its left
/// edge to its right, its rows from its top edge down. The side faces stand upright; the top face (+Y) is seen with the
/// head tipped back from facing +z, so its top row lies towards −z; the bottom face (−Y) is seen with the head bowed, so its
/// top row lies towards +z. So +Z's top row meets +Y's bottom row and +Z's bottom row meets −Y's top row.
/// </summary>
public static class CubeMap
{
    public const string Convention =
        "faces f0..f5 are +X, -X, +Y, -Y, +Z, -Z of a left-handed frame (x right, y up, z forward = yaw 0, the " +
        "panorama's middle column); each face is seen from the centre along its axis, columns left to right, rows top " +
        "down; right/up of each face: +X (-z, +y), -X (+z, +y), +Y (+x, -z), -Y (+x, +z), +Z (+x, +y), -Z (-x, +y); " +
        "a pixel (i, j) of a face of N pixels looks along forward + a*right + b*up with a = 2(i+0.5)/N-1, b = 1-2(j+0.5)/N";

    /// <summary>The face's axis, and the directions of its columns (right) and of its rows upwards (up).</summary>
    public static (Vector3 Forward, Vector3 Right, Vector3 Up) Axes(CubeFace face) => face switch
    {
        CubeFace.PositiveX => (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        CubeFace.NegativeX => (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        CubeFace.PositiveY => (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        CubeFace.NegativeY => (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        CubeFace.PositiveZ => (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        CubeFace.NegativeZ => (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        _ => throw new ArgumentOutOfRangeException(nameof(face), face, "a cube has six faces"),
    };

    /// <summary>The unit direction through the centre of pixel (column, row) of a face <paramref name="size"/> pixels wide.</summary>
    public static Vector3 Direction(CubeFace face, double column, double row, int size)
    {
        var (forward, right, up) = Axes(face);
        var a = (float)(2 * (column + 0.5) / size - 1);
        var b = (float)(1 - 2 * (row + 0.5) / size);
        return Vector3.Normalize(forward + a * right + b * up);
    }
}
