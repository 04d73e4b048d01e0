using OpenCvSharp;

namespace Palimpsest.Platform.Tracking;

/// <summary>Where the tracker's pictures come from: a webcam, a recorded video or folder of frames, or the virtual square.
/// Read on the tracker's worker thread; a source paces itself (a webcam by its sensor, a file by its frame rate).</summary>
public interface ICameraSource : IDisposable
{
    /// <summary>Words for the log: which camera this is.</summary>
    string Description { get; }

    /// <summary>The vertical field of view in degrees: calibrated, or an assumed one for an ordinary camera.</summary>
    float VerticalFieldOfView { get; }

    /// <summary>Waits for the next picture and writes it into <paramref name="frame"/> as 8-bit BGR; false when the source has
    /// failed or has nothing more to give.</summary>
    bool Read(Mat frame);

    /// <summary>Turns the view of a source that can be turned (the virtual camera); others ignore it. Called from the main
    /// thread, so implementations hand the change over safely.</summary>
    void Look(float yawDegrees, float pitchDegrees) { }
}
