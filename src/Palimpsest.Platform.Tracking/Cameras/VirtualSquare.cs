using System.Numerics;

namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>The layout of the virtual square: a courtyard of façades around the viewer, with the posters the caller hangs on
/// them.</summary>
public sealed class VirtualSquare(IReadOnlyList<PosterPlace> places)
{
    /// <summary>Half the side of the square, in metres: the façades stand this far from its centre.</summary>
    public const float HalfSize = 12f;

    /// <summary>The viewer's eye, at the centre of the square.</summary>
    public static readonly Vector3 Eye = new(0, 1.6f, 0);

    public const float PosterWidth = 5f;
    public const float PosterCentreHeight = 3f;

    /// <summary>The posters, in the order they are hung.</summary>
    public IReadOnlyList<PosterPlace> Places { get; } = places;

    public PosterPlace Place(string id) =>
        Places.FirstOrDefault(p => p.Id == id) ?? throw new ArgumentException($"no poster \"{id}\"", nameof(id));

    /// <summary>The view straight at the centre of a poster.</summary>
    public ViewAngles Facing(string id)
    {
        var place = Place(id);
        var centre = place.Centre - Eye;
        var across = MathF.Sqrt(centre.X * centre.X + centre.Z * centre.Z);
        return new ViewAngles(place.Yaw, MathF.Atan2(centre.Y, across) * 180f / MathF.PI);
    }
}

/// <summary>One poster: its name, the picture it shows, the bearing from the viewer to its centre, and the bearing the façade
/// it hangs on faces away from the viewer (0 north, 90 east).</summary>
public sealed record PosterPlace(string Id, string Picture, float Yaw, float WallYaw)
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
