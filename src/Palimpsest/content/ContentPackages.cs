using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Content;

/// <summary>The 3D packages opened from the content folder, kept open until released, by a call or by leaving the scene.</summary>
public sealed class ContentPackages
{
    private readonly Engine engine;
    private readonly ContentFolder folder;
    private readonly SceneLoads loads;

    internal ContentPackages(Engine engine, ContentFolder folder, SceneLoads loads)
    {
        this.engine = engine;
        this.folder = folder;
        this.loads = loads;
    }

    /// <summary>Opens the package files; tests may put in a loader of their own.</summary>
    public IPackageLoader Loader { get; set; } = GltfPackageLoader.Instance;

    /// <summary>Every package opened and not yet released, in the order opened.</summary>
    public List<IModelPackage> Opened { get; } = new();

    /// <summary>
    /// Opens the package at the local path and returns its template of that name; null when it cannot be opened, is over the
    /// folder's file limit (then it is not read at all) or has no such object.
    /// </summary>
    public SceneObject? Open(string filePath, string name)
    {
        if (Problem(filePath, out var path) is { } problem)
        {
            engine.Log.Write(problem);
            return null;
        }
        return Accept(filePath, name, () => Loader.Open(path), engine.Scenes.ActiveScene);
    }

    /// <summary>
    /// Starts opening the package at the local path for the current scene, its file read on a worker thread as far as the
    /// loader can. The request finishes, in the order loads were started, with the template <see cref="Open"/> would have
    /// returned and the line it would have logged.
    /// </summary>
    public PackageRequest Start(string filePath, string name)
    {
        var problem = Problem(filePath, out var path);
        var request = new PackageRequest(this, filePath, name, problem is null ? Loader.Start(path) : null, problem, engine.Scenes.ActiveScene);
        LoadQueue.Of(engine).Add(request);
        return request;
    }

    /// <summary>Why the package is not read at all (over the file limit), or null and its full path.</summary>
    private string? Problem(string filePath, out string path)
    {
        path = folder.Local(filePath);
        return folder.SizeOverLimit(path) is { } size
            ? $"Failed to load AssetBundle: {filePath} ({size} bytes, the limit is {folder.FileLimit})"
            : null;
    }

    /// <summary>Main thread: logs why a package was not read at all.</summary>
    internal void Refuse(string problem) => engine.Log.Write(problem);

    /// <summary>Main thread: opens (or finishes opening) the package for <paramref name="scene"/> and returns its template; a
    /// failure is logged; a package whose scene has been left is released at once.</summary>
    internal SceneObject? Accept(string filePath, string name, Func<IModelPackage?> open, Scene scene)
    {
        IModelPackage? package;
        try
        {
            package = open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write($"Failed to load AssetBundle: {filePath} ({e.Message})");
            return null;
        }
        if (package is null)
        {
            engine.Log.Write("Failed to load AssetBundle: " + filePath);
            return null;
        }
        if (engine.Scenes.ActiveScene != scene)
        {
            package.Release();
            return null;
        }
        Opened.Add(package);
        loads.Add(package, scene);
        return package.GetTemplate(name);
    }

    /// <summary>Releases every opened package with everything loaded from it.</summary>
    public void ReleaseAll()
    {
        foreach (var package in Opened.ToList()) Release(package);
    }

    internal void Release(IModelPackage package)
    {
        if (!Opened.Remove(package)) return;
        loads.Forget(package);
        package.Release();
    }
}
