using System.Runtime.CompilerServices;

namespace Palimpsest.Platform.Scenes;

/// <summary>A debugging aid: remembers, weakly, every component of each scene that was left, so that a test can ask which of
/// them something longer-lived still holds once the garbage collector has run. A scene that was left must leave nothing.</summary>
public sealed class LeftSceneWatch
{
    private readonly List<(WeakReference<Component> Component, string Scene, string Path)> left = new();

    internal void Record(Scene scene)
    {
        foreach (var root in scene.Roots) Record(root, scene.Name);
    }

    private void Record(SceneObject obj, string scene)
    {
        foreach (var component in obj.Components) left.Add((new WeakReference<Component>(component), scene, obj.Transform.Path));
        foreach (var child in obj.Transform.Children) Record(child.SceneObject, scene);
    }

    /// <summary>Collects garbage in full, then names each component of a left scene that is still reachable:
    /// "Scene: path (Type)". Empty when every left scene is gone.</summary>
    public IReadOnlyList<string> Survivors()
    {
        Collect();
        left.RemoveAll(entry => !entry.Component.TryGetTarget(out _));
        return left.Select(Describe).ToList();
    }

    private static string Describe((WeakReference<Component> Component, string Scene, string Path) entry) =>
        entry.Component.TryGetTarget(out var component) ? $"{entry.Scene}: {entry.Path} ({component.GetType().Name})" : "";

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Collect()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
            GC.WaitForPendingFinalizers();
        }
    }
}
