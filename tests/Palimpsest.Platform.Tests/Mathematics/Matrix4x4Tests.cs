/*
 * Checks Matrix4x4 against results worked out separately with quaternions, vectors or by hand. The
 * convention they fix is row then column indexing, with column vectors and the translation in
 * column 3, so products read from right to left. The placement table feeds both the composition
 * theory and the inverse theory. The remaining tests cover general and singular inverses, product
 * order, element access and the perspective projection.
 */
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Mathematics;

public class Matrix4x4Tests
{
    /// <summary>
    /// Rows hold position, Euler angles in degrees, scale and a point. No scale component is zero,
    /// because the inverse theory needs invertible matrices. The last row has a negative z scale,
    /// which mirrors the space.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Placements => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One, new Vector3(1, 2, 3) },
        { new Vector3(5, -1, 2), new Vector3(0, 90, 0), Vector3.One, Vector3.Forward },
        { new Vector3(-3, 4, 10), new Vector3(30, -45, 60), new Vector3(2, 0.5f, 3), new Vector3(1, -2, 0.5f) },
        { new Vector3(0, 1, 0), new Vector3(90, 10, 0), new Vector3(1, 1, -1), new Vector3(0.25f, 0.5f, 4) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void TRS_scales_then_rotates_as_the_quaternion_then_translates(Vector3 position, Vector3 euler, Vector3 scale, Vector3 point)
    {
        var rotation = Quaternion.Euler(euler);
        var m = Matrix4x4.TRS(position, rotation, scale);
        // The expected point is built without any matrix. In the second row (0, 0, 1) turns to (1,
        // 0, 0) under the 90 degree yaw, and adding the position gives (6, -1, 2).
        var expected = position + rotation * Vector3.Scale(scale, point);

        Approx.Equal(expected, m.MultiplyPoint3x4(point));
        Approx.Equal(expected, m.MultiplyPoint(point));
        // Vectors are directions, so the expected value leaves out the position.
        Approx.Equal(rotation * Vector3.Scale(scale, point), m.MultiplyVector(point));
        Approx.Equal(rotation * point, Matrix4x4.Rotate(rotation).MultiplyVector(point));
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Inverse_of_a_placement_undoes_it(Vector3 position, Vector3 euler, Vector3 scale, Vector3 point)
    {
        var m = Matrix4x4.TRS(position, Quaternion.Euler(euler), scale);
        var inverse = m.Inverse;

        // Both orders are checked since matrix products do not commute in general. The matrix text
        // is passed as the message shown on failure.
        Assert.True((m * inverse).ApproximatelyEquals(Matrix4x4.Identity), (m * inverse).ToString());
        Assert.True((inverse * m).ApproximatelyEquals(Matrix4x4.Identity), (inverse * m).ToString());
        Approx.Equal(point, inverse.MultiplyPoint3x4(m.MultiplyPoint3x4(point)));
    }

    [Fact]
    public void Inverse_handles_a_general_matrix_and_gives_zero_when_singular()
    {
        // The bottom row is not 0, 0, 0, 1, so an inverse that assumed a plain placement matrix
        // would fail here.
        var m = new Matrix4x4
        {
            M00 = 2, M01 = 1, M02 = 0, M03 = 3,
            M10 = -1, M11 = 4, M12 = 2, M13 = 0,
            M20 = 0, M21 = 1, M22 = 5, M23 = -2,
            M30 = 1, M31 = 0, M32 = -1, M33 = 2,
        };
        Assert.True((m * m.Inverse).ApproximatelyEquals(Matrix4x4.Identity), (m * m.Inverse).ToString());

        var perspective = Matrix4x4.Perspective(60, 16f / 9f, 0.3f, 1000f);
        Assert.True((perspective.Inverse * perspective).ApproximatelyEquals(Matrix4x4.Identity, 1e-3f));

        // A zero y scale flattens space and makes the determinant 0. The inverse is then expected
        // to be the zero matrix, not an exception or infinite entries, so callers can test for it.
        Assert.Equal(Matrix4x4.Zero, Matrix4x4.Scale(new Vector3(1, 0, 1)).Inverse);
    }

    [Fact]
    public void The_product_applies_its_right_operand_first()
    {
        var shift = Matrix4x4.Translate(new Vector3(10, 0, 0));
        var turn = Matrix4x4.Rotate(Quaternion.Euler(0, 90, 0));

        // The turn takes (1, 0, 0) to (0, 0, -1), then the shift adds 10 to x. In the other order
        // the shift makes (11, 0, 0) first and the turn swings it to (0, 0, -11).
        Approx.Equal(new Vector3(10, 0, -1), (shift * turn).MultiplyPoint(Vector3.Right));
        Approx.Equal(new Vector3(0, 0, -11), (turn * shift).MultiplyPoint(Vector3.Right));
    }

    [Fact]
    public void Indexer_Transpose_and_MultiplyVector_follow_row_column_order()
    {
        var m = Matrix4x4.Translate(new Vector3(7, 8, 9));

        Assert.Equal(7f, m[0, 3]);
        Assert.Equal(9f, m[2, 3]);
        Assert.Equal(8f, m.Transpose[3, 1]);
        Assert.Equal(0f, m.Transpose[1, 3]);
        // The translation of (7, 8, 9) must not touch a direction, so Up comes back unchanged.
        Approx.Equal(Vector3.Up, m.MultiplyVector(Vector3.Up));
        m[3, 0] = 4;
        Assert.Equal(4f, m.M30);
        // An index past the last row must throw and not read some other element.
        Assert.Throws<ArgumentOutOfRangeException>(() => m[4, 0]);
    }

    /// <summary>
    /// The 60 is the vertical field of view in degrees. At depth 10 the half width is 5.7735 × 16/9
    /// = 10.264. The near plane lands on z = -1 and the far plane on +1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.3f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 1000f, 0f, 0f, 1f)]
    // A point on the top edge of the view at depth 10: y = 10·tan(30°).
    [InlineData(0f, 5.773503f, 10f, 0f, 1f, float.NaN)]
    [InlineData(-10.264004f, 0f, 10f, -1f, 0f, float.NaN)]
    public void Perspective_maps_the_view_frustum_looking_down_plus_z_onto_the_unit_cube(
        float x, float y, float z, float ex, float ey, float ez)
    {
        var ndc = Matrix4x4.Perspective(60, 16f / 9f, 0.3f, 1000f).MultiplyPoint(new Vector3(x, y, z));

        Approx.Equal(ex, ndc.X, 1e-3f);
        Approx.Equal(ey, ndc.Y, 1e-3f);
        // NaN in the table marks rows where depth is only checked to lie within the range. It
        // needs IsNaN, since NaN does not compare equal to itself.
        if (!float.IsNaN(ez))
            Approx.Equal(ez, ndc.Z, 1e-3f);
        else
            Assert.InRange(ndc.Z, -1f, 1f);
    }
}
