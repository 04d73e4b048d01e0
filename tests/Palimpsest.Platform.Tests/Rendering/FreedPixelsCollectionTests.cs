using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.Tests.Rendering;

public class FreedPixelsCollectionTests
{
    [Fact]
    public void It_collects_once_after_the_quiet_frames_that_follow_enough_released_pixels()
    {
        var freed = new FreedPixelsCollection(thresholdBytes: 100, quietFrames: 3);
        freed.Released(60);
        Assert.False(freed.ShouldCollect(uploadedThisFrame: true));
        freed.Released(60);
        Assert.False(freed.ShouldCollect(uploadedThisFrame: true));

        Assert.Equal([false, false, true, false, false], Enumerable.Range(0, 5).Select(_ => freed.ShouldCollect(false)));
        Assert.Equal(0, freed.ReleasedBytes);
    }

    [Fact]
    public void An_upload_between_pictures_starts_the_quiet_count_again()
    {
        var freed = new FreedPixelsCollection(thresholdBytes: 100, quietFrames: 3);
        freed.Released(200);
        Assert.False(freed.ShouldCollect(false));
        Assert.False(freed.ShouldCollect(false));
        Assert.False(freed.ShouldCollect(true));
        Assert.False(freed.ShouldCollect(false));
        Assert.False(freed.ShouldCollect(false));
        Assert.True(freed.ShouldCollect(false));
    }

    [Fact]
    public void Too_little_released_never_pauses_a_frame()
    {
        var freed = new FreedPixelsCollection(thresholdBytes: 100, quietFrames: 1);
        freed.Released(99);
        Assert.DoesNotContain(true, Enumerable.Range(0, 10).Select(_ => freed.ShouldCollect(false)));
    }
}
