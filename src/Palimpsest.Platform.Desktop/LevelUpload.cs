using Palimpsest.Platform.Rendering;
using Raylib_cs;
using Texture = Palimpsest.Platform.Rendering.Texture;

namespace Palimpsest.Platform.Desktop;

/// <summary>One mipmapped texture on its way to the GPU: its smaller levels made on a worker thread, then its levels sent
/// whole, largest first, as many a frame as the frame's upload budget allows (a frame's first always goes).</summary>
internal sealed class LevelUpload : IDisposable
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

    public LevelUpload(Texture source)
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
        if (id == 0) id = GlLevels.Create();
        if (id == 0) return false;
        while (level < levelCount)
        {
            var pixels = level == 0 ? level0 : levels[level - 1];
            if (budget.SpentThisFrame > 0 && pixels.LongLength > budget.Remaining) return false;
            var (w, h) = MipChain.LevelSize(width, height, level);
            fixed (byte* p = pixels)
                GlLevels.SendLevel(id, level, w, h, p);
            budget.Spend(pixels.LongLength, $"{label} level {level}");
            level++;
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
