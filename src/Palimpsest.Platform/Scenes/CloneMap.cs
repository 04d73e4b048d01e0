namespace Palimpsest.Platform.Scenes;

/// <summary>Pairs every object and component of a template tree with its copy, so that clones can redirect references.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it lies inside the cloned tree, else the original itself.</summary>
    public T Redirect<T>(T original) where T : class =>
        map.TryGetValue(original, out var copy) && copy is T typed ? typed : original;

    public bool Contains(object original) => map.ContainsKey(original);
}
