using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Content;

/// <summary>A remote picture's bytes (a download or its disk copy) decoded on a worker thread, and made into a texture on the
/// main thread in the order the loads were started; with the PNG copy that the disk cache keeps, also made on the worker.</summary>
internal sealed class RemotePictureDecode : QueuedContentLoad
{
    private readonly ImageDecodeJob job;
    private readonly string textureName;

    private RemotePictureDecode(ImageDecodeJob job, string textureName)
        : base(job)
    {
        this.job = job;
        this.textureName = textureName;
    }

    public static RemotePictureDecode Start(Engine engine, byte[] bytes, string textureName, bool keepPng) =>
        Queued(engine, ImageDecodeJob.StartFromBytes(bytes, textureName, keepPng), textureName);

    /// <summary>Reads the file on the worker too.</summary>
    public static RemotePictureDecode StartFromFile(Engine engine, string path, string textureName) =>
        Queued(engine, ImageDecodeJob.Start(path), textureName);

    private static RemotePictureDecode Queued(Engine engine, ImageDecodeJob job, string textureName)
    {
        var decode = new RemotePictureDecode(job, textureName);
        LoadQueue.Of(engine).Add(decode);
        return decode;
    }

    /// <summary>The picture; null until done and when the bytes were no JPEG or PNG picture.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>The picture as PNG, when asked for and decoded.</summary>
    public byte[]? Png { get; private set; }

    /// <summary>Why a file could not be read at all (the system's message); null when it was read.</summary>
    public string? ReadError { get; private set; }

    private protected override void TakeResult()
    {
        Png = job.Png;
        ReadError = job.ReadError;
        if (!job.Succeeded) return;
        var texture = new Texture(1, 1, textureName);
        if (job.ApplyTo(texture)) Texture = texture;
        else texture.Destroy();
    }
}
