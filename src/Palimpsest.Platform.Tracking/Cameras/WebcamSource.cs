using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>A webcam through OpenCV's capture (V4L2 on Linux), paced by its own sensor.</summary>
public sealed class WebcamSource : ICameraSource
{
    private readonly VideoCapture capture;

    /// <summary>Opens webcam <paramref name="index"/>, or throws <see cref="CameraUnavailableException"/> saying why not.</summary>
    public WebcamSource(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        Index = index;
        var api = OperatingSystem.IsLinux() ? VideoCaptureAPIs.V4L2 : VideoCaptureAPIs.ANY;
        capture = new VideoCapture(index, api);
        if (capture.IsOpened()) return;
        capture.Dispose();
        throw new CameraUnavailableException(WhyNotOpened(index));
    }

    public int Index { get; }

    public string Description => $"webcam {Index}";

    public float VerticalFieldOfView => CameraSources.AssumedVerticalFieldOfView;

    public bool Read(Mat frame) => capture.Read(frame) && !frame.Empty();

    public void Dispose() => capture.Dispose();

    private static string WhyNotOpened(int index)
    {
        if (!OperatingSystem.IsLinux()) return $"webcam {index} could not be opened: there is none, or access to it is refused";
        var device = $"/dev/video{index}";
        if (!File.Exists(device)) return $"no webcam {index}: {device} does not exist";
        try
        {
            using var handle = File.OpenHandle(device, FileMode.Open, FileAccess.ReadWrite);
        }
        catch (UnauthorizedAccessException)
        {
            return $"webcam {index} ({device}) refuses access: the user may need to be in its group (often \"video\")";
        }
        catch (IOException e)
        {
            return $"webcam {index} ({device}) could not be opened: {e.Message}";
        }
        return $"webcam {index} ({device}) could not be opened: it is busy, or no capture device";
    }
}
