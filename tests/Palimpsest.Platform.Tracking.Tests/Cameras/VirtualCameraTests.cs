using System.Numerics;
using OpenCvSharp;
using Palimpsest.Platform.Tracking.Cameras;

namespace Palimpsest.Platform.Tracking.Tests.Cameras;

public sealed class VirtualCameraTests
{
    private static readonly string Posters = TestPictures.Folder("A", "B", "C", "D", "E", "F");
    private static readonly string NoPosters = Directory.CreateTempSubdirectory("no-posters-").FullName;
    private static readonly VirtualSquare Square = TourTargetSetup.Square(Posters);

    private static Mat Render(VirtualCamera camera, ViewAngles view, long number = 0)
    {
        var frame = new Mat();
        camera.Render(frame, view, number);
        return frame;
    }

    // Where the posters are, from pixels alone: what differs from the same frame of a square without posters.
    private static Mat PosterMask(ViewAngles view)
    {
        using var with = new VirtualCamera(Square);
        using var without = new VirtualCamera(TourTargetSetup.Square(NoPosters));
        using var a = Render(with, view);
        using var b = Render(without, view);
        using var difference = new Mat();
        Cv2.Absdiff(a, b, difference);
        using var grey = difference.CvtColor(ColorConversionCodes.BGR2GRAY);
        return grey.Threshold(12, 255, ThresholdTypes.Binary);
    }

    private static Point2d Centroid(Mat mask)
    {
        var m = mask.Moments(binaryImage: true);
        Assert.True(m.M00 > 1000, "no poster in view");
        return new Point2d(m.M10 / m.M00, m.M01 / m.M00);
    }

    private static double Focal => VirtualCamera.DefaultHeight / 2.0 / Math.Tan(VirtualCamera.FieldOfView * Math.PI / 360);

    [Fact]
    public void Frames_are_ordinary_bgr_pictures_of_the_asked_size()
    {
        using var camera = new VirtualCamera(Square, 320, 240, new SteppingClock());
        using var frame = new Mat();

        Assert.True(camera.Read(frame));

        Assert.Equal((240, 320, MatType.CV_8UC3), (frame.Rows, frame.Cols, frame.Type()));
        Assert.Equal(VirtualCamera.FieldOfView, camera.VerticalFieldOfView);
    }

    [Fact]
    public void The_same_view_and_frame_number_give_the_same_pixels_and_the_grain_changes_between_frames()
    {
        using var one = new VirtualCamera(Square);
        using var other = new VirtualCamera(Square);
        var view = Square.Facing("B");

        using var a = Render(one, view, 7);
        using var b = Render(other, view, 7);
        using var next = Render(one, view, 8);

        Assert.Equal(0, Cv2.Norm(a, b, NormTypes.INF));
        var change = Cv2.Norm(a, next, NormTypes.L1) / (a.Total() * 3);
        Assert.InRange(change, 0.5, 6);
    }

    [Fact]
    public void Turning_right_moves_the_poster_left_and_turning_up_moves_it_down()
    {
        var facing = Square.Facing("C");
        using var straight = PosterMask(facing);
        using var right = PosterMask(facing with { Yaw = facing.Yaw + 5 });
        using var up = PosterMask(facing with { Pitch = facing.Pitch + 5 });

        var shift = Focal * Math.Tan(5 * Math.PI / 180);
        var centre = Centroid(straight);
        Assert.Equal(VirtualCamera.DefaultWidth / 2.0, centre.X, 1.5);
        Assert.Equal(-shift, Centroid(right).X - centre.X, 2.5);
        Assert.Equal(0, Centroid(right).Y - centre.Y, 2.5);
        Assert.Equal(shift, Centroid(up).Y - centre.Y, 2.5);
    }

    [Fact]
    public void Look_turns_the_view_from_where_it_is_and_the_next_frame_shows_it()
    {
        using var camera = new VirtualCamera(Square, clock: new SteppingClock());
        camera.LookAt(Square.Facing("C"));

        camera.Look(3, -1);
        camera.Look(2, 1.5f);
        using var frame = new Mat();
        camera.Read(frame);

        var expected = Square.Facing("C") with { Yaw = 95, Pitch = Square.Facing("C").Pitch + 0.5f };
        Assert.Equal(expected, camera.View);
        using var rendered = Render(camera, expected);
        Assert.Equal(0, Cv2.Norm(frame, rendered, NormTypes.INF));
    }

