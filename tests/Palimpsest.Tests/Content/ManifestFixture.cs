using Palimpsest.Platform.Json;

namespace Palimpsest.Tests.Content;

/// <summary>Small content manifests in the server's form: two sphere groups of two spheres with three markers each, and two visits.</summary>
internal static class ManifestFixture
{
    public const string Base = "http://content.test/files/";

    public static JsonNode Manifest(int changed = 1)
    {
        var groups = JsonNode.Array();
        foreach (var id in new[] { "A", "B" })
        {
            var spheres = JsonNode.Array();
            for (var s = 0; s < 2; s++)
            {
                var markers = JsonNode.Array();
                for (var m = 0; m < 3; m++) markers.Add(Marker($"{id}{s}m{m}", 2, 0.25f, changed));
                spheres.Add(JsonNode.Object()
                    .Add("title", $"S{s}")
                    .Add("period", s == 0 ? "1780" : "1914")
                    .Add("texture", $"{Base}{id}{s}.jpg")
                    .Add("size", 1.5f)
                    .Add("changed", changed)
                    .Add("markers", markers));
            }
            groups.Add(JsonNode.Object().Add("title", id).Add("spheres", spheres));
        }

        var visits = JsonNode.Array();
        foreach (var title in new[] { "Davarod", "Duveza" })
        {
            visits.Add(JsonNode.Object()
                .Add("title", title)
                .Add("name", "Le " + title)
                .Add("image", $"{Base}{title}.png")
                .Add("assetBundle", $"{Base}{title}.glb")
                .Add("size", 2f)
                .Add("changed", changed)
                .Add("markers", JsonNode.Array().Add(Marker(title + "m0", 1, 0.5f, changed))));
        }
        return JsonNode.Object().Add("sphereGroups", groups).Add("visits", visits);
    }

    public static JsonNode Marker(string name, int images, float size, int changed)
    {
        var links = JsonNode.Array();
        for (var i = 0; i < images; i++) links.Add($"{Base}{name}i{i}.jpg");
        return JsonNode.Object()
            .Add("title", name)
            .Add("name", "Titre " + name)
            .Add("images", links)
            .Add("x", 1f)
            .Add("size", size)
            .Add("changed", changed);
    }

    public static JsonNode Sphere(JsonNode manifest, int group, int sphere) => manifest["sphereGroups"][group]["spheres"][sphere];

    /// <summary>Every file the whole fixture plans, in plan order.</summary>
    public static List<string> AllFiles()
    {
        var files = new List<string>();
        foreach (var id in new[] { "A", "B" })
            for (var s = 0; s < 2; s++)
            {
                files.Add($"SphereGroups/{id}/Spheres/{s}.jpg");
                for (var m = 0; m < 3; m++)
                    for (var i = 0; i < 2; i++) files.Add($"SphereGroups/{id}/Spheres/S{s}/Markers/{m}/{i}.jpg");
            }
        foreach (var title in new[] { "Davarod", "Duveza" })
        {
            files.Add($"Visits/{title}/0.png");
            files.Add($"Visits/{title}/assetBundle.dlc");
            files.Add($"Visits/{title}/Markers/0/0.jpg");
        }
        return files;
    }

    /// <summary>The announced size of the whole fixture: 4 spheres, 12 sphere markers, 2 visits, 2 visit markers.</summary>
    public const float AllSize = 4 * 1.5f + 12 * 0.25f + 2 * 2f + 2 * 0.5f;

    /// <summary>One sphere whose marker has <paramref name="pictures"/> pictures, and optionally one visit without markers: 1 + pictures (+ 2) files.</summary>
    public static JsonNode Small(int pictures, bool withVisit, int changed = 1)
    {
        var full = Manifest(changed);
        var sphere = Sphere(full, 0, 0);
        sphere["markers"] = JsonNode.Array().Add(Marker("M", pictures, 0.5f, changed));
        var visits = JsonNode.Array();
        if (withVisit)
        {
            var visit = full["visits"][0];
            visit["markers"] = JsonNode.Array();
            visits.Add(visit);
        }
        return JsonNode.Object()
            .Add("sphereGroups", JsonNode.Array().Add(JsonNode.Object().Add("title", "A").Add("spheres", JsonNode.Array().Add(sphere))))
            .Add("visits", visits);
    }
}
