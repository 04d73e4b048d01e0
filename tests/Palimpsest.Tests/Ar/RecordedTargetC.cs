using Palimpsest.App;
using Palimpsest.Platform.Tracking.Cameras;
using Palimpsest.Tour.Targets;

namespace Palimpsest.Tests.Ar;

/// <summary>A recorded camera sequence that shows target C, made from the virtual square with the target pictures, in a
/// temporary folder: what `--camera file:DIR` plays for the tests of the real tracker.</summary>
public sealed class RecordedTargetC : IDisposable
{
    public const string GroupId = "C";
    public const int FrameCount = 30;

    public RecordedTargetC()
    {
        Root = AppHarness.NewFolder();
        TargetsDir = Path.Combine(Root, "targets");
        FramesDir = Path.Combine(Root, "frames");
        TourTargets.WritePictures(TargetsDir);
        VirtualRecording.Write(FramesDir, ArCameraSetup.Square(TargetsDir), GroupId, FrameCount);
    }

    public string Root { get; }

    /// <summary>A.png to F.png, as the app makes them beside the sample pack.</summary>
    public string TargetsDir { get; }

    /// <summary>0000.png onwards: the view swaying slightly about target C's poster.</summary>
    public string FramesDir { get; }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
