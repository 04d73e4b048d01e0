using System.Text;

namespace Palimpsest.Tests.Pack.Publish;

/// <summary>
/// A small pack to publish, in a temporary folder beside a file that lies outside it: a picture whose name has blanks,
/// accents and an apostrophe, a revision folder, a link to another server's picture, and a file the manifest does not link.
/// </summary>
internal sealed class PublishPack : IDisposable
{
    public const string Secret = "this file is outside the pack";
    public const string AccentedPath = "spheres/A/r3/vue d'été n°1.jpg";
    public const string ExternalLink = "https://images.example.org/old.jpg";
    public const string UnlinkedPath = "notes/à faire.txt";
    public const string LargePath = "visits/Davarod/Davarod.glb";

    public static readonly string[] LinkedFiles =
    [
        AccentedPath, "spheres/A/r3/markers/0/0.jpg", "visits/Davarod/card.png", "visits/Davarod/Davarod.glb",
        "visits/Davarod/markers/0/0.jpg",
    ];

    public PublishPack()
    {
        Root = Path.Combine(Path.GetTempPath(), "palimpsest-publish-" + Guid.NewGuid().ToString("N"));
        Pack = Path.Combine(Root, "pack");
        Tree = Path.Combine(Root, "tree");
        Directory.CreateDirectory(Pack);
        File.WriteAllText(Path.Combine(Root, "secret.txt"), Secret);
        for (var i = 0; i < LinkedFiles.Length; i++) Write(LinkedFiles[i], Bytes(300 + 100 * i, i));
        // larger than the chunks files are compared in, so that a difference can lie past the first one
        Write(LargePath, Bytes(200_000, 7));
        Write(UnlinkedPath, Bytes(50, 9));
        WriteManifest(Manifest);
    }

    public string Root { get; }
    public string Pack { get; }

    /// <summary>Where the tests publish to; it does not exist until they do.</summary>
    public string Tree { get; }

    /// <summary>The manifest with a placeholder, <c>{marker}</c>, standing for the link of the visit marker's picture.</summary>
    public static string ManifestWithMarkerLink(string link) => """
        {
          "sphereGroups": [
            { "title": "A", "spheres": [
              { "title": "1780", "period": "Été 1780", "texture": "spheres/A/r3/vue d'été n°1.jpg", "size": 0.003, "changed": 3,
                "markers": [ { "title": "Eglise", "name": "L'église", "description": "Élevée en 1642 « sur la place ».",
                  "images": ["spheres/A/r3/markers/0/0.jpg", "https://images.example.org/old.jpg"], "x": 1.5, "y": 2, "z": -3e-2, "size": 0.001, "changed": 1 } ] }
            ] }
          ],
          "visits": [
            { "title": "Davarod", "name": "La place", "period": "1780", "description": "Texte", "image": "visits/Davarod/card.png",
              "assetBundle": "visits/Davarod/Davarod.glb", "size": 0.002, "changed": 1, "extra": "kept",
              "markers": [ { "title": "Halle", "name": "La halle", "description": "Bâtie en 1611.", "images": [{marker}], "size": 0.001, "changed": 1 } ] }
          ]
        }
        """.Replace("{marker}", System.Text.Json.JsonSerializer.Serialize(link));

    public static string Manifest => ManifestWithMarkerLink("visits/Davarod/markers/0/0.jpg");

    public void WriteManifest(string text) => File.WriteAllText(Path.Combine(Pack, "manifest.json"), text, new UTF8Encoding(false));

    public void Write(string relative, byte[] data)
    {
        var path = Path.Combine(Pack, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    public byte[] Read(string relative) => File.ReadAllBytes(Path.Combine(Pack, relative));

    public static byte[] Bytes(int length, int seed) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + seed * 7)).ToArray();

    /// <summary>Every file under a folder with its bytes and last write time, to tell whether anything in it changed.</summary>
    public static SortedDictionary<string, (string Hash, DateTime Written)> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, (string, DateTime)>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return files;
        var all = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var file in Directory.EnumerateFiles(folder, "*", all))
            files[Path.GetRelativePath(folder, file)] = (Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file))), File.GetLastWriteTimeUtc(file));
        return files;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
