using OpenCvSharp;
using Palimpsest.Platform.Tracking.Cameras;

namespace Palimpsest.Platform.Tracking.Tests.Cameras;

public sealed class FrameFolderSourceTests
{
    // Each frame is a flat grey whose level names it, so a frame read back says which file it came from.
    private static string FolderOf(params string[] names)
    {
        var folder = Directory.CreateTempSubdirectory("frames-").FullName;
        for (var i = 0; i < names.Length; i++)
        {
            using var frame = new Mat(24, 32, MatType.CV_8UC3, Scalar.All(Level(names[i])));
            Cv2.ImWrite(Path.Combine(folder, names[i]), frame);
        }
        return folder;
    }

    private static int Level(string name) => 10 * (name[0] - 'a' + 1);

    private static List<int> ReadLevels(ICameraSource source, int count)
    {
        var levels = new List<int>();
        using var frame = new Mat();
        for (var i = 0; i < count; i++)
        {
            Assert.True(source.Read(frame));
            Assert.Equal(MatType.CV_8UC3, frame.Type());
            levels.Add((int)Math.Round(frame.Mean().Val0));
        }
        return levels;
    }

    [Fact]
    public void Frames_play_in_name_order_and_round_again()
    {
        var folder = FolderOf("c.png", "a.png", "b.JPG", "d.jpeg");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a frame");

        using var source = new FrameFolderSource(folder, new SteppingClock());

        Assert.Equal([10, 20, 30, 40, 10, 20, 30, 40, 10], ReadLevels(source, 9));
    }

    [Fact]
    public void Frames_come_thirty_a_second()
    {
        var clock = new SteppingClock();
        using var source = new FrameFolderSource(FolderOf("a.png", "b.png"), clock);

        ReadLevels(source, 4);

        Assert.Equal([1, 2, 3], clock.Waits.Select(w => (int)Math.Round(w.TotalSeconds * 30)));
    }

    [Fact]
    public void A_file_that_does_not_decode_is_passed_over()
    {
        var folder = FolderOf("a.png", "c.png");
        File.WriteAllBytes(Path.Combine(folder, "b.png"), [1, 2, 3]);

        using var source = new FrameFolderSource(folder, new SteppingClock());

        Assert.Equal([10, 30, 10], ReadLevels(source, 3));
    }

    // 24592 x 54624, as the fuzzer found it, is over the decoder's billion pixels and it throws; 16385 x 8192 is under it, and
    // the decoder took 400 MB for a file of a few hundred bytes
    [Theory]
    [InlineData(24592, 54624)]
    [InlineData(16385, 8192)]
    public void A_file_whose_header_claims_more_pixels_than_a_picture_may_have_is_passed_over(int width, int height)
    {
        var folder = FolderOf("a.png", "c.png");
        using var small = new Mat(8, 8, MatType.CV_8UC3, Scalar.All(99));
        var jpeg = small.ImEncode(".jpg");
        // the frame header (SOF0) holds the height, then the width, as big-endian 16-bit numbers
        var sof = Enumerable.Range(2, jpeg.Length - 10).First(i => jpeg[i] == 0xFF && jpeg[i + 1] == 0xC0);
        jpeg[sof + 5] = (byte)(height >> 8);
        jpeg[sof + 6] = (byte)height;
        jpeg[sof + 7] = (byte)(width >> 8);
        jpeg[sof + 8] = (byte)width;
        File.WriteAllBytes(Path.Combine(folder, "b.jpg"), jpeg);

        using var source = new FrameFolderSource(folder, new SteppingClock());

        Assert.Equal([10, 30, 10], ReadLevels(source, 3));
    }

    [Fact]
    public void A_folder_where_nothing_decodes_ends_the_stream()
    {
        var folder = Directory.CreateTempSubdirectory("frames-").FullName;
        File.WriteAllBytes(Path.Combine(folder, "a.png"), [1, 2, 3]);
        using var source = new FrameFolderSource(folder, new SteppingClock());
        using var frame = new Mat();

        Assert.False(source.Read(frame));
    }

    [Fact]
    public void An_empty_folder_cannot_be_opened()
    {
        var folder = Directory.CreateTempSubdirectory("frames-").FullName;
        File.WriteAllText(Path.Combine(folder, "readme.txt"), "no frames");

        var e = Assert.Throws<CameraUnavailableException>(() => new FrameFolderSource(folder));

        Assert.Equal($"the frame folder {folder} holds no PNG or JPEG file", e.Message);
    }

    [Fact]
    public void A_missing_folder_cannot_be_opened()
    {
        var folder = Path.Combine(Path.GetTempPath(), "no-frames-" + Guid.NewGuid());

        var e = Assert.Throws<CameraUnavailableException>(() => new FrameFolderSource(folder));

        Assert.StartsWith($"the frame folder {folder} cannot be read: ", e.Message);
    }
}
