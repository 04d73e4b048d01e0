using Palimpsest.Platform.Tracking.Cameras;
namespace Palimpsest.Platform.Tracking.Tests.Cameras;

public sealed class CameraChoiceTests
{
    public static TheoryData<string, CameraKind, int, string?> Accepted => new()
    {
        { "auto", CameraKind.Auto, 0, null },
        { "virtual", CameraKind.Virtual, 0, null },
        { "webcam", CameraKind.Webcam, 0, null },
        { "webcam:0", CameraKind.Webcam, 0, null },
        { "webcam:12", CameraKind.Webcam, 12, null },
        { "Webcam:2", CameraKind.Webcam, 2, null },
        { "file:/tmp/frames", CameraKind.File, 0, "/tmp/frames" },
        { "file:C:/videos/a.avi", CameraKind.File, 0, "C:/videos/a.avi" },
        { "file:relative dir", CameraKind.File, 0, "relative dir" },
    };

    [Theory, MemberData(nameof(Accepted))]
    public void Accepted_forms_read_as_their_camera(string text, CameraKind kind, int index, string? path) =>
        Assert.Equal(new CameraChoice(kind, index, path), CameraChoice.Parse(text));

    [Theory]
    [InlineData("", "a camera is auto, webcam[:N], file:PATH or virtual, not \"\"")]
    [InlineData("phone", "not \"phone\"")]
    [InlineData("auto:1", "not \"auto:1\"")]
    [InlineData("virtual:", "not \"virtual:\"")]
    [InlineData("webcam:", "webcam:N takes a device number")]
    [InlineData("webcam:-1", "not \"-1\"")]
    [InlineData("webcam:one", "not \"one\"")]
    [InlineData("webcam: 1", "not \" 1\"")]
    [InlineData("file:", "file:PATH takes the path")]
    [InlineData("file", "file:PATH takes the path")]
    public void Other_text_is_refused_with_what_is_wrong(string text, string reason)
    {
        Assert.Null(CameraChoice.TryParse(text, out var error));
        Assert.Contains(reason, error);
        Assert.Equal(error, Assert.Throws<FormatException>(() => CameraSources.Open(text, TourTargetSetup.Square("unused"))).Message);
    }

    [Fact]
    public void A_file_camera_on_a_missing_path_says_so()
    {
        var missing = Path.Combine(Path.GetTempPath(), "no-such-recording-" + Guid.NewGuid());

        var e = Assert.Throws<CameraUnavailableException>(() => CameraSources.Open("file:" + missing, TourTargetSetup.Square("unused")));

        Assert.Equal($"{missing} is neither a video nor a folder of frames: it does not exist", e.Message);
    }

    [Fact]
    public void The_virtual_camera_asked_for_says_just_what_it_is()
    {
        using var camera = CameraSources.Open("virtual", TourTargetSetup.Square(TestPictures.Folder("B")));

        Assert.Equal("virtual square", Assert.IsType<VirtualCamera>(camera).Description);
        Assert.Equal(["B"], ((VirtualCamera)camera).Posters);
    }

    [Fact]
    public void A_file_camera_plays_a_folder_or_a_video_by_what_the_path_is()
    {
        var folder = Directory.CreateTempSubdirectory("frames-").FullName;
        using (var picture = TestPictures.Draw("A")) OpenCvSharp.Cv2.ImWrite(Path.Combine(folder, "0.png"), picture);
        var video = VideoFileSourceTests.WriteVideo(3, 10);

        using var fromFolder = CameraSources.Open("file:" + folder, TourTargetSetup.Square("unused"));
        using var fromVideo = CameraSources.Open("file:" + video, TourTargetSetup.Square("unused"));

        Assert.IsType<FrameFolderSource>(fromFolder);
        Assert.IsType<VideoFileSource>(fromVideo);
    }
}
