using System.Collections.Immutable;

namespace Palimpsest.Platform.Accessibility;

/// <summary>The whole tree at the end of one frame, immutable, so another thread can read it while the next frame runs.</summary>
public sealed class AccessibleSnapshot
{
    public const int ApplicationId = 0;

    public AccessibleSnapshot(ImmutableDictionary<int, AccessibleView> nodes, int focusedId)
    {
        Nodes = nodes;
        FocusedId = focusedId;
    }

    /// <summary>An application node alone, for a bridge that has had no frame yet.</summary>
    public static AccessibleSnapshot Empty(string applicationName) => new(
        ImmutableDictionary<int, AccessibleView>.Empty.Add(ApplicationId, new AccessibleView(ApplicationId, -1,
            AccessibleRole.Application, applicationName, "", AccessibleStates.None, default, null, false, null,
            ImmutableArray<int>.Empty, ImmutableArray<AccessibleActionView>.Empty)),
        -1);

    public ImmutableDictionary<int, AccessibleView> Nodes { get; }

    /// <summary>The node that has the keyboard focus; -1 for none.</summary>
    public int FocusedId { get; }

    public AccessibleView Application => Nodes[ApplicationId];

    public AccessibleView? Find(int id) => Nodes.GetValueOrDefault(id);

    /// <summary>The position of <paramref name="view"/> among its parent's children; -1 for the application.</summary>
    public int IndexInParent(AccessibleView view) =>
        Find(view.ParentId) is { } parent ? parent.ChildIds.IndexOf(view.Id) : -1;
}
