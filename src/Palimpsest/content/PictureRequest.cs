using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Content;

/// <summary>A picture of the content folder being read and decoded on a worker thread for one scene; once done, its
/// <see cref="Texture"/> is what loading the picture in place would have given.</summary>
/// <remarks>The texture is made on the main thread when the request finishes, and a failure is logged then, with the line
/// loading in place logs, so that the lines of several requests come in the order they were started. If the scene has been
/// left by then, no texture is made and the pixels are dropped.</remarks>
public sealed class PictureRequest : QueuedContentLoad
{
    private readonly ContentPictures pictures;
    private readonly ImageDecodeJob? job;
    private readonly string? problem;
    private readonly Scene scene;
    private Action<Texture>? whenLoaded;

    internal PictureRequest(ContentPictures pictures, string? localPath, ImageDecodeJob? job, string? problem, Scene scene,
        Action<Texture>? whenLoaded)
        : base(job)
    {
        this.pictures = pictures;
        this.job = job;
        this.problem = problem;
        this.scene = scene;
        this.whenLoaded = whenLoaded;
        LocalPath = localPath;
    }

    public string? LocalPath { get; }

    /// <summary>The picture; null until done and when the file was missing, unreadable or no picture.</summary>
    public Texture? Texture { get; private set; }

    private protected override void TakeResult()
    {
        Texture = pictures.Accept(LocalPath, job, problem, scene);
        if (Texture is not null) whenLoaded?.Invoke(Texture);
        whenLoaded = null;
    }
}
