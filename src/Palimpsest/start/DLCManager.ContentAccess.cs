using System.Diagnostics.CodeAnalysis;
using Palimpsest.Content;
using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Start;

// The class-wide names through which the tour's scenes reach the content library.
public sealed partial class DLCManager
{
    private static ContentLibrary Library => ContentLibrary.Current;

    /// <summary>Full path of the content folder; set by the controller in the Start scene, and the same path without it.</summary>
    public static string DLCFolderPath
    {
        get => Library.Folder.Path;
        set => Library.Folder.Path = value;
    }

    private static readonly PerEngine<bool> DebugOn = new(() => false);

    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public static bool debug { get => DebugOn.Value; set => DebugOn.Value = value; }

    /// <summary>Every 3D package opened by <see cref="LoadAssetBundle"/> and not yet released.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public static List<IModelPackage> assetBundles => Library.Packages.Opened;

    public static void CreateDirectories() => Library.Folder.Prepare();

    public static void CreateJSONFile(string path, JsonNode json) => Library.Folder.WriteJson(path, json);

    public static JsonNode? LoadDLCData() => Library.Manifest.Load();

    public static void LoadImage(RawImage image, string? imagePath) => Library.Pictures.LoadInto(image, imagePath);

    /// <summary><see cref="LoadImage"/> with the file decoded off the main thread; the widget shows the picture once it is in.</summary>
    public static PictureRequest StartLoadImage(RawImage image, string? imagePath) => Library.Pictures.StartLoadInto(image, imagePath);

    public static SceneObject? LoadAssetBundle(string filePath, string name) => Library.Packages.Open(filePath, name);

    /// <summary><see cref="LoadAssetBundle"/> with the file read off the main thread; yield the request, then read its template.</summary>
    public static PackageRequest StartLoadAssetBundle(string filePath, string name) => Library.Packages.Start(filePath, name);

    public static void UnloadAssetBundles() => Library.Packages.ReleaseAll();

    public static void UnloadTextures() => Library.Pictures.DestroyAll();

    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public static string getPlatformName() => ContentPlatform.NameOf(Engine.Current.Application.Platform);

    public static void Log(string message)
    {
        if (debug) Engine.Current.Log.Write("DLCManager : " + message);
    }
}
