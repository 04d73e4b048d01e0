namespace Palimpsest.Tour.Targets;

/// <summary>Where a group's poster hangs in the virtual square: the bearing from the viewer to its centre, and the bearing the
/// façade it hangs on faces away from the viewer (0 north, 90 east).</summary>
public sealed record TargetPoster(string GroupId, float Yaw, float WallYaw);
