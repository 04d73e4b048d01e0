using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>A recorded video played at its own frame rate, from the start again when it ends.</summary>
public sealed class VideoFileSource : ICameraSource
{
    /// <summary>The rate used when the file does not tell one.</summary>
    public const double FallbackFramesPerSecond = 30;

    private readonly VideoCapture capture;
    private readonly FramePacer pacer;

    /// <summary>Opens the video, or throws <see cref="CameraUnavailableException"/> when it is missing or cannot be decoded.</summary>
    public VideoFileSource(string path, ISourceClock? clock = null)
    {
        if (!File.Exists(path)) throw new CameraUnavailableException($"the video {path} does not exist");
        Path = path;
        capture = new VideoCapture(path);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            throw new CameraUnavailableException($"the video {path} could not be opened: it is no video, or no decoder reads it");
        }
        var fps = capture.Fps;
        FramesPerSecond = fps is > 0 and <= 1000 ? fps : FallbackFramesPerSecond;
        pacer = new FramePacer(clock ?? new StopwatchSourceClock(), FramesPerSecond);
    }

    public string Path { get; }

    public double FramesPerSecond { get; }

    public string Description => $"video {Path}";

    public float VerticalFieldOfView => CameraSources.AssumedVerticalFieldOfView;

    public bool Read(Mat frame)
    {
        if (!ReadOne(frame))
        {
            capture.Set(VideoCaptureProperties.PosFrames, 0);
            if (!ReadOne(frame)) return false;
        }
        pacer.Wait();
        return true;
    }

    private bool ReadOne(Mat frame) => capture.Read(frame) && !frame.Empty();

    public void Dispose() => capture.Dispose();
}
