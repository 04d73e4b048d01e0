using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using SkiaSharp;

namespace Palimpsest.Tests.Pack.Authoring;

/// <summary>A small author's folder that builds cleanly: group A with two spheres (one marker each), one visit with one marker,
/// tiny pictures and a model. Tests change <see cref="Tour"/> or the files, then <see cref="Save"/>.</summary>
public sealed class AuthorFolder : IDisposable
{
    public AuthorFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "palimpsest-author", Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Root, "source");
        Out = Path.Combine(Root, "pack");
        WriteFile("photos/A-1780.jpg", Jpeg(64, 32, SKColors.SteelBlue));
        WriteFile("photos/A-1860.jpg", Jpeg(64, 32, SKColors.Olive));
        WriteFile("pictures/eglise.jpg", Jpeg(32, 24, SKColors.Sienna));
        WriteFile("pictures/fontaine.jpg", Jpeg(32, 24, SKColors.Teal));
        WriteFile("pictures/davarod.png", Png(40, 30, SKColors.Wheat));
        WriteFile("pictures/davarod-halle.jpg", Jpeg(32, 24, SKColors.Plum));
        WriteFile("models/davarod.glb", Model("Davarod", markers: 1));
        Tour = JsonNode.Parse("""
            {
              "sphereGroups": [
                { "id": "A", "spheres": [
                  { "title": "1780", "period": "1780", "panorama": "photos/A-1780.jpg",
                    "markers": [ { "title": "Eglise", "heading": "L'église", "description": "Achevée en 1642.",
                                   "pictures": ["pictures/eglise.jpg"], "yaw": 37.8, "pitch": 4.1 } ] },
                  { "title": "1860", "period": "1860", "panorama": "photos/A-1860.jpg",
                    "markers": [ { "title": "Fontaine", "heading": "La fontaine", "description": "Inaugurée en 1851.",
                                   "pictures": ["pictures/fontaine.jpg"], "yaw": -20, "pitch": -5, "distance": 3 } ] } ] } ],
              "visits": [
                { "title": "Davarod", "heading": "La place au temps du bailli", "period": "1780", "description": "Le marché.",
                  "card": "pictures/davarod.png", "model": "models/davarod.glb",
                  "markers": [ { "title": "Halle", "heading": "La halle", "description": "Aux grains.", "pictures": ["pictures/davarod-halle.jpg"] } ] } ]
            }
            """)!.AsObject();
        Save();
    }

    public string Root { get; }
    public string Source { get; }
    public string Out { get; }
    public JsonObject Tour { get; private set; }

    public JsonNode Sphere(int s) => Tour["sphereGroups"]![0]!["spheres"]![s]!;
    public JsonNode Visit => Tour["visits"]![0]!;

    public void Save() => File.WriteAllText(Path.Combine(Source, "tour.json"), Tour.ToJsonString());

    public void WriteFile(string relative, byte[] bytes)
    {
        var path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public static byte[] Jpeg(int width, int height, SKColor colour) => Encode(width, height, colour, SKEncodedImageFormat.Jpeg);

    /// <summary>A JPEG of random pixels, whose scan data outweighs its header.</summary>
    public static byte[] NoisyJpeg(int width, int height, int seed)
    {
        var random = new Random(seed);
        using var bitmap = new SKBitmap(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) bitmap.SetPixel(x, y, new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }

    public static byte[] Png(int width, int height, SKColor colour) => Encode(width, height, colour, SKEncodedImageFormat.Png);

    private static byte[] Encode(int width, int height, SKColor colour, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(colour);
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }

    /// <summary>A glTF binary with one top-level node of that name holding that many "Marker" children.</summary>
    public static byte[] Model(string node, int markers)
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("Scene").CreateNode(node);
        for (var k = 0; k < markers; k++) root.CreateNode("Marker");
        root.CreateNode("Sol");
        return model.WriteGLB().ToArray();
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
