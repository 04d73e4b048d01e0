using Palimpsest.Platform.Json;

namespace Palimpsest.Bench;

/// <summary>A large synthetic content manifest, the input of the planner and JSON benchmarks.</summary>
internal static class ContentManifest
{
    /// <summary>Sphere groups of 20 spheres with 9 markers each (10 entries a sphere), then visits with 4 markers, up to the count.</summary>
    public static string Build(int entries, int changed)
    {
        var groups = JsonNode.Array();
        var visits = JsonNode.Array();
        var made = 0;
        for (var g = 0; made < entries * 9 / 10; g++)
        {
            var spheres = JsonNode.Array();
            for (var s = 0; s < 20 && made < entries * 9 / 10; s++, made++)
            {
                var markers = JsonNode.Array();
                for (var m = 0; m < 9; m++, made++) markers.Add(Marker($"G{g}S{s}M{m}", changed));
                spheres.Add(JsonNode.Object().Add("title", $"S{s}").Add("period", "1860")
                    .Add("texture", $"https://content.example.org/files/G{g}/S{s}.jpg").Add("size", 2.5f).Add("changed", changed)
                    .Add("markers", markers));
            }
            groups.Add(JsonNode.Object().Add("title", $"G{g}").Add("spheres", spheres));
        }
        for (var v = 0; made < entries; v++, made++)
        {
            var markers = JsonNode.Array();
            for (var m = 0; m < 4 && made < entries - 1; m++, made++) markers.Add(Marker($"V{v}M{m}", changed));
            visits.Add(JsonNode.Object().Add("title", $"V{v}").Add("name", "Visite").Add("period", "1780").Add("description", "Une visite.")
                .Add("image", $"https://content.example.org/files/V{v}.png").Add("assetBundle", $"https://content.example.org/files/V{v}.glb")
                .Add("size", 4f).Add("changed", changed).Add("markers", markers));
        }
        return JsonNode.Object().Add("sphereGroups", groups).Add("visits", visits).ToJson();
    }

    private static JsonNode Marker(string name, int changed) => JsonNode.Object()
        .Add("title", name).Add("name", "Le portail").Add("description", "Un portail du XVIIIe siècle, refait en 1860 après l'incendie.")
        .Add("images", JsonNode.Array().Add($"https://content.example.org/files/{name}/0.jpg").Add($"https://content.example.org/files/{name}/1.jpg"))
        .Add("x", 1.25f).Add("y", -0.5f).Add("z", 9.75f).Add("size", 0.35f).Add("changed", changed);
}
