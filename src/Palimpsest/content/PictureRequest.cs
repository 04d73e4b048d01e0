using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Content;

/// <summary>A picture of the content folder being read and decoded on a worker thread for one scene; once done, its
/// <see cref="Texture"/> is what loading the picture in place would have given.</summary>
/// <remarks>The texture is made on the main thread when the request finishes, and logged failures are the same lines as in
/// place. If the scene has been left by then, no texture is made and the pixels are dropped.</remarks>
public sealed class PictureRequest : IAwaitable, IQueuedLoad
{
    private readonly ContentPictures pictures;
    private readonly ImageDecodeJob? job;
    private readonly Scene scene;
    private Action<Texture>? whenLoaded;

    internal PictureRequest(ContentPictures pictures, string? localPath, ImageDecodeJob? job, Scene scene, Action<Texture>? whenLoaded)
    {
        this.pictures = pictures;
        this.job = job;
        this.scene = scene;
        this.whenLoaded = whenLoaded;
        LocalPath = localPath;
        IsDone = job is null;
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
        if (job is not null) Texture = pictures.Accept(LocalPath, job, scene);
        if (Texture is not null) whenLoaded?.Invoke(Texture);
        whenLoaded = null;
    }
}
