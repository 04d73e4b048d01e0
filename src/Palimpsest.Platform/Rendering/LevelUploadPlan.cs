namespace Palimpsest.Platform.Rendering;

/// <summary>One band of <see cref="LevelUploadPlan"/>: rows <see cref="Y"/> to <see cref="Y"/> + <see cref="Rows"/> − 1 of
/// <see cref="Level"/>, whose size is <see cref="Width"/> × <see cref="Height"/>.</summary>
public readonly record struct LevelUploadStep(int Level, int Y, int Rows, int Width, int Height)
{
    /// <summary>The offset of the step's first byte in its level's RGBA pixels (rows from the top).</summary>
    public long ByteOffset => (long)Y * Width * 4;
}

/// <summary>The order in which a mipmapped RGBA texture goes to the GPU over several frames: first its storage for every
/// level is reserved, then each level, largest first, is copied in bands of rows as long as the frame's upload budget lasts.</summary>
/// <remarks>
/// On a software rasteriser the dear part of a new texture is its storage (a 4096 × 2048 chain, 43 MB, costs about as
/// much to reserve as to fill whole), and giving a level its storage after another level already has some can move the
/// whole chain; reserving it all at once, alone in its frame when it is large, and then copying rows into it, which costs
/// little, keeps every frame's share small. The reservation counts as the chain's bytes. As with the budget itself, the
/// first step of a frame always goes, so that a step larger than the budget is not kept back for ever; a reservation kept
/// back because other uploads came first goes in a later frame whatever they spend, as long as it is that frame's only
/// storage.
/// </remarks>
public sealed class LevelUploadPlan
{
    private readonly int width;
    private readonly int height;
    private int level;
    private int row;
    private long? keptBackIn;

    public LevelUploadPlan(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1 × 1.");
        this.width = width;
        this.height = height;
        LevelCount = MipChain.LevelCount(width, height);
        for (var l = 0; l < LevelCount; l++)
        {
            var (w, h) = MipChain.LevelSize(width, height, l);
            ChainBytes += (long)w * h * 4;
        }
    }

    public int LevelCount { get; }

    /// <summary>The bytes of every level together, which the reservation counts.</summary>
    public long ChainBytes { get; }

    public bool IsReserved { get; private set; }

    /// <summary>Whether every row of every level has been given out.</summary>
    public bool IsDone => level >= LevelCount;

    /// <summary>Takes the reservation from this frame's budget if it allows it (or it was taken before); true once the
    /// storage is reserved, and the caller reserves it in the same frame.</summary>
    public bool TryReserve(UploadBudget budget, string label)
    {
        if (IsReserved) return true;
        var owed = keptBackIn is { } frame && frame < budget.Frame && budget.StorageThisFrame == 0;
        if (budget.SpentThisFrame > 0 && ChainBytes > budget.Remaining && !owed)
        {
            // where other uploads always come first, a chain larger than the budget would never go: it goes next time
            // unless another storage went before it
            keptBackIn ??= budget.Frame;
            return false;
        }
        IsReserved = true;
        budget.SpendOnStorage(ChainBytes, $"{label} storage");
        return true;
    }

    /// <summary>The bands of rows this frame's budget allows once the storage is reserved, in order, levels below
    /// <paramref name="levelsReady"/> only; each is counted and labelled in <paramref name="budget"/> as it is given (a band
    /// that is not its whole level names its rows).</summary>
    public IEnumerable<LevelUploadStep> NextRows(UploadBudget budget, string label, int levelsReady = int.MaxValue)
    {
        if (!IsReserved) yield break;
        while (!IsDone && level < levelsReady)
        {
            var (w, h) = MipChain.LevelSize(width, height, level);
            long rowBytes = (long)w * 4;
            var rows = (int)Math.Min(h - row, budget.Remaining / rowBytes);
            if (rows == 0 && budget.SpentThisFrame == 0) rows = 1;
            if (rows == 0) yield break;
            var step = new LevelUploadStep(level, row, rows, w, h);
            budget.Spend(rows * rowBytes, rows == h ? $"{label} level {level}" : $"{label} level {level} rows {row}-{row + rows - 1}");
            row += rows;
            if (row == h)
            {
                level++;
                row = 0;
            }
            yield return step;
        }
    }
}
