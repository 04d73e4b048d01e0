using System.Diagnostics.CodeAnalysis;
using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Platform.Rendering;

/// <summary>Reads and decodes one JPEG or PNG file on a worker thread, so that large panoramas do not stall the frames;
/// a frame task yields it and, once it is done, hands the pixels to a texture on the main thread.</summary>
/// <remarks>
/// The worker only reads the file and decodes it; textures, and their upload in the window host, stay on the main
/// thread. A file that is missing, unreadable or no image ends the job with <see cref="Succeeded"/> false and an
/// <see cref="Error"/> text; nothing is thrown. <see cref="ApplyTo"/> hands the pixels over once, so the job holds no
/// second copy of a 32 MB panorama afterwards.
/// </remarks>
[SuppressMessage("Design", "CA1001", Justification = "The event is never asked for its wait handle, so it holds no OS handle to release.")]
public sealed class ImageDecodeJob : IWorkerJob
{
    private DecodedImage? image;
    private string? error;
    private string? readError;
    private readonly ManualResetEventSlim finished = new(false);
    private volatile bool done;

    private readonly bool opaque;
    private byte[]? encoded;
    private readonly bool keepPng;
    private byte[]? png;

    private ImageDecodeJob(string path, bool opaque, byte[]? encoded = null, bool keepPng = false)
    {
        Path = path;
        this.opaque = opaque;
        this.encoded = encoded;
        this.keepPng = keepPng;
    }

    /// <summary>The file decoded, or the name of the bytes handed in.</summary>
    public string Path { get; }

    /// <summary>With <c>keepPng</c>: the image as PNG (the bytes themselves when they were PNG already), once decoded.</summary>
    public byte[]? Png => done ? png : null;

    /// <summary>True once the worker has finished, with or without an image.</summary>
    public bool IsDone => done;

    public bool Succeeded => done && error is null;

    /// <summary>Why the file gave no image; null while running and after success.</summary>
    public string? Error => done ? error : null;

    /// <summary>Why the file could not be read at all (the system's message), as against read but no image; null otherwise.</summary>
    public string? ReadError => done ? readError : null;

    /// <summary>The decoded image until it is handed to a texture; null while running, after a failure, and once taken.</summary>
    public DecodedImage? Image => done ? image : null;

    /// <summary>Queues the file for decoding on the thread pool and returns at once; an <paramref name="opaque"/> image comes
    /// back with every pixel's alpha at full, whatever the file held.</summary>
    public static ImageDecodeJob Start(string path, bool opaque = false)
    {
        var job = new ImageDecodeJob(path, opaque);
        ThreadPool.UnsafeQueueUserWorkItem(static j => j.Run(), job, preferLocal: false);
        return job;
    }

    /// <summary>Queues bytes already in memory (a download) for decoding, and with <paramref name="keepPng"/> for a PNG copy
    /// of the image too; <paramref name="name"/> stands for the file in <see cref="Error"/>.</summary>
    public static ImageDecodeJob StartFromBytes(byte[] bytes, string name, bool keepPng = false)
    {
        var job = new ImageDecodeJob(name, opaque: false, bytes, keepPng);
        ThreadPool.UnsafeQueueUserWorkItem(static j => j.Run(), job, preferLocal: false);
        return job;
    }

    /// <summary>Blocks until the worker has finished: for a host whose frames must not depend on how fast the disk is.</summary>
#pragma warning disable RS0030 // the headless host waits here so that its frames do not depend on the disk
    public void WaitUntilDone() => finished.Wait();
#pragma warning restore RS0030

    /// <summary>Main thread: gives the texture the decoded image, which it takes without a copy; false (and the texture
    /// untouched) while running, after a failure, or when the image was already handed over.</summary>
    public bool ApplyTo(Texture texture)
    {
        if (Image is not { } decoded) return false;
        texture.SetImage(decoded.Width, decoded.Height, decoded.Pixels);
        image = null;
        return true;
    }

    private void Run()
    {
        try
        {
            byte[] bytes;
            try
            {
                bytes = encoded ?? File.ReadAllBytes(Path);
                encoded = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                readError = e.Message;
                throw;
            }
            var decoded = ImageDecoder.DecodeRgba(bytes);
            if (keepPng && decoded is { } forPng)
                png = ImageDecoder.IsPng(bytes) ? bytes : ImageEncoder.EncodePng(forPng.Width, forPng.Height, forPng.Pixels);
            if (decoded is { } d)
            {
                // a JPEG has no alpha to undo
                if (opaque && !ImageDecoder.IsJpeg(bytes)) ImageDecoder.MakeOpaque(d.Pixels);
                image = new DecodedImage(d.Width, d.Height, d.Pixels);
            }
            else error = $"{Path} is not a JPEG or PNG image";
        }
        catch (Exception e)
        {
            // a worker has nobody to throw to: the failure is the job's result
            error = $"{Path}: {e.Message}";
        }
        finally
        {
            done = true;
            finished.Set();
        }
    }
}
