using Palimpsest.Platform.Hosting;

namespace Palimpsest.Content;

/// <summary>
/// The downloaded tour content as every scene reads it, one per run: the content folder, its local manifest, the pictures
/// and 3D packages opened from it, and their release once the scene that opened them has been left.
/// </summary>
public sealed class ContentLibrary : IFrameSystem
{
    private ContentLibrary(Engine engine)
    {
        Folder = new ContentFolder(engine);
        Manifest = new LocalManifest(engine, Folder);
        var loads = new SceneLoads(engine);
        Pictures = new ContentPictures(engine, Folder, loads);
        Packages = new ContentPackages(engine, Folder, loads);
        engine.Scenes.SceneLoaded += scene => loads.ReleaseAllBut(scene, Packages);
    }

    /// <summary>The library of the engine, made on first use; a scene opened straight from the command line gets it too.</summary>
    public static ContentLibrary Of(Engine engine) => engine.GetOrAddSystem(() => new ContentLibrary(engine));

    public static ContentLibrary Current => Of(Engine.Current);

    public ContentFolder Folder { get; }
    public LocalManifest Manifest { get; }
    public ContentPictures Pictures { get; }
    public ContentPackages Packages { get; }
}