    [Fact]
    public void Successive_reads_are_the_numbered_frames_of_the_current_view()
    {
        using var camera = new VirtualCamera(Square, clock: new SteppingClock());
        var view = Square.Facing("E");
        camera.LookAt(view);
        using var frame = new Mat();

        for (var n = 0; n < 5; n++)
        {
            Assert.True(camera.Read(frame));
            using var expected = Render(camera, view, n);
            Assert.Equal(0, Cv2.Norm(frame, expected, NormTypes.INF));
        }
    }

    [Fact]
    public void A_recording_needs_the_picture_of_its_group()
    {
        var e = Assert.Throws<ArgumentException>(() => VirtualRecording.Write(Directory.CreateTempSubdirectory().FullName, TourTargetSetup.Square(TestPictures.Folder("A")), "C"));

        Assert.StartsWith("has no picture C.png", e.Message[(e.Message.IndexOf(' ') + 1)..]);
        Assert.Throws<ArgumentException>(() => Square.Facing("G"));
    }

    [Theory]
    [InlineData(0, 0, -370, 0, 350, 0)]
    [InlineData(350, 0, 20, 0, 10, 0)]
    [InlineData(0, 70, 0, 30, 0, VirtualCamera.MaxPitch)]
    [InlineData(0, -70, 0, -30, 0, -VirtualCamera.MaxPitch)]
    [InlineData(10, 5, float.NaN, 1, 10, 5)]
    [InlineData(10, 5, 1, float.PositiveInfinity, 10, 5)]
    public void Yaw_goes_round_and_pitch_stops_short_of_straight_up_or_down(float yaw, float pitch, float dYaw, float dPitch, float toYaw, float toPitch)
    {
        using var camera = new VirtualCamera(TourTargetSetup.Square(NoPosters));
        camera.LookAt(new ViewAngles(yaw, pitch));

        camera.Look(dYaw, dPitch);

        // yaw stays in [0, 360), so that the same view always reads the same
        Approx.Equal(toYaw, camera.View.Yaw, 1e-3f);
        Approx.Equal(toPitch, camera.View.Pitch);
    }

    [Fact]
    public void A_poster_faced_square_on_is_as_wide_as_the_field_of_view_makes_it()
    {
        var facing = Square.Facing("C") with { Pitch = 0 };
        using var mask = PosterMask(facing);
        var bounds = Cv2.BoundingRect(mask);

        // the slight blur of the lens widens the outline by about a pixel on each side
        var width = Focal * VirtualSquare.PosterWidth / VirtualSquare.HalfSize;
        Assert.Equal(width + 2, bounds.Width, 1.5);
        Assert.Equal(width * 0.75 + 2, bounds.Height, 1.5);
    }

    [Fact]
    public void A_frame_looking_at_C_shows_the_C_picture_where_its_corners_project()
    {
        using var camera = new VirtualCamera(Square);
        var view = Square.Facing("C") with { Yaw = Square.Facing("C").Yaw - 4 };
        using var frame = Render(camera, view);
        var corners = camera.PosterCorners("C", view)!;

        Assert.InRange(PictureDifference("C", frame, corners), 0, 14);
        Assert.True(PictureDifference("D", frame, corners) > 40, "the C poster looks like another picture");
        var shifted = corners.Select(c => c + new Vector2(12, 0)).ToArray();
        Assert.True(PictureDifference("C", frame, shifted) > 30, "the poster is not where its corners project");
    }

