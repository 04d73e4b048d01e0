using OpenCvSharp;
using Palimpsest.Platform.Devices;

namespace Palimpsest.Platform.Tracking.Tests;

public sealed class TrackingBackendTests(TargetsFixture targets) : IClassFixture<TargetsFixture>
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private Mat FrameWithC(out Point2f[] truth) =>
        SyntheticFrames.Shot(targets.Pictures[2], new SyntheticView(15, 5, 0, 0.25), new Size(640, 480), 8, Spoiler.None, out truth);

    private static ArFrame NextFrame(TrackingBackend backend, Func<ArFrame, bool>? wanted = null)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (backend.TakeLatest() is { } frame && (wanted is null || wanted(frame))) return frame;
            Assert.NotEqual(ArBackendState.Failed, backend.State);
            Thread.Sleep(5);
        }
        throw new TimeoutException("no frame was finished");
    }

    [Fact]
    public void The_latest_frame_carries_the_picture_in_rgba_the_field_of_view_and_the_target_in_it()
    {
        using var frame = FrameWithC(out var truth);
        var source = new FrameListSource([frame]);
        using var backend = new TrackingBackend(() => source, targets.Database);

        backend.Start();
        var taken = NextFrame(backend, f => f.Targets.Count > 0);

        Assert.Equal(ArBackendState.Running, backend.State);
        Assert.Equal((640, 480, 640 * 480 * 4), (taken.Width, taken.Height, taken.Rgba.Length));
        var bgr = frame.At<Vec3b>(100, 200);
        var at = (100 * 640 + 200) * 4;
        Assert.Equal([bgr.Item2, bgr.Item1, bgr.Item0, (byte)255], taken.Rgba[at..(at + 4)]);
        Assert.Equal(SyntheticView.FieldOfView, taken.VerticalFieldOfView);
        var target = Assert.Single(taken.Targets);
        Assert.Equal("Cible Place C", target.Name);
        Assert.InRange(SyntheticFrames.CornerError(truth, target.Corners), 0, DetectionTests.CornerTolerance);
    }

    [Theory]
    [InlineData(4000, 3000, 1920, 1440)]
    [InlineData(1200, 6000, 384, 1920)]
    [InlineData(1920, 1080, 1920, 1080)]
    public void A_frame_larger_than_the_limit_is_tracked_and_shown_shrunk_to_it(int width, int height, int shownWidth, int shownHeight)
    {
        using var frame = new Mat(height, width, MatType.CV_8UC3, new Scalar(40, 90, 160));
        var source = new FrameListSource([frame]);
        using var backend = new TrackingBackend(() => source, targets.Database);

        backend.Start();
        var taken = NextFrame(backend);

        Assert.Equal((shownWidth, shownHeight, shownWidth * shownHeight * 4), (taken.Width, taken.Height, taken.Rgba.Length));
        Assert.Equal([(byte)160, (byte)90, (byte)40, (byte)255], taken.Rgba[..4]);
    }

    [Fact]
    public void A_frame_is_handed_over_once_and_the_next_one_only_when_it_is_finished()
    {
        using var frame = FrameWithC(out _);
        var source = new FrameListSource([frame]);
        source.Hold();
        source.Release();
        using var backend = new TrackingBackend(() => source, targets.Database);
        backend.Start();

        var first = NextFrame(backend);
        var again = backend.TakeLatest();
        source.Release(3);
        var later = NextFrame(backend);

        Assert.Equal(1, first.Number);
        Assert.Null(again);
        Assert.InRange(later.Number, 2, 4);
    }

    [Fact]
    public void A_camera_that_cannot_open_fails_the_backend_with_its_reason_and_nothing_is_tracked()
    {
        using var backend = new TrackingBackend(() => throw new InvalidOperationException("no webcam at /dev/video0"), targets.Database);

        backend.Start();

        Assert.Equal(ArBackendState.Failed, backend.State);
        Assert.Contains("no webcam at /dev/video0", backend.Failure);
        Assert.Null(backend.TakeLatest());
    }

    [Fact]
    public void A_camera_whose_first_read_fails_fails_the_backend_and_is_closed()
    {
        var source = new FrameListSource([], loop: false);
        using var backend = new TrackingBackend(() => source, targets.Database);

        backend.Start();
        var deadline = DateTime.UtcNow + Patience;
        while (backend.State == ArBackendState.Starting && DateTime.UtcNow < deadline) Thread.Sleep(5);

        Assert.Equal(ArBackendState.Failed, backend.State);
        Assert.Contains("frames in memory", backend.Failure);
        Assert.Null(backend.TakeLatest());
        Assert.True(source.Disposed);
    }

    [Fact]
    public void Disposing_stops_the_worker_and_closes_the_camera_before_it_returns()
    {
        using var frame = FrameWithC(out _);
        var source = new FrameListSource([frame]);
        var backend = new TrackingBackend(() => source, targets.Database);
        backend.Start();
        NextFrame(backend);

        backend.Dispose();
        var reads = source.Reads;

        Assert.True(source.Disposed);
        Assert.Equal(0, source.ReadsAfterDispose);
        Assert.Equal(reads, source.Reads);
    }

    [Fact]
    public void A_second_start_opens_no_second_camera()
    {
        using var frame = FrameWithC(out _);
        var opened = 0;
        using var backend = new TrackingBackend(() =>
        {
            opened++;
            return new FrameListSource([frame]);
        }, targets.Database);

        backend.Start();
        backend.Start();
        NextFrame(backend);

        Assert.Equal(1, opened);
    }

    [Fact]
    public void A_camera_that_gives_grey_pictures_fails_the_backend_instead_of_being_tracked()
    {
        using var grey = new Mat(new Size(64, 48), MatType.CV_8UC1, Scalar.All(128));
        var source = new FrameListSource([grey]);
        using var backend = new TrackingBackend(() => source, targets.Database);

        backend.Start();
        var deadline = DateTime.UtcNow + Patience;
        while (backend.State == ArBackendState.Starting && DateTime.UtcNow < deadline) Thread.Sleep(5);

        Assert.Equal(ArBackendState.Failed, backend.State);
        Assert.Contains("gave no picture", backend.Failure);
        Assert.Null(backend.TakeLatest());
    }

    [Fact]
    public void A_camera_that_runs_dry_fails_the_backend_after_its_last_frame_with_the_reason()
    {
        using var frame = FrameWithC(out _);
        var source = new FrameListSource([frame, frame], loop: false);
        using var backend = new TrackingBackend(() => source, targets.Database);

        backend.Start();
        var deadline = DateTime.UtcNow + Patience;
        while (backend.State != ArBackendState.Failed && DateTime.UtcNow < deadline) Thread.Sleep(5);
        var last = backend.TakeLatest();

        Assert.Equal(ArBackendState.Failed, backend.State);
        Assert.Contains("stopped", backend.Failure);
        Assert.Equal(2, last?.Number);
        Assert.True(source.Disposed);
    }
}
