/*
 * Pins the scalar float helpers of MathUtil with tables of inputs and expected results, covering
 * rounding, wrapping, angle steps, interpolation and clamping. The xUnit theory rows run as
 * separate cases and share no state, so a failing row points at one input. Rounding and clamping
 * are compared exactly, so a result one float step away fails. Interpolated and wrapped values go
 * through the Approx helpers, because their arithmetic can carry small float errors.
 */
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Mathematics;

public class MathUtilTests
{
    /// <summary>
    /// The halves here are exact in binary, so they are real ties: 0.5 goes to 0, 1.5 and 2.5 both
    /// go to 2. Rounding halves away from zero would give 1 and 3 instead.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(120.5f, 120f)]
    [InlineData(121.5f, 122f)]
    [InlineData(0.3f, 0f)]
    [InlineData(239.6f, 240f)]
    [InlineData(238.4f, 238f)]
    public void Rounding_to_whole_numbers_sends_halves_to_the_even_neighbour(float value, float expected)
    {
        Assert.Equal(expected, MathUtil.Round(value));
        Assert.Equal((int)expected, MathUtil.RoundToInt(value));
    }

    /// <summary>
    /// Ties need inputs that float holds exactly, such as 0.125, which is 12.5 hundredths and goes
    /// to the even 12. The rows 0.86649 and 0.86651 sit just either side of the halfway point
    /// 0.8665.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 2, 0.12f)]
    [InlineData(0.375f, 2, 0.38f)]
    [InlineData(-0.125f, 2, -0.12f)]
    [InlineData(0.0625f, 3, 0.062f)]
    [InlineData(-0.5f, 3, -0.5f)]
    [InlineData(-0.866f, 3, -0.866f)]
    [InlineData(0.86649f, 3, 0.866f)]
    [InlineData(0.86651f, 3, 0.867f)]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(12.3456f, 1, 12.3f)]
    public void Rounding_to_decimals_sends_exact_halves_to_the_even_neighbour(float value, int decimals, float expected) =>
        Assert.Equal(expected, MathUtil.Round(value, decimals));

    /// <summary>
    /// Negative input wraps upwards, so -10 becomes 350. A whole number of lengths gives 0 and not
    /// the length itself, as 720 shows.
    /// </summary>
    [Theory]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(370f, 360f, 10f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    public void Repeat_wraps_into_the_length(float t, float length, float expected) =>
        Approx.Equal(expected, MathUtil.Repeat(t, length));

    /// <summary>
    /// The result is signed, from current to target. From 350 to 10 the raw difference -340 becomes
    /// +20, and from 30 to 300 the raw 270 becomes -90. An exact half turn is expected as +180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -630f, 0f)]
    [InlineData(30f, 300f, -90f)]
    public void DeltaAngle_takes_the_short_way_round(float current, float target, float expected) =>
        Approx.Equal(expected, MathUtil.DeltaAngle(current, target));

    /// <summary>
    /// Going from 10 to 350 is a turn of -20, so a quarter of the way is 10 - 5 = 5. A t of 2 is
    /// held at 1 and ends on the target.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(10f, 350f, 0.25f, 5f)]
    [InlineData(350f, 10f, 2f, 10f)]
    public void LerpAngle_crosses_zero_and_clamps(float a, float b, float t, float expected) =>
        Approx.Angle(expected, MathUtil.LerpAngle(a, b, t));

    /// <summary>
    /// The gap from 350 to 10 is 20 degrees, so a step of 5 reaches 355 and a step of 30 stops at
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_moves_the_short_way_without_passing_the_target(float current, float target, float step, float expected) =>
        Approx.Angle(expected, MathUtil.MoveTowardsAngle(current, target, step));

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(0f, -10f, 3f, -3f)]
    public void MoveTowards_does_not_overshoot(float current, float target, float step, float expected) =>
        Approx.Equal(expected, MathUtil.MoveTowards(current, target, step));

    /// <summary>
    /// Both methods share the line a + (b - a)t: with t = -1 the unclamped value is 2 - 6 = -4,
    /// while the clamped one stays at 2.
    /// </summary>
    [Theory]
    [InlineData(2f, 8f, 0.25f, 3.5f, 3.5f)]
    [InlineData(2f, 8f, -1f, 2f, -4f)]
    [InlineData(2f, 8f, 1.5f, 8f, 11f)]
    public void Lerp_clamps_and_LerpUnclamped_extrapolates(float a, float b, float t, float clamped, float unclamped)
    {
        Approx.Equal(clamped, MathUtil.Lerp(a, b, t));
        Approx.Equal(unclamped, MathUtil.LerpUnclamped(a, b, t));
    }

    /// <summary>
    /// A reversed range works too: (12 - 20) / (10 - 20) = 0.8. Equal ends would divide by zero,
    /// and the expected answer there is 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(10f, 20f, 25f, 1f)]
    [InlineData(20f, 10f, 12f, 0.8f)]
    [InlineData(5f, 5f, 5f, 0f)]
    public void InverseLerp_gives_the_clamped_fraction(float a, float b, float value, float expected) =>
        Approx.Equal(expected, MathUtil.InverseLerp(a, b, value));

    /// <summary>
    /// The wave repeats every two lengths. With length 2, 4.5 is 0.5 into the second period, and -1
    /// lies at the same point as 3, one unit down from the peak.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4.5f, 2f, 0.5f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected) =>
        Approx.Equal(expected, MathUtil.PingPong(t, length));

    /// <summary>
    /// Values follow t²(3 - 2t): for t = 0.25 that is 0.0625 × 2.5 = 0.15625, times 10. Outside 0
    /// to 1 the ends hold.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(0.25f, 1.5625f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 10f)]
    public void SmoothStep_eases_between_the_ends(float t, float expected) =>
        Approx.Equal(expected, MathUtil.SmoothStep(0f, 10f, t));

    [Fact]
    public void Clamp_Sign_and_Approximately_follow_engine_habits()
    {
        Assert.Equal(5, MathUtil.Clamp(9, 0, 5));
        Assert.Equal(-2f, MathUtil.Clamp(-7f, -2f, 3f));
        Assert.Equal(1f, MathUtil.Clamp01(1.5f));
        // Zero counts as positive here, unlike MathF.Sign, which returns 0.
        Assert.Equal(1f, MathUtil.Sign(0f));
        Assert.Equal(-1f, MathUtil.Sign(-0.001f));
        Assert.True(MathUtil.Approximately(1f, 1f + 1e-7f));
        // The tolerance grows with the values: a gap of about 1e-4 passes near 1000, but the same
        // gap next to 0 fails below.
        Assert.True(MathUtil.Approximately(1000f, 1000.0001f));
        Assert.False(MathUtil.Approximately(1f, 1.001f));
        Assert.False(MathUtil.Approximately(0f, 1e-4f));
    }
}
