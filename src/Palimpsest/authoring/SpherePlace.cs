using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Tour.Authoring;

namespace Palimpsest.Authoring;

/// <summary>A direction in one sphere of a group, as tour.json gives a marker's (yaw and pitch to 0.1°) and as the
/// manifest places it (x, y, z in the sphere's own frame, at the marker distance).</summary>
public sealed class SpherePlace : IPointedPlace
{
    /// <summary>Yaw and pitch are rounded to this many decimals, as the entry carries them.</summary>
    public const int AngleDecimals = 1;

    public SpherePlace(string group, int sphere, string period, Vector3 localDirection)
    {
        Group = group;
        Sphere = sphere;
        Period = period;
        var (yaw, pitch) = MarkerDirection.FromPosition(new System.Numerics.Vector3(localDirection.X, localDirection.Y, localDirection.Z));
        Yaw = AuthorNumbers.Round(yaw, AngleDecimals);
        // a yaw just short of −180° rounds onto it, which is the same direction as 180°, the one the conversion gives
        if (Yaw == -180) Yaw = 180;
        Pitch = AuthorNumbers.Round(pitch, AngleDecimals);
        var position = MarkerDirection.ToPosition(Yaw, Pitch);
        Position = new Vector3(position.X, position.Y, position.Z);
    }

    public string Group { get; }

    /// <summary>The sphere's position in the group, from 0.</summary>
    public int Sphere { get; }

    public string Period { get; }
    public double Yaw { get; }
    public double Pitch { get; }

    /// <summary>The manifest's x, y, z of a marker in that direction: what the pack builder writes for the entry.</summary>
    public Vector3 Position { get; }

    public JsonNode Entry => MarkerEntries.Sphere(Yaw, Pitch);

    public string Reading =>
        $"Sphère {Period} du groupe {Group} · yaw {AuthorNumbers.Text(Yaw, AngleDecimals)}° · pitch {AuthorNumbers.Text(Pitch, AngleDecimals)}°";

    public string Coordinates =>
        $"x {AuthorNumbers.Text(Position.X, 2)} · y {AuthorNumbers.Text(Position.Y, 2)} · z {AuthorNumbers.Text(Position.Z, 2)}" +
        $" (axes de la sphère, à {AuthorNumbers.Text(MarkerDirection.DefaultDistance, 1)} du centre)";

    public JsonNode Copied => Entry;

    public JsonNode Record(string time) => JsonNode.Object()
        .Add("time", time)
        .Add("scene", "Spheres")
        .Add("group", Group)
        .Add("sphere", Sphere)
        .Add("period", Period)
        .Add("entry", Entry)
        .Add("x", AuthorNumbers.Round(Position.X, 4))
        .Add("y", AuthorNumbers.Round(Position.Y, 4))
        .Add("z", AuthorNumbers.Round(Position.Z, 4));
}
