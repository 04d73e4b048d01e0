using Palimpsest.Platform.Hosting;

namespace Palimpsest.App;

/// <summary>The frame rate a run pins with --fps (0: as fast as the machine draws), applied in place of the Start scene's own.</summary>
public sealed class PinnedFrameRate(int fps) : IFrameSystem
{
    public int Fps { get; } = fps;

    /// <summary>The engine's pinned frame rate; null when the scenes set their own.</summary>
    public static int? Of(Engine engine) => engine.GetSystem<PinnedFrameRate>()?.Fps;

    /// <summary>Pins <paramref name="fps"/> on <paramref name="engine"/> and applies it at once, for runs that open on another scene.</summary>
    public static void Pin(Engine engine, int fps)
    {
        engine.AddSystem(new PinnedFrameRate(fps));
        engine.Application.TargetFrameRate = fps;
    }
}
