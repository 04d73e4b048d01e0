namespace Palimpsest.Platform.Accessibility;

/// <summary>What happened between two frames' trees, in the order a bridge tells it to assistive technology.</summary>
public enum AccessibilityChangeKind
{
    ChildRemoved,
    ChildAdded,
    NameChanged,
    DescriptionChanged,
    ValueChanged,
    StateChanged,
    FocusMoved,
    Announcement,
}

/// <summary>One change: for children, <see cref="NodeId"/> is the parent and <see cref="ChildId"/> the child at
/// <see cref="Index"/>; for a state, <see cref="State"/> and whether it is now <see cref="On"/>; for an announcement, the
/// <see cref="Text"/> and its <see cref="Priority"/> (on the application node).</summary>
public sealed record AccessibilityChange(AccessibilityChangeKind Kind, int NodeId)
{
    public int ChildId { get; init; } = -1;
    public int Index { get; init; } = -1;
    public AccessibleStates State { get; init; }
    public bool On { get; init; }
    public string Text { get; init; } = "";
    public AnnouncementPriority Priority { get; init; }
}
