namespace Palimpsest.Platform.Rendering;

/// <summary>How much texture data a window sends to the GPU in one frame, so that the pictures of a scene that has just
/// loaded go up over a few frames instead of stalling one; a texture over its frame's budget is drawn from a later frame.</summary>
/// <remarks>The first upload of a frame always goes, whatever its size, so that a texture larger than the budget is not kept
/// back for ever; after it, uploads go while the frame's total stays within <see cref="BytesPerFrame"/>.</remarks>
public sealed class UploadBudget
{
    /// <summary>Two 2048 × 2048 RGBA pictures, or one 4096 × 2048 panorama on its own.</summary>
    public const long DefaultBytesPerFrame = 16L * 1024 * 1024;

    private readonly List<string> uploaded = new();

    public UploadBudget(long bytesPerFrame = DefaultBytesPerFrame)
    {
        if (bytesPerFrame <= 0) throw new ArgumentOutOfRangeException(nameof(bytesPerFrame), "The budget is at least one byte a frame.");
        BytesPerFrame = bytesPerFrame;
    }

    public long BytesPerFrame { get; }

    /// <summary>Bytes granted since the frame began.</summary>
    public long SpentThisFrame { get; private set; }

    /// <summary>Textures granted since the frame began, in order, as "name W×H".</summary>
    public IReadOnlyList<string> UploadedThisFrame => uploaded;

    /// <summary>Storage reservations granted since the frame began (<see cref="SpendOnStorage"/>).</summary>
    public int StorageThisFrame { get; private set; }

    /// <summary>Textures refused since the frame began; they wait for a later frame.</summary>
    public int DeferredThisFrame { get; private set; }

    /// <summary>How many frames have begun, so that a part kept back can tell a later frame from its own.</summary>
    public long Frame { get; private set; }

    public void BeginFrame()
    {
        Frame++;
        SpentThisFrame = 0;
        DeferredThisFrame = 0;
        StorageThisFrame = 0;
        uploaded.Clear();
    }

    /// <summary>Bytes this frame may still send; the whole budget at the start of a frame.</summary>
    public long Remaining => Math.Max(0, BytesPerFrame - SpentThisFrame);

    /// <summary>Counts a part of a texture sent in pieces, labelled in <see cref="UploadedThisFrame"/> when a label is given.</summary>
    public void Spend(long bytes, string? label = null)
    {
        SpentThisFrame += bytes;
        if (label is not null) uploaded.Add(label);
    }

    /// <summary>Counts the reservation of a texture's storage, which some drivers make as dear as its pixels.</summary>
    public void SpendOnStorage(long bytes, string label)
    {
        Spend(bytes, label);
        StorageThisFrame++;
    }

    /// <summary>Whether the texture may be uploaded now; if so its bytes count against this frame.</summary>
    public bool TryTake(Texture texture)
    {
        long bytes = texture.Pixels.LongLength;
        if (SpentThisFrame > 0 && SpentThisFrame + bytes > BytesPerFrame)
        {
            DeferredThisFrame++;
            return false;
        }
        SpentThisFrame += bytes;
        uploaded.Add($"{texture.Name} {texture.Width}x{texture.Height}");
        return true;
    }
}
