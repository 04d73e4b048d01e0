using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;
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
        var path = folder.Local(localPath);
        if (localPath is null || !FileSystem.Exists(path))
        {
            engine.Log.Write("Could not load image because it doesn't exist: " + localPath);
            return null;
        }
        if (folder.SizeOverLimit(path) is { } size)
        {
            engine.Log.Write($"Could not load image because it is too large: {localPath} ({size} bytes, the limit is {folder.FileLimit})");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = FileSystem.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write("Could not read image: " + localPath + " (" + e.Message + ")");
            return null;
        }
        var texture = new Texture(1, 1, Path.GetFileName(path));
        if (!texture.LoadImage(bytes))
        {
            engine.Log.Write("Could not decode image: " + localPath);
            texture.Destroy();
            return null;
        }
        loads.Add(texture);
        return texture;
    }

    /// <summary>Destroys every texture in memory, except the built-in ones (font atlases) marked to be kept.</summary>
    public void DestroyAll() => Textures.DestroyAll(engine);
}
