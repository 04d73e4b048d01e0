/*
 * Covers the arithmetic of Vector2 and Vector3: products, angles, normalising, projection,
 * interpolation, operators and text output. The expected values are small enough to check by hand,
 * and zero vectors appear where a division by length would otherwise give NaN. The tests do not
 * depend on one another; the last one changes the current culture and restores it.
 */
using System.Globalization;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Mathematics;

public class VectorTests
{
    /// <summary>
    /// Following the axes in the cycle x, y, z gives the next axis, and swapping the operands flips
    /// the sign. In the last row the x part is 2 × 6 - 3 × 5 = -3.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Crosses => new()
    {
        { Vector3.Right, Vector3.Up, Vector3.Forward },
        { Vector3.Up, Vector3.Forward, Vector3.Right },
        { Vector3.Forward, Vector3.Right, Vector3.Up },
        { Vector3.Up, Vector3.Right, Vector3.Back },
        { new Vector3(1, 2, 3), new Vector3(4, 5, 6), new Vector3(-3, 6, -3) },
    };

    [Theory]
    [MemberData(nameof(Crosses))]
    public void Cross_follows_the_left_handed_axes(Vector3 a, Vector3 b, Vector3 expected) =>
        Approx.Equal(expected, Vector3.Cross(a, b));

    /// <summary>
    /// Length does not matter, as the tripled Right shows. A zero vector has no direction, and the
    /// angle expected for it is 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Angles => new()
    {
        { Vector3.Right, Vector3.Up, 90f },
        { Vector3.Forward, Vector3.Back, 180f },
        { new Vector3(1, 0, 1), Vector3.Right * 3, 45f },
        { Vector3.Zero, Vector3.Up, 0f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Angle_is_unsigned_and_in_degrees(Vector3 a, Vector3 b, float expected) =>
        Approx.Equal(expected, Vector3.Angle(a, b), Approx.AngleTolerance);

    [Fact]
    public void Normalized_gives_unit_length_and_leaves_zero_alone()
    {
        Approx.Equal(new Vector3(0.6f, 0, -0.8f), new Vector3(3, 0, -4).Normalized);
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized);
        // A length of 1e-7 is treated as zero, so tiny noise is not blown up into a unit
        // direction.
        Assert.Equal(Vector2.Zero, new Vector2(1e-7f, 0).Normalized);
        Approx.Equal(new Vector2(0, 1), new Vector2(0, 9).Normalized);
        Assert.Equal(5f, new Vector3(3, 0, -4).Magnitude);
        Assert.Equal(25f, new Vector2(3, -4).SqrMagnitude);
    }

    [Fact]
    public void ProjectOnPlane_removes_the_normal_part()
    {
        // The normal has length 4, so the projection must divide by its squared length: 8/16 × 4 =
        // 2 is taken off y. A zero normal removes nothing.
        Approx.Equal(new Vector3(1, 0, 3), Vector3.ProjectOnPlane(new Vector3(1, 2, 3), Vector3.Up * 4));
        Approx.Equal(new Vector3(1, 2, 3), Vector3.ProjectOnPlane(new Vector3(1, 2, 3), Vector3.Zero));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(10f, 5f)]
    [InlineData(0f, 0f)]
    public void MoveTowards_steps_along_the_line_without_passing_the_target(float step, float expectedDistance)
    {
        var target = new Vector3(3, 0, 4);

        var moved = Vector3.MoveTowards(Vector3.Zero, target, step);

        Approx.Equal(MathF.Min(step, 5f), Vector3.Distance(Vector3.Zero, moved));
        // The target is 5 away from the origin, so a step of 10 must stop there with nothing left
        // to go.
        Approx.Equal(5f - expectedDistance, Vector3.Distance(moved, target));
    }

    [Theory]
    [InlineData(0.25f, 0.5f, 0.5f)]
    [InlineData(-1f, 0f, -2f)]
    [InlineData(2f, 2f, 4f)]
    public void Lerp_clamps_and_LerpUnclamped_extrapolates(float t, float clamped, float unclamped)
    {
        // The x values are simply 2t, so t = -1 gives -2 unclamped and 0 clamped.
        var a = Vector3.Zero;
        var b = new Vector3(2, 0, 0);

        Approx.Equal(new Vector3(clamped, 0, 0), Vector3.Lerp(a, b, t));
        Approx.Equal(new Vector3(unclamped, 0, 0), Vector3.LerpUnclamped(a, b, t));
        Approx.Equal(new Vector2(clamped, 0), Vector2.Lerp(Vector2.Zero, new Vector2(2, 0), t));
    }

    [Fact]
    public void Operators_Scale_Dot_and_the_conversion_from_2D()
    {
        Assert.Equal(new Vector3(5, 7, 9), new Vector3(1, 2, 3) + new Vector3(4, 5, 6));
        Assert.Equal(new Vector3(2, 4, 6), 2 * new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(0.5f, 1, 1.5f), new Vector3(1, 2, 3) / 2);
        Assert.Equal(new Vector3(4, 10, 18), Vector3.Scale(new Vector3(1, 2, 3), new Vector3(4, 5, 6)));
        Assert.Equal(32f, Vector3.Dot(new Vector3(1, 2, 3), new Vector3(4, 5, 6)));
        Assert.Equal(new Vector2(-1, 1), new Vector2(1, 3) - new Vector2(2, 2));
        Assert.Equal(11f, Vector2.Dot(new Vector2(1, 2), new Vector2(3, 4)));
        // The declared type forces the implicit conversion, which fills z with 0.
        Vector3 lifted = new Vector2(1, 2);
        Assert.Equal(new Vector3(1, 2, 0), lifted);
        // A gap of 1e-4 makes the vectors unequal, while ApproximatelyEquals accepts one of about
        // 1e-6.
        Assert.True(new Vector2(1, 2) != new Vector2(1, 2.0001f));
        Assert.True(new Vector2(1, 2).ApproximatelyEquals(new Vector2(1, 2.000001f)));
    }

    [Fact]
    public void ToString_uses_two_decimals_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // French formatting writes a decimal comma, so output that followed the current
            // culture would fail here. In the Vector3 row 0.125 prints as 0.12, its half going to
            // the even digit.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            Assert.Equal("(1.00, -2.50)", new Vector2(1, -2.5f).ToString());
            Assert.Equal("(0.12, 3.00, -7.46)", new Vector3(0.125f, 3, -7.456f).ToString());
        }
        finally
        {
            // Restored even when an assertion throws, so that later code in the same context does
            // not run under French formatting.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
