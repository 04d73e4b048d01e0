using OpenCvSharp;
using Palimpsest.Pack.Targets;

namespace Palimpsest.Platform.Tracking.Tests;

/// <summary>The six target pictures written once for the test run, with their models for the default settings.</summary>
public sealed class TargetsFixture : IDisposable
{
    public TargetsFixture()
    {
        Folder = Directory.CreateTempSubdirectory("tracker-targets-").FullName;
        TargetSet.Write(Folder);
        Database = TargetDatabase.Load(Folder);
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

    /// <summary>Shows <paramref name="frame"/> to the tracker until every target has been sought in it; what each pass
    /// reported, the last pass last.</summary>
    public List<IReadOnlyList<Devices.TrackedTarget>> Show(ImageTargetTracker tracker, Mat frame) =>
        Enumerable.Range(0, Passes).Select(_ => tracker.Track(frame, SyntheticView.FieldOfView)).ToList();

    public void Dispose()
    {
        foreach (var picture in Pictures) picture.Dispose();
        foreach (var model in Models) model.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}

[CollectionDefinition(Name)]
public sealed class TargetsCollection : ICollectionFixture<TargetsFixture>
{
    public const string Name = "targets";
}
