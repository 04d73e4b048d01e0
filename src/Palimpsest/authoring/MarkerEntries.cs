using Palimpsest.Platform.Json;

namespace Palimpsest.Authoring;

/// <summary>The marker entries an author pastes into tour.json: the texts left for the author to write, the direction filled in.</summary>
public static class MarkerEntries
{
    public const string NewTitle = "Nouveau marqueur";

    /// <summary>A visit marker: its place comes from the model's "Marker" child, not from the entry.</summary>
    public static JsonNode Visit() => JsonNode.Object()
        .Add("title", NewTitle)
        .Add("heading", "")
        .Add("description", "")
        .Add("pictures", JsonNode.Array());

    /// <summary>A sphere marker looking along <paramref name="yaw"/> and <paramref name="pitch"/>, in degrees.</summary>
    public static JsonNode Sphere(double yaw, double pitch) => Visit().Add("yaw", yaw).Add("pitch", pitch);
}
