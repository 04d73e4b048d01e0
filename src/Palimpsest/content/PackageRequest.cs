using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Content;

/// <summary>A 3D package of the content folder being opened off the main thread for one scene; a frame task yields it and then
/// reads <see cref="Template"/>, as it would have from opening the package in place.</summary>
/// <remarks>It logs the line opening in place logs when it finishes, so that the lines of several requests come in the order
/// they were started. If its scene has been left by then, the package is released at once and the request ends with no
/// template.</remarks>
public sealed class PackageRequest : QueuedContentLoad
{
    private readonly ContentPackages shelf;
    private readonly PackageLoad? load;
    private readonly string? problem;
    private readonly Scene scene;

    internal PackageRequest(ContentPackages shelf, string filePath, string name, PackageLoad? load, string? problem, Scene scene)
        : base(load)
    {
        this.shelf = shelf;
        this.load = load;
        this.problem = problem;
        this.scene = scene;
        FilePath = filePath;
        Name = name;
    }

    public string FilePath { get; }
    public string Name { get; }

    /// <summary>The package's template of <see cref="Name"/>; null until done, and when the package or the object was missing.</summary>
    public SceneObject? Template { get; private set; }

    private protected override void TakeResult()
    {
        if (load is not null) Template = shelf.Accept(FilePath, Name, load.Finish, scene);
        else if (problem is not null) shelf.Refuse(problem);
    }
}
