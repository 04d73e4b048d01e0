using System.Runtime.InteropServices;
using OpenCvSharp;
using Palimpsest.Platform.Devices;

namespace Palimpsest.Platform.Tracking;

/// <summary>The desktop AR backend: reads a camera source and tracks the database's targets on a worker thread; the main
/// thread takes the latest finished frame.</summary>
public sealed class TrackingBackend : IArBackend
{
    private readonly Func<ICameraSource> openSource;
    private readonly TargetDatabase targets;
    private readonly TrackerSettings settings;
    private readonly Lock gate = new();
    private ICameraSource? source;
    private Thread? worker;
    private ArFrame? latest;
    private volatile bool stopping;
    private volatile ArBackendState state = ArBackendState.Starting;
    private volatile string? failure;

    /// <param name="openSource">Opens the camera; called on <see cref="Start"/>. It throws, or its source's first read fails,
    /// when there is no camera: the backend then fails without tracking anything.</param>
    public TrackingBackend(Func<ICameraSource> openSource, TargetDatabase targets, TrackerSettings? settings = null)
    {
        this.openSource = openSource;
        this.targets = targets;
        this.settings = settings ?? new TrackerSettings();
    }

    public ArBackendState State => state;
    public string? Failure => failure;

    public void Start()
    {
        if (worker is not null || state == ArBackendState.Failed) return;
        try
        {
            source = openSource();
        }
        catch (Exception e)
        {
            Fail("the camera could not be opened: " + e.Message);
            return;
        }
        worker = new Thread(Run) { IsBackground = true, Name = "AR tracker" };
        worker.Start();
    }

    public ArFrame? TakeLatest()
    {
        lock (gate)
        {
            var frame = latest;
            latest = null;
            return frame;
        }
    }

    public void Look(float yawDegrees, float pitchDegrees) => source?.Look(yawDegrees, pitchDegrees);

    /// <summary>Stops the worker after the frame it is on and waits for it; the worker closes the source as it ends.</summary>
    public void Dispose()
    {
        stopping = true;
        worker?.Join();
        worker = null;
    }

    private void Run()
    {
        var camera = source!;
        try
        {
            using var frame = new Mat();
            if (!Read(camera, frame))
            {
                Fail($"the camera gave no picture ({camera.Description})");
                return;
            }
            using var tracker = new ImageTargetTracker(targets, settings);
            using var rgba = new Mat();
            long number = 0;
            do
            {
                var found = tracker.Track(frame, camera.VerticalFieldOfView);
                Cv2.CvtColor(frame, rgba, ColorConversionCodes.BGR2RGBA);
                var pixels = new byte[frame.Width * frame.Height * 4];
                Marshal.Copy(rgba.Data, pixels, 0, pixels.Length);
                var finished = new ArFrame(++number, frame.Width, frame.Height, pixels, camera.VerticalFieldOfView, found);
                lock (gate) latest = finished;
                state = ArBackendState.Running;
            }
            while (!stopping && Read(camera, frame));
            if (!stopping) Fail($"the camera stopped giving pictures ({camera.Description})");
        }
        catch (Exception e)
        {
            Fail("the tracker stopped: " + e.Message);
        }
        finally
        {
            camera.Dispose();
        }
    }

    /// <summary>The longest side of a frame that is tracked and shown: a webcam's 1080p passes whole, while a recorded frame of
    /// 10,000 × 10,000 is shrunk to it, so that neither the tracker nor the picture handed on takes hundreds of megabytes.</summary>
    public const int MaxFrameSide = 1920;

    private static bool Read(ICameraSource camera, Mat frame)
    {
        if (!camera.Read(frame) || frame.Empty() || frame.Type() != MatType.CV_8UC3) return false;
        var longest = Math.Max(frame.Width, frame.Height);
        if (longest > MaxFrameSide)
        {
            var scale = (double)MaxFrameSide / longest;
            var size = new Size(Math.Max(1, (int)Math.Round(frame.Width * scale)), Math.Max(1, (int)Math.Round(frame.Height * scale)));
            Cv2.Resize(frame, frame, size, interpolation: InterpolationFlags.Area);
        }
        return true;
    }

    private void Fail(string reason)
    {
        failure = reason;
        state = ArBackendState.Failed;
    }
}
