using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;
using Palimpsest.Platform.UI;

namespace Palimpsest.Content;

// The class-wide access to the content folder that every scene uses.
public sealed partial class DLCManager
{
    public static readonly string[] PreparedSphereGroups = ["A", "B", "C", "D", "E", "F"];
    public static readonly string[] PreparedVisits = ["Davarod", "Duveza", "Varlen"];

    /// <summary>Full path of the content folder, set when the controller is created in the Start scene.</summary>
    public static string DLCFolderPath = "";
    public static bool debug;
    public static byte[]? imageData;
    public static List<Texture> textures = new();
    public static List<IModelPackage> assetBundles = new();

    /// <summary>Opens the visits' 3D packages; tests may put in a loader of their own.</summary>
    public static IPackageLoader PackageLoader { get; set; } = GltfPackageLoader.Instance;

    public static void CreateDirectories()
    {
        FileSystem.CreateDirectory(DLCFolderPath);
        FileSystem.CreateDirectory(DLCFolderPath + "/SphereGroups");
        foreach (var id in PreparedSphereGroups)
        {
            var group = DLCFolderPath + "/SphereGroups/" + id;
            FileSystem.CreateDirectory(group);
            FileSystem.CreateDirectory(group + "/Spheres");
            FileSystem.CreateDirectory(group + "/Markers");
            for (var k = 0; k < 5; k++) FileSystem.CreateDirectory(group + "/Markers/" + k);
        }
        foreach (var name in PreparedVisits)
        {
            var visit = DLCFolderPath + "/Visits/" + name;
            FileSystem.CreateDirectory(visit);
            FileSystem.CreateDirectory(visit + "/Markers");
            for (var k = 0; k < 5; k++) FileSystem.CreateDirectory(visit + "/Markers/" + k);
        }
        FileSystem.CreateDirectory(DLCFolderPath + "/Visits");
    }

    /// <summary>Replaces the file with the node's compact JSON at once: readers see the old file or the new one, never a part.</summary>
    public static void CreateJSONFile(string path, JsonNode json)
    {
        var full = DLCFolderPath + "/" + path;
        FileSystem.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(full))!);
        FileSystem.WriteAllBytesAtomic(full, json.ToUtf8Bytes());
    }

    /// <summary>The local manifest read anew from the content folder; null when it is missing or unreadable.</summary>
    public static JsonNode? LoadDLCData()
    {
        var engine = Engine.Current;
        var path = engine.Paths.PersistentDataPath + "/DLCs" + "/" + LocalCopyFileName;
        if (!FileSystem.Exists(path))
        {
            engine.Log.Write("Could not load " + path);
            return null;
        }
        try
        {
            return JsonNode.Parse(FileSystem.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonParseException or IOException or UnauthorizedAccessException)
        {
            engine.Log.Write("Could not load " + path + " (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>Shows the image file at the local path in the widget; a missing or undecodable file leaves the widget as it was.</summary>
    public static void LoadImage(RawImage image, string? imagePath)
    {
        var log = Engine.Current.Log;
        var path = DLCFolderPath + imagePath;
        if (imagePath is null || !FileSystem.Exists(path))
        {
            log.Write("Could not load image because it doesn't exist: " + imagePath);
            return;
        }
        imageData = FileSystem.ReadAllBytes(path);
        var texture = new Texture(1, 1, Path.GetFileName(path));
        textures.Add(texture);
        if (!texture.LoadImage(imageData))
        {
            log.Write("Could not decode image: " + imagePath);
            textures.Remove(texture);
            texture.Destroy();
            return;
        }
        image.Texture = texture;
    }

    /// <summary>Opens the 3D package at the local path and returns its template of that name; null when it cannot be opened or has no such object.</summary>
    public static SceneObject? LoadAssetBundle(string filePath, string name)
    {
        var package = PackageLoader.Open(DLCFolderPath + filePath);
        if (package is null)
        {
            Engine.Current.Log.Write("Failed to load AssetBundle: " + filePath);
            return null;
        }
        assetBundles.Add(package);
        return package.GetTemplate(name);
    }

    public static void UnloadAssetBundles()
    {
        foreach (var package in assetBundles) package.Release();
        assetBundles.Clear();
    }

    /// <summary>Destroys every texture in memory, except the built-in ones (font atlases) marked to be kept.</summary>
    public static void UnloadTextures()
    {
        foreach (var texture in Engine.Current.Assets.FindAll<Texture>())
            if (!texture.KeepWhenUnused) texture.Destroy();
    }

    /// <summary>The platform name of the manifest request.</summary>
    public static string getPlatformName() => Engine.Current.Application.Platform switch
    {
        PlatformKind.Android => "android",
        PlatformKind.MacOS => "osx",
        PlatformKind.Windows => "windows",
        _ => "ios",
    };

    public static void Log(string message)
    {
        if (debug) Engine.Current.Log.Write("DLCManager : " + message);
    }

    /// <summary>The full path of a file of the content folder, or null when the relative path would lead out of it.</summary>
    public static string? ContentFilePath(string relativePath)
    {
        var root = Path.GetFullPath(DLCFolderPath);
        var full = Path.GetFullPath(DLCFolderPath + "/" + relativePath);
        var inside = full.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && !relativePath.Contains('\0') ? full : null;
    }
}
