namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>Opens the camera a run asked for: a webcam, a recording, the virtual square, or (auto) the first webcam and the
/// virtual square when there is none.</summary>
public static class CameraSources
{
    /// <summary>The vertical field of view assumed for a camera nobody calibrated, in degrees: an ordinary webcam's.</summary>
    public const float AssumedVerticalFieldOfView = 45f;

    /// <summary>Opens <paramref name="choice"/>; the virtual camera looks at <paramref name="square"/>. Throws <see cref="CameraUnavailableException"/> (or <see cref="FormatException"/> for a bad choice) saying why
    /// no camera opened.</summary>
    public static ICameraSource Open(string choice, VirtualSquare square, ISourceClock? clock = null) =>
        Open(CameraChoice.Parse(choice), square, clock);

    public static ICameraSource Open(CameraChoice choice, VirtualSquare square, ISourceClock? clock = null)
    {
        switch (choice.Kind)
        {
            case CameraKind.Webcam:
                return new WebcamSource(choice.WebcamIndex);
            case CameraKind.File:
                var path = choice.Path!;
                if (Directory.Exists(path)) return new FrameFolderSource(path, clock);
                if (File.Exists(path)) return new VideoFileSource(path, clock);
                throw new CameraUnavailableException($"{path} is neither a video nor a folder of frames: it does not exist");
            case CameraKind.Virtual:
                return new VirtualCamera(square, clock: clock);
            default:
                try
                {
                    return new WebcamSource(0);
                }
                catch (CameraUnavailableException e)
                {
                    return new VirtualCamera(square, clock: clock) { Fallback = e.Message };
                }
        }
    }
}