    [Theory]
    [InlineData("A")]
    [InlineData("B")]
    [InlineData("C")]
    [InlineData("D")]
    [InlineData("E")]
    [InlineData("F")]
    public void Each_poster_hangs_flat_on_a_facade_and_faced_reads_upright_in_the_middle(string group)
    {
        var corners = Square.Place(group).Corners(0.75f);
        // on one façade's plane, inside its ends, off the ground
        var onX = corners.All(c => MathF.Abs(MathF.Abs(c.X) - VirtualSquare.HalfSize) < 1e-3f);
        var onZ = corners.All(c => MathF.Abs(MathF.Abs(c.Z) - VirtualSquare.HalfSize) < 1e-3f);
        Assert.True(onX ^ onZ, $"poster {group} is not flat on one façade");
        Assert.All(corners, c => Assert.True(MathF.Abs(onX ? c.Z : c.X) < VirtualSquare.HalfSize && c.Y > 0));

        using var camera = new VirtualCamera(Square);
        var seen = camera.PosterCorners(group, Square.Facing(group))!;
        var (tl, tr, br, bl) = (seen[0], seen[1], seen[2], seen[3]);
        Assert.True(tl.X < tr.X && bl.X < br.X && tl.Y < bl.Y && tr.Y < br.Y, $"poster {group} is not upright and unmirrored");
        // the poster's centre is where the diagonals of its picture cross, whatever the perspective
        var d1 = br - tl;
        var d2 = bl - tr;
        var t = ((tr.X - tl.X) * d2.Y - (tr.Y - tl.Y) * d2.X) / (d1.X * d2.Y - d1.Y * d2.X);
        var centre = tl + d1 * t;
        Assert.Equal(VirtualCamera.DefaultWidth / 2f, centre.X, 0.5f);
        Assert.Equal(VirtualCamera.DefaultHeight / 2f, centre.Y, 0.5f);
    }

    [Fact]
    public void Posters_that_are_not_in_the_folder_are_not_hung()
    {
        using var camera = new VirtualCamera(TourTargetSetup.Square(TestPictures.Folder("C")));

        Assert.Equal(["C"], camera.Posters);
        Assert.Null(camera.PosterCorners("A", Square.Facing("A")));
        Assert.NotNull(camera.PosterCorners("C", Square.Facing("C")));
    }

    [Fact]
    public void A_poster_behind_the_viewer_has_no_corners_on_screen()
    {
        using var camera = new VirtualCamera(Square);

        Assert.Null(camera.PosterCorners("C", Square.Facing("F")));
    }

    [Fact]
    public void A_recorded_sequence_of_C_plays_back_with_C_in_every_frame()
    {
        var outDir = Directory.CreateTempSubdirectory("recording-").FullName;

        var files = VirtualRecording.Write(outDir, Square, "C", frames: 6);

        Assert.Equal(["0000.png", "0001.png", "0002.png", "0003.png", "0004.png", "0005.png"], files.Select(Path.GetFileName));
        using var playback = new FrameFolderSource(outDir, new SteppingClock());
        using var camera = new VirtualCamera(Square);
        using var frame = new Mat();
        for (var n = 0; n < 6; n++)
        {
            Assert.True(playback.Read(frame));
            var view = VirtualRecording.SwayedView(Square.Facing("C"), 2 * MathF.PI * n / 6);
            Assert.InRange(PictureDifference("C", frame, camera.PosterCorners("C", view)!), 0, 14);
        }
    }

    // The mean difference, in 8-bit levels, between a group's picture and what the frame shows inside the given corners,
    // both brought to a small common size.
    private static double PictureDifference(string group, Mat frame, Vector2[] corners)
    {
        const int w = 120, h = 90;
        Point2f[] to = [new(0, 0), new(w, 0), new(w, h), new(0, h)];
        using var unwarp = Cv2.GetPerspectiveTransform(corners.Select(c => new Point2f(c.X, c.Y)).ToArray(), to);
        using var seen = new Mat();
        Cv2.WarpPerspective(frame, seen, unwarp, new Size(w, h), InterpolationFlags.Linear);
        using var picture = TestPictures.Draw(group);
        using var small = picture.Resize(new Size(w, h), interpolation: InterpolationFlags.Area);
        // leave out the rim, where a pixel of placement error mixes in the façade behind
        var inner = new Rect(4, 4, w - 8, h - 8);
        using var difference = new Mat();
        Cv2.Absdiff(new Mat(seen, inner), new Mat(small, inner), difference);
        var mean = Cv2.Mean(difference);
        return (mean.Val0 + mean.Val1 + mean.Val2) / 3;
    }
}
