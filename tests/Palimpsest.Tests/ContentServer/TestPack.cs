using System.Text;

namespace Palimpsest.Tests.ContentServer;

/// <summary>A small pack on disk for server tests, with a secret file beside (not inside) the pack folder.</summary>
public sealed class TestPack : IDisposable
{
    public const string Secret = "this file is outside the pack";
    public const string AccentedPath = "spheres/A/vue d'été.jpg";

    public TestPack()
    {
        Root = Path.Combine(Path.GetTempPath(), "palimpsest-server-" + Guid.NewGuid().ToString("N"));
        Pack = Path.Combine(Root, "pack");
        Directory.CreateDirectory(Pack);
        File.WriteAllText(Path.Combine(Root, "secret.txt"), Secret);
        Write(AccentedPath, Bytes(3000, 1));
        Write("spheres/A/markers/0/0.jpg", Bytes(500, 2));
        Write("visits/Davarod/card.png", Bytes(800, 3));
        Write("visits/Davarod/Davarod.glb", Bytes(1200, 4));
        Write("visits/Davarod/markers/0/0.jpg", Bytes(400, 5));
        Write("extra/bundle.dlc", Bytes(64, 6));
        Write("extra/notes.unknown-type", Bytes(64, 7));
        File.WriteAllText(Path.Combine(Pack, "manifest.json"), Manifest, Encoding.UTF8);
    }

    public string Root { get; }
    public string Pack { get; }

    public static string Manifest => """
        {
          "sphereGroups": [
            { "title": "A", "spheres": [
              { "title": "1780", "period": "Été 1780", "texture": "spheres/A/vue d'été.jpg", "size": 0.003, "changed": 1,
                "markers": [ { "title": "Eglise", "name": "L'église", "description": "Élevée en 1642.", "images": ["spheres/A/markers/0/0.jpg", "https://images.example.org/old.jpg"], "x": 1, "y": 2, "z": 3, "size": 0.001, "changed": 1 } ] }
            ] }
          ],
          "visits": [
            { "title": "Davarod", "name": "La place", "period": "1780", "description": "Texte", "image": "visits/Davarod/card.png", "assetBundle": "visits/Davarod/Davarod.glb", "size": 0.002, "changed": 1, "extra": "kept",
              "markers": [ { "title": "Halle", "name": "La halle", "description": "Bâtie en 1611.", "images": ["visits/Davarod/markers/0/0.jpg"], "size": 0.001, "changed": 1 } ] }
          ]
        }
        """;

    public byte[] Read(string relative) => File.ReadAllBytes(Path.Combine(Pack, relative));

    public void Write(string relative, byte[] data)
    {
        var path = Path.Combine(Pack, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    private static byte[] Bytes(int count, int seed)
    {
        var data = new byte[count];
        new Random(seed).NextBytes(data);
        return data;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
