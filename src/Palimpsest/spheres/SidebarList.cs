using System.Collections;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Spheres;

/// <summary>The information panels of a scene, one per marker entry, each made the first time it is asked for. A panel
/// with its pictures costs far more than its marker, so a scene of thousands of markers holds only the panels the visitor
/// opened. Position i is always the panel of marker i; the ones made stand in the container in marker order.</summary>
public sealed class SidebarList : IReadOnlyList<SceneObject>
{
    private readonly List<JsonNode> entries = new();
    private readonly List<SceneObject?> made = new();
    private Func<int, JsonNode, SceneObject>? make;

    /// <summary>How many panels the scene has, made or not.</summary>
    public int Count => entries.Count;

    /// <summary>The panel of marker <paramref name="index"/>, made now if it was not yet.</summary>
    public SceneObject this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            return made[index] ??= Make(index);
        }
    }

    /// <summary>The panel of marker <paramref name="index"/> if it was made, without making it.</summary>
    public SceneObject? MadeAt(int index) => index >= 0 && index < made.Count ? made[index] : null;

    /// <summary>The panels made so far, in marker order.</summary>
    public IEnumerable<SceneObject> Made => made.OfType<SceneObject>();

    /// <summary>Sets the entries the panels will be made from; <paramref name="maker"/> makes panel i from entry i.</summary>
    public void Prepare(IEnumerable<JsonNode> markerEntries, Func<int, JsonNode, SceneObject> maker)
    {
        foreach (var entry in markerEntries)
        {
            entries.Add(entry);
            made.Add(null);
        }
        make = maker;
    }

    private SceneObject Make(int index)
    {
        var panel = make!(index, entries[index]);
        // placed before the next panel made, so that a later marker's panel still draws over an earlier one's
        for (var later = index + 1; later < made.Count; later++)
        {
            if (made[later] is { } next && next.Transform.Parent == panel.Transform.Parent)
            {
                panel.Transform.SiblingIndex = next.Transform.SiblingIndex;
                break;
            }
        }
        return panel;
    }

    public IEnumerator<SceneObject> GetEnumerator()
    {
        for (var i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
