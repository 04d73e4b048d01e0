using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Authoring;

/// <summary>A point of a visit's model in the frame of the model's top-level node, where a child named "Marker" of that node
/// stands at its local position; with the same point in Blender's axes, where the author places that child.</summary>
/// <remarks>The app's frame is glTF's with x mirrored (left- against right-handed), and Blender's glTF exporter with +Y up
/// writes Blender's (X, Y, Z) as glTF's (X, Z, −Y): a point (x, y, z) here is therefore (−x, −z, y) in Blender.</remarks>
public sealed class VisitPlace(string visit, Vector3 point) : IPointedPlace
{
    public const int Decimals = 3;

    public string Visit { get; } = visit;

    /// <summary>The point in the model's top-level node's frame, rounded to <see cref="Decimals"/>.</summary>
    public Vector3 Point { get; } = new(
        (float)AuthorNumbers.Round(point.X, Decimals), (float)AuthorNumbers.Round(point.Y, Decimals), (float)AuthorNumbers.Round(point.Z, Decimals));

    /// <summary>The same point as Blender's location fields read it, the model's top-level object being the parent.</summary>
    public Vector3 Blender => new(-Point.X, -Point.Z, Point.Y);

    public string Reading =>
        $"Visite {Visit} · point du modèle x {AuthorNumbers.Text(Point.X, Decimals)} · y {AuthorNumbers.Text(Point.Y, Decimals)}" +
        $" · z {AuthorNumbers.Text(Point.Z, Decimals)} (axes de l'objet racine)";

    public string Coordinates =>
        $"Dans Blender (export glTF, +Y en haut) : X {AuthorNumbers.Text(Blender.X, Decimals)} · Y {AuthorNumbers.Text(Blender.Y, Decimals)}" +
        $" · Z {AuthorNumbers.Text(Blender.Z, Decimals)}";

    public JsonNode Copied => JsonNode.Object()
        .Add("marker", MarkerEntries.Visit())
        .Add("point", Xyz(Point))
        .Add("blender", Xyz(Blender));

    public JsonNode Record(string time) => JsonNode.Object()
        .Add("time", time)
        .Add("scene", "Visit")
        .Add("visit", Visit)
        .Add("entry", MarkerEntries.Visit())
        .Add("x", Num(Point.X))
        .Add("y", Num(Point.Y))
        .Add("z", Num(Point.Z));

    private static JsonNode Xyz(Vector3 v) => JsonNode.Object().Add("x", Num(v.X)).Add("y", Num(v.Y)).Add("z", Num(v.Z));

    private static double Num(float value) => AuthorNumbers.Round(value, Decimals);
}
