using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Palimpsest.Tests.ContentServer;

/// <summary>
/// A pack published in versions the way the builder writes them: version N's files under r{N} folders, every file
/// first and manifest.json last through a rename, with the bytes and SHA-256 of every file of every version known.
/// </summary>
public sealed class RevisionPack : IDisposable
{
    private readonly int spheres;
    private readonly int fileBytes;

    public RevisionPack(int spheres = 4, int fileBytes = 64 * 1024)
    {
        this.spheres = spheres;
        this.fileBytes = fileBytes;
        Root = Path.Combine(Path.GetTempPath(), "palimpsest-revisions-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Pack-relative path to the file's SHA-256 (lowercase hex), for every version written.</summary>
    public Dictionary<string, string> Hashes { get; } = new(StringComparer.Ordinal);

    public static string Texture(int sphere, int version) => $"spheres/A/{sphere}/r{version}/panorama.jpg";
    public static string Card(int version) => $"visits/Davarod/r{version}/card.png";
    public static string Package(int version) => $"visits/Davarod/r{version}/Davarod.glb";

    public IEnumerable<string> Paths(int version) =>
        Enumerable.Range(0, spheres).Select(s => Texture(s, version)).Append(Card(version)).Append(Package(version));

    /// <summary>Writes version's files into folder (relative to Root), then its manifest.json by rename.</summary>
    public string Publish(string folder, int version)
    {
        var pack = Path.Combine(Root, folder);
        var random = new Random(version * 7919);
        foreach (var path in Paths(version))
        {
            var bytes = new byte[fileBytes + random.Next(1000)];
            random.NextBytes(bytes);
            var full = Path.Combine(pack, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            Hashes[path] = Convert.ToHexStringLower(SHA256.HashData(bytes));
        }
        WriteByRename(Path.Combine(pack, "manifest.json"), Manifest(version));
        return pack;
    }

    public string Manifest(int version)
    {
        var spheres = new JsonArray();
        for (var s = 0; s < this.spheres; s++)
            spheres.Add(new JsonObject { ["title"] = $"{s}", ["period"] = $"{1700 + s}", ["texture"] = Texture(s, version), ["size"] = 0.07, ["changed"] = version, ["markers"] = new JsonArray() });
        var manifest = new JsonObject
        {
            ["version"] = version,
            ["sphereGroups"] = new JsonArray(new JsonObject { ["title"] = "A", ["spheres"] = spheres }),
            ["visits"] = new JsonArray(new JsonObject
            {
                ["title"] = "Davarod", ["image"] = Card(version), ["assetBundle"] = Package(version), ["changed"] = version, ["markers"] = new JsonArray(),
            }),
        };
        return manifest.ToJsonString();
    }

    public static void WriteByRename(string path, string text) => WriteByRename(path, new UTF8Encoding().GetBytes(text));

    public static void WriteByRename(string path, byte[] bytes)
    {
        var temporary = path + ".tmp-" + Guid.NewGuid().ToString("N");
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Points the link at target in one rename, as ln -sfn does.</summary>
    public static void SwitchLink(string link, string target)
    {
        var temporary = link + ".tmp-" + Guid.NewGuid().ToString("N");
        File.CreateSymbolicLink(temporary, target);
        // File.Move follows a link to a folder and refuses; rename(2) replaces the link itself.
        if (Rename(temporary, link) != 0) throw new IOException($"rename {temporary} {link} failed: errno {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", EntryPoint = "rename", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Rename(string from, string to);

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
