using OpenCvSharp;
using Palimpsest.Tour.Targets;

namespace Palimpsest.Platform.Tracking.Tests;

/// <summary>The six target pictures written once for a test class, with their models for the default settings; each class
/// has its own, so that the classes run side by side.</summary>
public sealed class TargetsFixture : IDisposable
{
    public TargetsFixture()
    {
        Folder = Directory.CreateTempSubdirectory("tracker-targets-").FullName;
        TourTargets.WritePictures(Folder);
        Database = TourTargetSetup.Database(Folder);
        Pictures = Database.Targets.Select(t => Cv2.ImRead(t.Path, ImreadModes.Color)).ToList();
        Models = ImageTargetTracker.LoadModels(Database, Settings);
    }

    public TrackerSettings Settings { get; } = new();
    public string Folder { get; }
    public TargetDatabase Database { get; }
    public IReadOnlyList<Mat> Pictures { get; }
    public IReadOnlyList<TargetModel> Models { get; }

    public ImageTargetTracker NewTracker() => new(Models, Settings);

    /// <summary>Frames it takes a tracker to have sought every target once.</summary>
    public int Passes => (Models.Count + Settings.SearchesPerFrame - 1) / Settings.SearchesPerFrame;

    /// <summary>Frames it takes a tracker to report a target held still in view: to find it (in the last pass at worst), then
    /// to confirm it, which waits for every other target to have been sought once more and for the frames of confirmation.</summary>
    public int FramesToReport => Passes + Math.Max(Passes - 1, Settings.ConfirmFrames - 1);

    /// <summary>Shows <paramref name="frame"/> to the tracker until a target in it is sure to be reported; what each frame
    /// reported, the last frame last.</summary>
    public List<IReadOnlyList<Devices.TrackedTarget>> Show(ImageTargetTracker tracker, Mat frame) =>
        Enumerable.Range(0, FramesToReport).Select(_ => tracker.Track(frame, SyntheticView.FieldOfView)).ToList();

    public void Dispose()
    {
        foreach (var picture in Pictures) picture.Dispose();
        foreach (var model in Models) model.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
