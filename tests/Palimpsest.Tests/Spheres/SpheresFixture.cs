using Palimpsest.Platform.Json;
using Palimpsest.Tests.HomeScreen;

namespace Palimpsest.Tests.Spheres;

/// <summary>Writes sphere groups into a content folder: the local manifest "DLCData.json" and the spheres' pictures.</summary>
internal static class SpheresFixture
{
    /// <summary>A marker entry at (x, y, z) with one picture path.</summary>
    public static JsonNode Marker(string title, float x, float y, float z) => JsonNode.Object()
        .Add("title", title)
        .Add("name", "Le repère " + title)
        .Add("description", "Ce que l'on voit : " + title + ".")
        .Add("x", x).Add("y", y).Add("z", z)
        .Add("images", JsonNode.Array().Add("/SphereGroups/pictures/" + title + ".png"));

    /// <summary>A sphere entry whose picture is written unless <paramref name="writeTexture"/> is false.</summary>
    public static JsonNode Sphere(string folder, string group, string period, bool writeTexture, params JsonNode[] markers)
    {
        var texture = "/SphereGroups/" + group + "/Spheres/" + period + ".png";
        if (writeTexture)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(folder + texture)!);
            VisitContent.WritePicture(folder + texture, 64, 32);
        }
        Directory.CreateDirectory(folder + "/SphereGroups/pictures");
        foreach (var marker in markers)
            VisitContent.WritePicture(folder + marker["images"][0].Text, 16, 12);
        var list = JsonNode.Array();
        foreach (var marker in markers) list.Add(marker);
        return JsonNode.Object().Add("title", "Vue " + period).Add("period", period).Add("texture", texture).Add("markers", list);
    }

    public static JsonNode Group(string title, params JsonNode[] spheres)
    {
        var list = JsonNode.Array();
        foreach (var sphere in spheres) list.Add(sphere);
        return JsonNode.Object().Add("title", title).Add("spheres", list);
    }

    public static void WriteManifest(string folder, params JsonNode[] groups)
    {
        var list = JsonNode.Array();
        foreach (var group in groups) list.Add(group);
        File.WriteAllText(folder + "/DLCData.json", JsonNode.Object().Add("sphereGroups", list).Add("visits", JsonNode.Array()).ToJson());
    }

    /// <summary>Group "A": three periods; two markers ahead in the first sphere, one in the second, one above in the third.</summary>
    public static void ThreePeriods(string folder) => WriteManifest(folder, Group("A",
        Sphere(folder, "A", "1780", true, Marker("Eglise", -1.5f, 0f, 4.2f), Marker("Maisons", 1.5f, 0f, 4.2f)),
        Sphere(folder, "A", "1860", true, Marker("Fontaine", 0f, 0f, -4.5f)),
        Sphere(folder, "A", "1914", true, Marker("Clocher", 0f, 0.5f, 0f))));
}
