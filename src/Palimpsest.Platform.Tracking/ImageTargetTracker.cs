using OpenCvSharp;
using Palimpsest.Platform.Devices;

namespace Palimpsest.Platform.Tracking;

/// <summary>Finds the database's targets in camera frames and follows them: feature matching and a RANSAC homography to find a
/// target, optical flow from frame to frame while it stays in view, a fresh match every few frames against drift, and its
/// pose from the four corners. A target found afresh is reported only once it is sure: held for some frames in a row, with
/// every other target looked for meanwhile and none a better sight at its place. One instance per camera run; not
/// thread-safe.</summary>
public sealed class ImageTargetTracker : IDisposable
{
    private readonly TrackerSettings settings;
    private readonly IReadOnlyList<TargetModel> models;
    private readonly FeatureDetector detector;
    private readonly TargetMatcher matcher;
    private readonly HomographyEstimator estimator;
    private readonly FlowFollower follower;
    private readonly FitRefiner refiner;
    private readonly TargetTrack?[] tracks;
    private readonly bool ownsModels;
    private Mat? previous;
    private int searchCursor;

    /// <summary>A tracker of the database's targets; it reads their pictures now and frees them when disposed.</summary>
    public ImageTargetTracker(TargetDatabase database, TrackerSettings? settings = null)
        : this(LoadModels(database, settings ??= new TrackerSettings()), settings)
    {
        ownsModels = true;
    }

    /// <summary>A tracker of models prepared once and shared; the caller keeps them.</summary>
    public ImageTargetTracker(IReadOnlyList<TargetModel> models, TrackerSettings settings)
    {
        this.settings = settings;
        this.models = models;
        detector = new FeatureDetector(settings.Features, settings.FrameFeatures);
        matcher = new TargetMatcher(settings.RatioTest);
        estimator = new HomographyEstimator(settings);
        follower = new FlowFollower(settings, estimator);
        refiner = new FitRefiner(settings, estimator);
        tracks = new TargetTrack?[models.Count];
    }

    public IReadOnlyList<TargetModel> Models => models;

    public static IReadOnlyList<TargetModel> LoadModels(TargetDatabase database, TrackerSettings settings) =>
        database.Targets.Select(t => TargetModel.Load(t, settings)).ToList();

    /// <summary>The targets seen in <paramref name="bgr"/> (8-bit BGR), in the database's order.</summary>
    public IReadOnlyList<TrackedTarget> Track(Mat bgr, float verticalFieldOfView)
    {
        var grey = new Mat();
        Cv2.CvtColor(bgr, grey, ColorConversionCodes.BGR2GRAY);
        FollowTracked(grey);
        MatchWhereNeeded(grey);
        KeepOnePerPlace();
        Confirm();
        previous?.Dispose();
        previous = grey;
        var found = new List<TrackedTarget>();
        for (var i = 0; i < models.Count; i++)
        {
            if (tracks[i] is not { Confirmed: true } track) continue;
            var model = models[i];
            var printedHeight = model.PrintedWidth * model.Size.Height / model.Size.Width;
            var (position, rotation) = PoseEstimator.Solve(track.Corners, model.PrintedWidth, printedHeight, bgr.Width, bgr.Height, verticalFieldOfView);
            found.Add(new TrackedTarget(model.Name, track.Corners.Select(c => new System.Numerics.Vector2(c.X, c.Y)).ToArray(), position, rotation));
        }
        return found;
    }

    /// <summary>Forgets every target, as when the camera jumps to another view.</summary>
    public void Reset() => Array.Clear(tracks);

    private void FollowTracked(Mat grey)
    {
        for (var i = 0; i < tracks.Length; i++)
        {
            if (tracks[i] is not { } track) continue;
            var flowed = previous is null || previous.Size() != grey.Size() ? null : follower.Follow(previous, grey, track, models[i].Corners);
            // The flow carries the fit over; warping the picture onto the new frame keeps its corners from drifting.
            var fit = flowed is null ? null : refiner.Refine(grey, models[i], flowed, rounds: 1);
            if (fit is null)
            {
                tracks[i] = null;
                continue;
            }
            track.Homography = fit.Homography;
            track.Corners = fit.Corners;
            track.Model = fit.Model;
            track.Frame = fit.Frame;
            track.Correlation = fit.Correlation;
            track.FramesSinceMatch++;
        }
    }

