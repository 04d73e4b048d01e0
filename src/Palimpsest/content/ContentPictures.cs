using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;
using Palimpsest.Platform.UI;

namespace Palimpsest.Content;

/// <summary>Pictures of the content folder decoded into textures, for a raw image widget or for a material.</summary>
public sealed class ContentPictures
{
    private readonly Engine engine;
    private readonly ContentFolder folder;
    private readonly SceneLoads loads;

    internal ContentPictures(Engine engine, ContentFolder folder, SceneLoads loads)
    {
        this.engine = engine;
        this.folder = folder;
        this.loads = loads;
    }

    /// <summary>Shows the picture at the local path in the widget; a missing or undecodable file leaves the widget as it was.</summary>
    public bool LoadInto(RawImage image, string? localPath)
    {
        var texture = Load(localPath);
        if (texture is null) return false;
        image.Texture = texture;
        return true;
    }

    /// <summary><see cref="LoadInto(RawImage, string?)"/> with the file read and decoded on a worker thread: the widget shows the
    /// picture from the frame its request finishes, and stays as it was when there is none.</summary>
    public PictureRequest StartLoadInto(RawImage image, string? localPath) => Start(localPath, texture =>
    {
        if (image.Exists()) image.Texture = texture;
    });

    /// <summary>Puts the picture at the local path into the material's "_MainTex"; a missing or undecodable file leaves it as it was.</summary>
    public bool LoadInto(Material material, string? localPath)
    {
        var texture = Load(localPath);
        if (texture is null) return false;
        material.MainTexture = texture;
        return true;
    }

    /// <summary>
    /// A new texture holding the picture at the local path, released when the current scene is left; null, with one log line,
    /// when the file is missing, over the folder's file limit, or is no JPEG or PNG picture.
    /// </summary>
    public Texture? Load(string? localPath)
    {
        if (Problem(localPath, out var path) is { } problem)
        {
            engine.Log.Write(problem);
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = FileSystem.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write(ReadFailure(localPath, e.Message));
            return null;
        }
        var texture = new Texture(1, 1, Path.GetFileName(path));
        if (!texture.LoadImage(bytes))
        {
            engine.Log.Write(DecodeFailure(localPath));
            texture.Destroy();
            return null;
        }
        loads.Add(texture);
        return texture;
    }

    /// <summary>
    /// Starts reading and decoding the picture at the local path on a worker thread for the current scene. The request
    /// finishes, in the order loads were started, with the texture <see cref="Load"/> would have given and the line it would
    /// have logged, and then hands the texture to <paramref name="whenLoaded"/>.
    /// </summary>
    public PictureRequest Start(string? localPath, Action<Texture>? whenLoaded = null) => Start(localPath, opaque: false, whenLoaded);

    /// <summary><see cref="Start(string?, Action{Texture}?)"/> for a picture that covers what is behind it, a panorama: a PNG
    /// with transparent pixels shows their colours, not holes.</summary>
    public PictureRequest StartOpaque(string? localPath, Action<Texture>? whenLoaded = null) => Start(localPath, opaque: true, whenLoaded);

    private PictureRequest Start(string? localPath, bool opaque, Action<Texture>? whenLoaded)
    {
        var problem = Problem(localPath, out var path);
        var request = new PictureRequest(this, localPath, problem is null ? ImageDecodeJob.Start(path, opaque) : null, problem,
            engine.Scenes.ActiveScene, whenLoaded);
        LoadQueue.Of(engine).Add(request);
        return request;
    }

    /// <summary>Main thread: the texture of a finished job, registered for its scene; null, logged as in place, when it failed,
    /// and null without a line when the scene has been left.</summary>
    internal Texture? Accept(string? localPath, ImageDecodeJob? job, string? problem, Scene scene)
    {
        if (job is null || !job.Succeeded)
        {
            engine.Log.Write(problem ?? (job?.ReadError is { } message ? ReadFailure(localPath, message) : DecodeFailure(localPath)));
            return null;
        }
        if (engine.Scenes.ActiveScene != scene) return null;
        var texture = new Texture(1, 1, Path.GetFileName(job.Path));
        job.ApplyTo(texture);
        loads.Add(texture, scene);
        return texture;
    }

    /// <summary>Why the picture cannot be loaded without reading it (missing, over the file limit), or null and its full path.</summary>
    private string? Problem(string? localPath, out string path)
    {
        path = folder.Local(localPath);
        if (localPath is null || !FileSystem.Exists(path)) return "Could not load image because it doesn't exist: " + localPath;
        if (folder.SizeOverLimit(path) is { } size)
            return $"Could not load image because it is too large: {localPath} ({size} bytes, the limit is {folder.FileLimit})";
        return null;
    }

    private static string ReadFailure(string? localPath, string message) => "Could not read image: " + localPath + " (" + message + ")";

    private static string DecodeFailure(string? localPath) => "Could not decode image: " + localPath;

    /// <summary>Destroys every texture in memory, except the built-in ones (font atlases) marked to be kept.</summary>
    public void DestroyAll() => Textures.DestroyAll(engine);
}
