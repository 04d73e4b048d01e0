using OpenCvSharp;
using Palimpsest.Platform.Tracking.Cameras;

namespace Palimpsest.Platform.Tracking.Tests.Cameras;

public sealed class VideoFileSourceTests
{
    /// <summary>An MJPEG video whose frame i is a flat grey of level 40 (i + 1).</summary>
    public static string WriteVideo(int frames, double fps)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("video-").FullName, "clip.avi");
        using var writer = new VideoWriter(path, FourCC.MJPG, fps, new Size(64, 48));
        Assert.True(writer.IsOpened());
        for (var i = 0; i < frames; i++)
        {
            using var frame = new Mat(48, 64, MatType.CV_8UC3, Scalar.All(40 * (i + 1)));
            writer.Write(frame);
        }
        return path;
    }

    [Fact]
    public void A_video_plays_at_its_own_rate_and_starts_again_when_it_ends()
    {
        var clock = new SteppingClock();
        using var source = new VideoFileSource(WriteVideo(3, 10), clock);
        using var frame = new Mat();

        var levels = new List<int>();
        for (var i = 0; i < 7; i++)
        {
            Assert.True(source.Read(frame));
            levels.Add((int)Math.Round(frame.Mean().Val0 / 40));
        }

        Assert.Equal(10, source.FramesPerSecond, 3);
        Assert.Equal([1, 2, 3, 1, 2, 3, 1], levels);
        Assert.Equal([1, 2, 3, 4, 5, 6], clock.Waits.Select(w => (int)Math.Round(w.TotalSeconds * 10)));
    }

    [Fact]
    public void A_file_that_is_no_video_cannot_be_opened()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("video-").FullName, "notes.avi");
        File.WriteAllText(path, "not a video");

        var e = Assert.Throws<CameraUnavailableException>(() => new VideoFileSource(path));

        Assert.Equal($"the video {path} could not be opened: it is no video, or no decoder reads it", e.Message);
    }

    [Fact]
    public void A_missing_video_cannot_be_opened()
    {
        var path = Path.Combine(Path.GetTempPath(), "no-video-" + Guid.NewGuid() + ".avi");

        var e = Assert.Throws<CameraUnavailableException>(() => new VideoFileSource(path));

        Assert.Equal($"the video {path} does not exist", e.Message);
    }
}
