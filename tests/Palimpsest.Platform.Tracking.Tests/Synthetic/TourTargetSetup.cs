using Palimpsest.Platform.Tracking.Cameras;
using Palimpsest.Tour.Targets;

namespace Palimpsest.Platform.Tracking.Tests;

/// <summary>The tour's targets handed to the tracker and the virtual square as the app hands them: named for their scene
/// objects, at their printed width, hung where the tour hangs them.</summary>
public static class TourTargetSetup
{
    public static TargetDatabase Database(string folder) => TargetDatabase.Load(TourTargets.GroupIds.Select(id =>
        new TargetPicture(TourTargets.ObjectName(id), Path.Combine(folder, TourTargets.PictureFile(id)), TourTargets.PrintedWidth)));

    public static VirtualSquare Square(string folder) => new(TourTargets.Posters.Select(p =>
        new PosterPlace(p.GroupId, Path.Combine(folder, TourTargets.PictureFile(p.GroupId)), p.Yaw, p.WallYaw)).ToList());
}