    private void MatchWhereNeeded(Mat grey)
    {
        var due = new List<int>();
        for (var k = 0; k < models.Count && due.Count < settings.SearchesPerFrame; k++)
        {
            var i = (searchCursor + k) % models.Count;
            if (tracks[i] is not { } t || t.FramesSinceMatch >= settings.RefreshInterval) due.Add(i);
        }
        if (due.Count == 0) return;
        searchCursor = (due[^1] + 1) % models.Count;
        using var features = detector.Detect(grey);
        foreach (var i in due)
        {
            var (model, frame) = matcher.Match(features, models[i]);
            var fit = estimator.Estimate(model, frame, models[i].Corners, grey.Size(), settings.MinInliers, settings.MinInlierShare);
            var refined = fit is null ? null : refiner.Refine(grey, models[i], fit);
            if (refined is not null) tracks[i] = Seed(grey, refined, fit!.Model.Length, tracks[i]);
            else if (tracks[i] is { } kept) kept.FramesSinceMatch = 0;
        }
        foreach (var track in tracks)
        {
            if (track is not { Confirmed: false }) continue;
            foreach (var i in due) track.Weighed[i] = true;
        }
    }

    /// <summary>Two targets cannot hang in the same place: where two quads overlap, the one that resembles the frame less goes
    /// (on equal looks, the one held by fewer points).</summary>
    private void KeepOnePerPlace()
    {
        for (var i = 0; i < tracks.Length; i++)
        {
            for (var j = 0; j < tracks.Length; j++)
            {
                if (i == j || tracks[i] is not { } a || tracks[j] is not { } b) continue;
                if (Overlap(a.Corners, b.Corners) && !Beats(a, i, b, j)) tracks[i] = null;
            }
        }
    }

    private static bool Beats(TargetTrack a, int i, TargetTrack b, int j) =>
        a.Correlation != b.Correlation ? a.Correlation > b.Correlation : a.Support != b.Support ? a.Support > b.Support : i < j;

    /// <summary>A track becomes reportable once it has been held for <see cref="TrackerSettings.ConfirmFrames"/> frames and
    /// every other target has been looked for meanwhile or is held elsewhere.</summary>
    private void Confirm()
    {
        for (var i = 0; i < tracks.Length; i++)
        {
            if (tracks[i] is not { Confirmed: false } track) continue;
            track.FramesHeld++;
            if (track.FramesHeld < settings.ConfirmFrames) continue;
            var settled = true;
            for (var j = 0; j < tracks.Length && settled; j++) settled = j == i || track.Weighed[j] || tracks[j] is not null;
            track.Confirmed = settled;
        }
    }

    private static bool Overlap(Point2f[] a, Point2f[] b) => Inside(Centre(a), b) || Inside(Centre(b), a);

    private static Point2f Centre(Point2f[] quad) => new(quad.Average(p => p.X), quad.Average(p => p.Y));

    private static bool Inside(Point2f point, Point2f[] quad) => Cv2.PointPolygonTest(quad, point, false) > 0;

    /// <summary>Starts a track on a fresh fit: corners good for flow inside the quad, placed on the picture through the inverse
    /// homography. A track that was held already keeps how sure the tracker is of it.</summary>
    private TargetTrack Seed(Mat grey, Fit fit, int support, TargetTrack? held)
    {
        using var mask = new Mat(grey.Size(), MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, fit.Corners.Select(c => new Point((int)Math.Round(c.X), (int)Math.Round(c.Y))).ToArray(), Scalar.All(255));
        var points = Cv2.GoodFeaturesToTrack(grey, settings.FlowPoints, 0.01, 7, mask, 5, false, 0.04);
        var (model, frame) = points.Length < settings.MinFlowPoints
            ? (fit.Model, fit.Frame)
            : (HomographyEstimator.Project(TargetModel.Invert(fit.Homography), points), points);
        return new TargetTrack
        {
            Homography = fit.Homography, Corners = fit.Corners, Model = model, Frame = frame, Support = support, Correlation = fit.Correlation,
            FramesHeld = held?.FramesHeld ?? 0, Weighed = held?.Weighed ?? new bool[models.Count], Confirmed = held?.Confirmed ?? false,
        };
    }

    public void Dispose()
    {
        previous?.Dispose();
        detector.Dispose();
        if (ownsModels) foreach (var model in models) model.Dispose();
    }
}
