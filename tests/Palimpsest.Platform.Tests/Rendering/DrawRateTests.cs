using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.Tests.Rendering;

public class DrawRateTests
{
    private const double Frame = 1.0 / 60;

    public static TheoryData<int?, double[], bool[]> Frames => new()
    {
        // Without a limit every frame is drawn.
        { null, [0, Frame, 2 * Frame, 3 * Frame], [true, true, true, true] },
        // At 60 frames a second, 15 draws a second is every fourth frame and 10 every sixth.
        { 15, [0, Frame, 2 * Frame, 3 * Frame, 4 * Frame, 5 * Frame, 8 * Frame], [true, false, false, false, true, false, true] },
        { 10, [0, Frame, 2 * Frame, 3 * Frame, 4 * Frame, 5 * Frame, 6 * Frame], [true, false, false, false, false, false, true] },
        { 30, [0, Frame, 2 * Frame, 3 * Frame], [true, false, true, false] },
        // A frame a little early on the beat is drawn rather than put off by a whole frame; one well before it is not.
        { 15, [0, 0.064, 0.070, 0.120], [true, true, false, false] },
        { 15, [0, 0.062, 0.067], [true, false, true] },
        // A long frame does not owe draws: the next interval counts from the last draw.
        { 15, [0, 0.5, 0.52, 0.567], [true, true, false, true] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Under_a_limit_a_frame_is_drawn_once_its_interval_since_the_last_draw_has_passed(int? limit, double[] times, bool[] drawn)
    {
        var rate = new DrawRate();
        using var lease = limit is { } n ? rate.Limit(n) : null;

        Assert.Equal(drawn, times.Select(rate.IsDue).ToArray());
    }

    [Fact]
    public void Limits_held_together_give_the_lowest_rate_and_the_first_frame_after_the_last_is_released_is_drawn()
    {
        var rate = new DrawRate();
        var slow = rate.Limit(10);
        var fast = rate.Limit(30);
        Assert.Equal(10, rate.DrawsPerSecond);
        Assert.True(rate.IsDue(0));

        slow.Dispose();
        Assert.Equal(30, rate.DrawsPerSecond);
        Assert.False(rate.IsDue(Frame));
        fast.Dispose();
        fast.Dispose();
        Assert.Null(rate.DrawsPerSecond);
        Assert.True(rate.IsDue(Frame));
        Assert.True(rate.IsDue(Frame + 0.001));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_rate_of_no_draws_is_refused(int drawsPerSecond) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new DrawRate().Limit(drawsPerSecond));

    [Fact]
    public void A_frame_calls_the_hosts_drawing_only_when_the_rate_finds_it_due()
    {
        using var engine = new TestEngine();
        var draws = 0;
        void Draw() => draws++;

        using (engine.Engine.DrawRate.Limit(15))
            for (var i = 0; i < 60; i++) engine.Engine.RunFrame((float)Frame, Draw);
        Assert.Equal(15, draws);

        for (var i = 0; i < 10; i++) engine.Engine.RunFrame((float)Frame, Draw);
        Assert.Equal(25, draws);
    }
}
