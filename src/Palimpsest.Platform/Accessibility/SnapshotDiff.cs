namespace Palimpsest.Platform.Accessibility;

/// <summary>Compares two frames' trees into the events a screen reader expects: children first (so that a new node
/// exists before anything is said of it), then names, values and states, then the focus.</summary>
public static class SnapshotDiff
{
    private static readonly AccessibleStates[] ReportedStates = Enum.GetValues<AccessibleStates>()
        .Where(s => s != AccessibleStates.None && s != AccessibleStates.Focused).ToArray();

    public static List<AccessibilityChange> Between(AccessibleSnapshot? before, AccessibleSnapshot after)
    {
        var changes = new List<AccessibilityChange>();
        if (before is not null)
        {
            var kept = after.Nodes.Values.Where(v => before.Nodes.ContainsKey(v.Id)).OrderBy(v => v.Id).ToList();
            foreach (var now in kept) Children(before.Nodes[now.Id], now, changes);
            foreach (var now in kept) Properties(before.Nodes[now.Id], now, changes);
        }
        Focus(before, after, changes);
        return changes;
    }

    private static void Children(AccessibleView was, AccessibleView now, List<AccessibilityChange> changes)
    {
        for (var i = was.ChildIds.Length - 1; i >= 0; i--)
            if (!now.ChildIds.Contains(was.ChildIds[i]))
                changes.Add(new(AccessibilityChangeKind.ChildRemoved, now.Id) { ChildId = was.ChildIds[i], Index = i });
        for (var i = 0; i < now.ChildIds.Length; i++)
            if (!was.ChildIds.Contains(now.ChildIds[i]))
                changes.Add(new(AccessibilityChangeKind.ChildAdded, now.Id) { ChildId = now.ChildIds[i], Index = i });
    }

    private static void Properties(AccessibleView was, AccessibleView now, List<AccessibilityChange> changes)
    {
        if (was.Name != now.Name) changes.Add(new(AccessibilityChangeKind.NameChanged, now.Id) { Text = now.Name });
        if (was.Description != now.Description)
            changes.Add(new(AccessibilityChangeKind.DescriptionChanged, now.Id) { Text = now.Description });
        if (now.Range is { } range && was.Range?.Current != range.Current)
            changes.Add(new(AccessibilityChangeKind.ValueChanged, now.Id));
        var flipped = was.States ^ now.States;
        foreach (var state in ReportedStates)
            if ((flipped & state) != 0)
                changes.Add(new(AccessibilityChangeKind.StateChanged, now.Id) { State = state, On = now.Has(state) });
    }

    // The node losing the focus says so before the one gaining it, as toolkits do.
    private static void Focus(AccessibleSnapshot? before, AccessibleSnapshot after, List<AccessibilityChange> changes)
    {
        var was = before?.FocusedId ?? -1;
        if (was == after.FocusedId) return;
        if (was >= 0 && after.Nodes.ContainsKey(was))
            changes.Add(new(AccessibilityChangeKind.StateChanged, was) { State = AccessibleStates.Focused, On = false });
        if (after.FocusedId < 0) return;
        changes.Add(new(AccessibilityChangeKind.StateChanged, after.FocusedId) { State = AccessibleStates.Focused, On = true });
        changes.Add(new(AccessibilityChangeKind.FocusMoved, after.FocusedId));
    }
}
