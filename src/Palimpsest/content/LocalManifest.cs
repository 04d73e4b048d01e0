using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Content;

/// <summary>The local copy "DLCData.json" of the content manifest, read anew at every call.</summary>
public sealed class LocalManifest
{
    private readonly Engine engine;
    private readonly ContentFolder folder;

    internal LocalManifest(Engine engine, ContentFolder folder)
    {
        this.engine = engine;
        this.folder = folder;
    }

    /// <summary>
    /// The root node for the tour scenes, from the persistent data path's content folder whatever the folder path was set
    /// to; null, with one log line, when the file is missing or does not parse.
    /// </summary>
    public JsonNode? Load()
    {
        var path = ContentFolder.DefaultPath(engine) + "/" + ContentFolder.LocalCopyFileName;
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

    /// <summary>Whether the file is there, readable or not.</summary>
    public bool Exists => FileSystem.Exists(folder.LocalCopyPath);

    /// <summary>The copy the update compares with; null when it is missing, or cannot be read (then it counts as missing, with a log line).</summary>
    public JsonNode? ReadForUpdate()
    {
        var path = folder.LocalCopyPath;
        if (!FileSystem.Exists(path)) return null;
        try
        {
            var node = JsonNode.Parse(FileSystem.ReadAllBytes(path));
            if (node.IsObject) return node;
            engine.Log.Write($"{path} holds no JSON object; it counts as no local copy");
        }
        catch (Exception e) when (e is JsonParseException or IOException or UnauthorizedAccessException)
        {
            engine.Log.Write($"{path} could not be read ({e.Message}); it counts as no local copy");
        }
        return null;
    }
}
