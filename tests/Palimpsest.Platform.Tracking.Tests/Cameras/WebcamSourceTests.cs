using Palimpsest.Platform.Tracking.Cameras;
namespace Palimpsest.Platform.Tracking.Tests.Cameras;

public sealed class WebcamSourceTests
{
    // No capture device has this number here or on the build machines, so opening it goes through the real capture and fails.
    private const int Absent = 63;

    [Fact]
    public void A_webcam_that_is_not_there_fails_to_open_saying_so()
    {
        var e = Assert.Throws<CameraUnavailableException>(() => CameraSources.Open("webcam:" + Absent, TourTargetSetup.Square("unused")));

        Assert.Equal($"no webcam {Absent}: /dev/video{Absent} does not exist", e.Message);
    }

    [Fact]
    public void A_negative_device_number_is_refused_before_anything_opens() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new WebcamSource(-1));

    [Fact]
    public void Auto_falls_back_on_the_virtual_square_and_tells_why()
    {
        Assert.False(File.Exists("/dev/video0"), "this test assumes a machine without a webcam");
        var posters = TestPictures.Folder("A");

        using var camera = CameraSources.Open("auto", TourTargetSetup.Square(posters));

        var square = Assert.IsType<VirtualCamera>(camera);
        Assert.Equal("virtual square (no webcam 0: /dev/video0 does not exist)", square.Description);
        Assert.Equal(["A"], square.Posters);
    }

    [Fact]
    public void Webcam_forced_does_not_fall_back()
    {
        Assert.False(File.Exists("/dev/video0"), "this test assumes a machine without a webcam");

        var e = Assert.Throws<CameraUnavailableException>(() => CameraSources.Open("webcam", TourTargetSetup.Square("unused")));

        Assert.Equal("no webcam 0: /dev/video0 does not exist", e.Message);
    }
}
