using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Content;

/// <summary>A picture of the content folder being read and decoded on a worker thread for one scene; once done, its
/// <see cref="Texture"/> is what loading the picture in place would have given.</summary>
/// <remarks>The texture is made on the main thread when the request finishes, and a failure is logged then, with the line
/// loading in place logs, so that the lines of several requests come in the order they were started. If the scene has been
/// left by then, no texture is made and the pixels are dropped.</remarks>
public sealed class PictureRequest : IAwaitable, IQueuedLoad
{
    private readonly ContentPictures pictures;
    private readonly ImageDecodeJob? job;
    private readonly string? problem;
    private readonly Scene scene;
    private Action<Texture>? whenLoaded;

    internal PictureRequest(ContentPictures pictures, string? localPath, ImageDecodeJob? job, string? problem, Scene scene,
        Action<Texture>? whenLoaded)
    {
        this.pictures = pictures;
        this.job = job;
        this.problem = problem;
        this.scene = scene;
        this.whenLoaded = whenLoaded;
        LocalPath = localPath;
    }

    public string? LocalPath { get; }

    /// <summary>True once finished on the main thread, with or without a texture.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The picture; null until done and when the file was missing, unreadable or no picture.</summary>
    public Texture? Texture { get; private set; }

    bool IQueuedLoad.IsReady => job?.IsDone ?? true;

    void IQueuedLoad.WaitUntilReady() => job?.WaitUntilDone();

    void IQueuedLoad.Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Texture = pictures.Accept(LocalPath, job, problem, scene);
        if (Texture is not null) whenLoaded?.Invoke(Texture);
        whenLoaded = null;
    }
}
