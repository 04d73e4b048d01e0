using Palimpsest.Platform.Rendering;
using Raylib_cs;
using Texture = Palimpsest.Platform.Rendering.Texture;

namespace Palimpsest.Platform.Desktop;

/// <summary>One mipmapped texture on its way to the GPU: its smaller levels made on a worker thread, then every level sent in
/// strips of rows, as many rows a frame as the frame's upload budget allows.</summary>
internal sealed class StripUpload : IDisposable
{
    private readonly int generation = GpuContext.Generation;
    private readonly int width;
    private readonly int height;
    private readonly byte[] level0;
    private readonly Task<byte[][]> smaller;
    private readonly int levelCount;
    private readonly string label;
    private uint id;
    private int level;
    private int row;

    public StripUpload(Texture source)
    {
        (width, height, level0) = (source.Width, source.Height, source.Pixels);
        Version = source.Version;
        levelCount = MipChain.LevelCount(width, height);
        label = $"{source.Name} {width}x{height}";
        var pixels = level0;
        smaller = Task.Run(() => MipChain.Build(width, height, pixels));
    }

    /// <summary>The version of the pixels being sent.</summary>
    public int Version { get; }

    /// <summary>Sends what this frame's budget allows; true once every level is up.</summary>
    public unsafe bool Continue(UploadBudget budget)
    {
        if (!smaller.IsCompleted) return false;
        var levels = smaller.Result;
        if (id == 0)
        {
            // storage for the whole chain, filled below; the driver reserves it without touching it
            id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, levelCount);
            if (id == 0) return false;
        }
        while (level < levelCount)
        {
            var pixels = level == 0 ? level0 : levels[level - 1];
            var (w, h) = MipChain.LevelSize(width, height, level);
            var rowBytes = (long)w * 4;
            var rows = (int)Math.Min(h - row, budget.Remaining / rowBytes);
            // a frame's first piece goes whatever the budget, so that a budget below one row still makes progress
            if (rows <= 0 && budget.SpentThisFrame == 0) rows = 1;
            if (rows <= 0) return false;
            fixed (byte* p = pixels)
                GlStrips.Write(id, level, row, w, rows, p + row * rowBytes);
            budget.Spend(rows * rowBytes, row == 0 ? $"{label} level {level}" : null);
            row += rows;
            if (row < h) continue;
            level++;
            row = 0;
        }
        return true;
    }

    /// <summary>The finished texture with trilinear filtering and the source's wrap; the upload no longer owns it.</summary>
    public Texture2D Finish(Texture source)
    {
        var done = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levelCount, Format = PixelFormat.UncompressedR8G8B8A8 };
        id = 0;
        Raylib.SetTextureFilter(done, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(done, source.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return done;
    }

    public void Dispose()
    {
        if (id != 0 && GpuContext.IsCurrent(generation)) Rlgl.UnloadTexture(id);
        id = 0;
    }
}
