using Palimpsest.Authoring;
using Palimpsest.Pack.Authoring;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Tour.Authoring;

namespace Palimpsest.Tests.Authoring;

/// <summary>The numbers of the readout: rounding as an author writes them, the sphere the slider shows, and the direction's
/// yaw and pitch to a tenth of a degree with the x, y, z that the pack builder makes of them.</summary>
public sealed class AuthorReadingTests
{
    [Theory]
    [InlineData(0.125, 2, "0.12")]
    [InlineData(0.375, 2, "0.38")]
    [InlineData(-1.5, 0, "-2")]
    [InlineData(2.5, 0, "2")]
    [InlineData(-0.0001, 2, "0.00")]
    [InlineData(-0.04, 1, "0.0")]
    [InlineData(1234.5678, 1, "1234.6")]
    public void Numbers_round_half_to_even_and_never_read_minus_zero(double value, int decimals, string text)
    {
        Assert.Equal(text, AuthorNumbers.Text(value, decimals));
        Assert.False(double.IsNegative(AuthorNumbers.Round(-0.0001, 2)));
    }

    [Theory]
    [InlineData(0f, 4, 0)]
    [InlineData(0.4f, 4, 0)]
    [InlineData(0.5f, 4, 0)]
    [InlineData(1.5f, 4, 2)]
    [InlineData(2.5f, 4, 2)]
    [InlineData(3f, 4, 3)]
    [InlineData(4f, 4, 3)]
    [InlineData(-1f, 4, 0)]
    [InlineData(0.7f, 1, 0)]
    public void The_shown_sphere_is_the_sliders_value_rounded_half_to_even_within_the_group(float value, int count, int expected) =>
        Assert.Equal(expected, SphereLocator.ShownSphere(value, count));

    [Theory]
    [InlineData(37.84, 4.06, 37.8, 4.1)]
    [InlineData(-12.36, -30.04, -12.4, -30.0)]
    [InlineData(179.97, 0.0, 180.0, 0.0)]
    [InlineData(-179.97, 10.0, 180.0, 10.0)] // rounds onto −180°, the same direction as 180°
    [InlineData(-179.94, 10.0, -179.9, 10.0)]
    [InlineData(90.0, 89.97, 90.0, 90.0)]
    public void A_direction_reads_as_yaw_and_pitch_to_a_tenth_and_the_position_the_builder_makes_of_them(double yaw, double pitch,
        double expectedYaw, double expectedPitch)
    {
        // any length: only the direction counts
        var along = MarkerDirection.ToPosition(yaw, pitch, 2.2f);
        var place = new SpherePlace("B", 1, "1860", new Vector3(along.X, along.Y, along.Z));
        Assert.Equal((expectedYaw, expectedPitch), (place.Yaw, place.Pitch));
        var built = MarkerDirection.ToPosition(expectedYaw, expectedPitch);
        Assert.Equal(new Vector3(built.X, built.Y, built.Z), place.Position);
        Assert.Equal(MarkerDirection.DefaultDistance, place.Position.Magnitude, 4);
    }
}
