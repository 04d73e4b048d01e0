using Palimpsest.Platform.Tracking.Cameras;
namespace Palimpsest.Platform.Tracking.Tests.Cameras;

public sealed class FramePacerTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1 / 30.0);

    [Fact]
    public void The_first_frame_comes_at_once_and_each_next_a_period_after_the_one_before()
    {
        var clock = new SteppingClock { Elapsed = TimeSpan.FromSeconds(5) };
        var pacer = new FramePacer(clock, 30);

        for (var i = 0; i < 4; i++) pacer.Wait();

        Assert.Equal([5.03333, 5.06667, 5.1], clock.Waits.Select(w => Math.Round(w.TotalSeconds, 5)));
    }

    [Fact]
    public void Time_spent_by_the_reader_counts_towards_the_next_frame()
    {
        var clock = new SteppingClock();
        var pacer = new FramePacer(clock, 30);

        pacer.Wait();
        clock.Elapsed += Frame * 0.75;
        pacer.Wait();

        Assert.Equal([Frame], clock.Waits);
        Assert.Equal(Frame, clock.Elapsed);
    }

    [Fact]
    public void A_reader_far_behind_gets_a_new_schedule_and_no_burst()
    {
        var clock = new SteppingClock();
        var pacer = new FramePacer(clock, 30);
        pacer.Wait();

        clock.Elapsed = TimeSpan.FromSeconds(2);
        pacer.Wait();
        pacer.Wait();

        Assert.Equal([TimeSpan.FromSeconds(2) + Frame], clock.Waits);
    }

    [Fact]
    public void A_reader_less_than_a_period_late_keeps_the_schedule()
    {
        var clock = new SteppingClock();
        var pacer = new FramePacer(clock, 30);
        pacer.Wait();

        clock.Elapsed = Frame * 1.5;
        pacer.Wait();
        pacer.Wait();

        Assert.Equal([Frame, Frame * 2], clock.Waits);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-30)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_rate_that_is_no_rate_is_refused(double fps) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(new SteppingClock(), fps));
}
