using System.Numerics;

namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>The layout of the virtual square: a courtyard of façades around the viewer, with one poster per sphere group
/// hung on them.</summary>
public static class VirtualSquare
{
    /// <summary>Half the side of the square, in metres: the façades stand this far from its centre.</summary>
    public const float HalfSize = 12f;

    /// <summary>The viewer's eye, at the centre of the square.</summary>
    public static readonly Vector3 Eye = new(0, 1.6f, 0);

    public const float PosterWidth = 5f;
    public const float PosterCentreHeight = 3f;

    /// <summary>Where each group's poster hangs: A and B on the north front, C facing the viewer on the east one, D and E
    /// on the south front, F on the west one.</summary>
    public static readonly IReadOnlyList<PosterPlace> Places =
    [
        new("A", -30, 0), new("B", 30, 0), new("C", 90, 90), new("D", 150, 180), new("E", 210, 180), new("F", 270, 270),
    ];

    public static PosterPlace Place(string groupId) =>
        Places.FirstOrDefault(p => p.GroupId == groupId) ?? throw new ArgumentException($"no poster for group \"{groupId}\"", nameof(groupId));

    /// <summary>The view straight at the centre of a group's poster.</summary>
    public static ViewAngles Facing(string groupId)
    {
        var centre = Place(groupId).Centre - Eye;
        var across = MathF.Sqrt(centre.X * centre.X + centre.Z * centre.Z);
        return new ViewAngles(Place(groupId).Yaw, MathF.Atan2(centre.Y, across) * 180f / MathF.PI);
    }
}

/// <summary>One poster: its group, the bearing from the viewer to its centre, and the bearing the façade it hangs on faces
/// away from the viewer (0 north, 90 east).</summary>
public sealed record PosterPlace(string GroupId, float Yaw, float WallYaw)
{
    private static float Radians(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>The poster's centre on its façade.</summary>
    public Vector3 Centre
    {
        get
        {
            var distance = VirtualSquare.HalfSize / MathF.Cos(Radians(Yaw - WallYaw));
            return new Vector3(MathF.Sin(Radians(Yaw)) * distance, VirtualSquare.PosterCentreHeight, MathF.Cos(Radians(Yaw)) * distance);
        }
    }

    /// <summary>The corners top-left, top-right, bottom-right, bottom-left as the viewer sees them, for a picture whose height
    /// is <paramref name="aspect"/> times its width.</summary>
    public Vector3[] Corners(float aspect)
    {
        var right = new Vector3(MathF.Cos(Radians(WallYaw)), 0, -MathF.Sin(Radians(WallYaw))) * (VirtualSquare.PosterWidth / 2);
        var up = Vector3.UnitY * (VirtualSquare.PosterWidth * aspect / 2);
        var c = Centre;
        return [c - right + up, c + right + up, c + right - up, c - right - up];
    }
}
