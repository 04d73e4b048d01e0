using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.Storage;
using Palimpsest.Platform.UI;
using Palimpsest.Platform.Web;

namespace Palimpsest.Content;

/// <summary>Pictures known only by their address: fetched once, kept in memory for the run, and kept on disk as PNG so that
/// they still show when the network fails. Its frame tasks run on a component the caller supplies.</summary>
public sealed class ImageCache : Component
{
    private static readonly PerEngine<Dictionary<string, Texture>> Sprites = new(() => new());
    private static readonly PerEngine<bool> DebugFlag = new(() => false);
    private static readonly PerEngine<Dictionary<Texture, AssetKeeper>> Holds = new(() => new());

    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public static Dictionary<string, Texture> spriteCache => Sprites.Value;
    public static bool DEBUG { get => DebugFlag.Value; set => DebugFlag.Value = value; }

    /// <summary>The cache's hold on its pictures, which the scenes' release of every texture spares.</summary>
    private static Dictionary<Texture, AssetKeeper> Keepers => Holds.Value;

    /// <summary>The disk cache folder, below the application's temporary cache folder.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public static string folderPath => Engine.Current.Paths.TemporaryCachePath + "/imagesCache";

    public static bool IsInCache(string imageURL) => spriteCache.ContainsKey(imageURL);

    public static Texture GetCachedSprite(string imageURL) => spriteCache[imageURL];

    /// <summary>The disk copy's path: the address's 32-digit name, without extension.</summary>
    public static string DiskPath(string imageURL) => folderPath + "/" + CacheKey.Of(imageURL);

    /// <summary>Produces the address's picture, or false when there is none; the network is asked first, the disk copy serves
    /// when it fails.</summary>
    public static IEnumerator Fetch(string imageURL)
    {
        if (spriteCache.TryGetValue(imageURL, out var cached))
        {
            yield return cached;
            yield break;
        }
        var path = DiskPath(imageURL);
        var onDisk = FileSystem.Exists(path);
        Log("Image " + imageURL + " already cached : " + (onDisk ? "True" : "False"));

        using var request = WebRequest.Get(imageURL);
        // remote pictures are bounded as content pictures are; a larger answer counts as a failed download
        var limit = FileLimit;
        request.MaxBodyBytes = limit;
        yield return request.Send();
        if (request.IsTooLarge) Engine.Current.Log.Write($"The image {imageURL} is larger than the limit of {limit} bytes; it is not shown");
        Texture? downloaded = null;
        byte[]? png = null;
        if (string.IsNullOrEmpty(request.Error) && request.Bytes is { } bytes)
        {
            // decoded, and encoded as PNG for the disk copy, on a worker: a large picture would stall the frames
            var decode = RemotePictureDecode.Start(Engine.Current, bytes, TextureName(imageURL), keepPng: true);
            yield return decode;
            (downloaded, png) = (decode.Texture, decode.Png);
        }
        if (downloaded is not null)
        {
            var picture = Keep(imageURL, downloaded);
            yield return picture;
            Log("Caching image " + imageURL + " at path : " + path);
            CreateDirectoryIfMissing();
            try
            {
                FileSystem.WriteAllBytesAtomic(path, png!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Current.Log.Write("Could not write the cached image " + path + ": " + e.Message);
            }
            yield break;
        }

        Log("Cannot fetch image " + imageURL);
        if (onDisk)
        {
            Log("Using cached image...");
            var fromDisk = ReadDiskCopy(path, imageURL, limit);
            yield return fromDisk;
            if (fromDisk?.Texture is { } copy)
            {
                // Kept before it is handed out: a fetch that overlapped this one may have cached the address meanwhile,
                // and then that picture is the one every caller gets, never a copy destroyed behind the caller's back.
                yield return Keep(imageURL, copy);
                yield break;
            }
            if (fromDisk is not null) DiskCopyFailed(path, imageURL, fromDisk.ReadError);
        }
        else
        {
            Log("Image cannot be downloaded and isn't cached");
        }
        yield return false;
    }

    /// <summary>Fetches the address through a task of <paramref name="context"/> and shows the picture in <paramref name="image"/>
    /// when there is one; otherwise the widget keeps what it showed.</summary>
    public static IEnumerator SetItemImage(string imageURL, Image image, Component context)
    {
        var fetch = new CoroutineWithData(Fetch(imageURL), context);
        yield return fetch.coroutine;
        if (fetch.result is Texture picture && image.Exists()) image.Texture = picture;
    }

    /// <summary>Empties the disk cache and leaves its folder in place; the memory cache is untouched.</summary>
    public static void ClearCache()
    {
        var folder = folderPath;
        if (FileSystem.DirectoryExists(folder))
        {
            foreach (var file in Directory.GetFiles(folder)) FileSystem.Delete(file);
            FileSystem.DeleteDirectory(folder);
        }
        FileSystem.CreateDirectory(folder);
    }

    public static void CreateDirectoryIfMissing()
    {
        if (!FileSystem.DirectoryExists(folderPath)) FileSystem.CreateDirectory(folderPath);
    }

    public static void Log(string message)
    {
        if (DEBUG) Engine.Current.Log.Write(message);
    }

    /// <summary>The first picture of an address stays: a fetch that overlapped an earlier one and ends later gives way to it.
    /// Cached pictures live for the run, so the scenes' release of textures spares them.</summary>
    private static Texture Keep(string imageURL, Texture picture)
    {
        if (spriteCache.TryGetValue(imageURL, out var first) && !first.IsDestroyed)
        {
            if (first != picture) picture.Destroy();
            return first;
        }
        Keepers[picture] = picture.Keep();
        spriteCache[imageURL] = picture;
        return picture;
    }

    private static string TextureName(string imageURL) => "Remote " + CacheKey.Of(imageURL);

    /// <summary>The content folder's limit on a picture's size, which remote pictures share.</summary>
    private static long FileLimit => ContentLibrary.Current.Folder.FileLimit;

    /// <summary>Starts reading and decoding the disk copy; null, with its line, when it is over the limit.</summary>
    private static RemotePictureDecode? ReadDiskCopy(string path, string imageURL, long limit)
    {
        long length;
        try
        {
            length = new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DiskCopyFailed(path, imageURL, e.Message);
            return null;
        }
        if (length > limit)
        {
            Engine.Current.Log.Write($"The cached image {path} is larger than the limit of {limit} bytes; it counts as not cached");
            return null;
        }
        return RemotePictureDecode.StartFromFile(Engine.Current, path, TextureName(imageURL));
    }

    private static void DiskCopyFailed(string path, string imageURL, string? readError) =>
        Engine.Current.Log.Write(readError is not null
            ? "Could not read the cached image " + path + ": " + readError
            : "The cached image of " + imageURL + " does not decode; it counts as not cached");
}
