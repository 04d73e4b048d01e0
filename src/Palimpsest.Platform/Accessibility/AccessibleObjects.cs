using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Accessibility;

/// <summary>The scene objects that carry an <see cref="AccessibleInfo"/>, in the order they were created, so that the
/// mirror finds those outside the canvases without walking the whole scene every frame.</summary>
public sealed class AccessibleObjects : IFrameSystem
{
    private readonly List<AccessibleInfo> infos = new();

    private AccessibleObjects() { }

    public static AccessibleObjects Of(Engine engine) => engine.GetOrAddSystem(() => new AccessibleObjects());

    public IReadOnlyList<AccessibleInfo> All => infos;

    internal void Add(AccessibleInfo info)
    {
        if (!infos.Contains(info)) infos.Add(info);
    }

    internal void Remove(AccessibleInfo info) => infos.Remove(info);
}
