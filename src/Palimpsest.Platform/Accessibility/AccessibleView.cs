using System.Collections.Immutable;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Accessibility;

/// <summary>A node as it was at the end of one frame: what the bridge answers from, on any thread.</summary>
/// <param name="Id">Stable for the node's life; 0 is the application.</param>
/// <param name="ParentId">-1 for the application.</param>
public sealed record AccessibleView(
    int Id,
    int ParentId,
    AccessibleRole Role,
    string Name,
    string Description,
    AccessibleStates States,
    Rect Bounds,
    AccessibleRange? Range,
    bool ValueSettable,
    string? Text,
    ImmutableArray<int> ChildIds,
    ImmutableArray<AccessibleActionView> Actions)
{
    /// <summary>The text a label reads: its own, else its name.</summary>
    public string ReadText => Text ?? Name;

    public bool Has(AccessibleStates state) => (States & state) == state;
}

/// <summary>An action as the bridge lists it.</summary>
public readonly record struct AccessibleActionView(string Name, string Description);
