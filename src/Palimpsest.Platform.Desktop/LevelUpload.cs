using Palimpsest.Platform.Rendering;
using Raylib_cs;
using Texture = Palimpsest.Platform.Rendering.Texture;

namespace Palimpsest.Platform.Desktop;

/// <summary>One mipmapped texture on its way to the GPU: its smaller levels made on a worker thread, then its storage
/// reserved and its levels copied in bands of rows, largest first, as far as each frame's upload budget goes
/// (<see cref="LevelUploadPlan"/>).</summary>
internal sealed class LevelUpload : IDisposable
{
    private readonly int generation = GpuContext.Generation;
    private readonly int width;
    private readonly int height;
    private readonly byte[] level0;
    private readonly Task<byte[][]> smaller;
    private readonly LevelUploadPlan plan;
    private readonly string label;
    private uint id;

    public LevelUpload(Texture source)
    {
        (width, height, level0) = (source.Width, source.Height, source.Pixels);
        Version = source.Version;
        plan = new LevelUploadPlan(width, height);
        label = $"{source.Name} {width}x{height}";
        var pixels = level0;
        smaller = Task.Run(() => MipChain.Build(width, height, pixels));
    }

    /// <summary>The version of the pixels being sent.</summary>
    public int Version { get; }

    /// <summary>Reserves the texture's storage if this frame's budget allows it; true once it is reserved.</summary>
    public bool Reserve(UploadBudget budget)
    {
        if (plan.IsReserved) return true;
        if (id == 0) id = GlTextures.Create();
        if (id == 0 || !plan.TryReserve(budget, label)) return false;
        GlTextures.Reserve(id, width, height, plan.LevelCount);
        return true;
    }

    /// <summary>Sends what this frame's budget allows; true once every level is up. Level 0 goes while the smaller levels
    /// are still being made.</summary>
    public unsafe bool Continue(UploadBudget budget)
    {
        if (!Reserve(budget)) return false;
        var levels = smaller.IsCompleted ? smaller.Result : null;
        foreach (var step in plan.NextRows(budget, label, levels is null ? 1 : int.MaxValue))
        {
            var pixels = step.Level == 0 ? level0 : levels![step.Level - 1];
            fixed (byte* p = pixels)
                GlTextures.SendRows(id, step.Level, step.Y, step.Width, step.Rows, p + step.ByteOffset);
        }
        return plan.IsDone;
    }

    /// <summary>The finished texture with trilinear filtering and the source's wrap; the upload no longer owns it.</summary>
    public Texture2D Finish(Texture source)
    {
        var done = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = plan.LevelCount, Format = PixelFormat.UncompressedR8G8B8A8 };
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
