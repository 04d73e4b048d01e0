namespace Palimpsest.Platform.Scenes;

/// <summary>One loaded screen: a name and the ordered root objects of its tree.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>How many frames have run since this scene was loaded (its first frame is frame 1).</summary>
    public int FramesRun { get; internal set; }

    internal void AddRoot(SceneObject obj)
    {
        obj.RootScene = this;
        roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        roots.Remove(obj);
        if (obj.RootScene == this) obj.RootScene = null;
    }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!roots.Remove(obj)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    /// <summary>Finds by slash path from the roots ("Canvas/Fade"); a segment "#N" is child N (root N for the first).</summary>
    public SceneObject? Find(string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        var root = FindRoot(segments[0]);
        if (root is null) return null;
        var current = root.Transform;
        for (var i = 1; i < segments.Length && current is not null; i++) current = current.FindChild(segments[i]);
        return current?.SceneObject;
    }

    private SceneObject? FindRoot(string segment)
    {
        if (segment.Length > 1 && segment[0] == '#' && int.TryParse(segment.AsSpan(1), out var index))
            return index >= 0 && index < roots.Count ? roots[index] : null;
        foreach (var root in roots)
            if (root.Name == segment && !root.IsDestroyed) return root;
        return null;
    }

    public override string ToString() => Name;
}
