using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Accessibility;

/// <summary>
/// One thing assistive technology can see: a window, a button, a slider, a label. The UI layer builds and updates these
/// on the main thread; the accessibility service reads them once a frame and tells the bridge what changed.
/// </summary>
public sealed class AccessibleNode
{
    private readonly List<AccessibleNode> children = new();
    private readonly List<AccessibleAction> actions = new();

    public AccessibleNode(AccessibleRole role, string name = "")
    {
        Role = role;
        Name = name;
    }

    public AccessibleRole Role { get; set; }

    /// <summary>What a screen reader says for the node, in French.</summary>
    public string Name { get; set; }

    public string Description { get; set; } = "";

    public AccessibleStates States { get; set; } = AccessibleStates.Visible | AccessibleStates.Showing | AccessibleStates.Enabled;

    /// <summary>Where the node is, in window pixels (origin at the window's top left corner).</summary>
    public Rect Bounds { get; set; }

    /// <summary>The value of a slider; null for nodes that have none.</summary>
    public AccessibleRange? Range { get; set; }

    /// <summary>Called on the main thread when assistive technology sets the value (already brought within the range).
    /// Without it the value cannot be set from outside.</summary>
    public Action<double>? ValueRequested { get; set; }

    /// <summary>Called on the main thread when assistive technology asks to move the focus here.</summary>
    public Action? FocusRequested { get; set; }

    /// <summary>The text a label shows; null to read the name as its text.</summary>
    public string? Text { get; set; }

    public AccessibleNode? Parent { get; private set; }

    public IReadOnlyList<AccessibleNode> Children => children;

    public IReadOnlyList<AccessibleAction> Actions => actions;

    public bool Has(AccessibleStates state) => (States & state) == state;

    /// <summary>Sets or clears <paramref name="state"/>.</summary>
    public void Set(AccessibleStates state, bool on) => States = on ? States | state : States & ~state;

    /// <summary>Appends <paramref name="child"/>, taking it from its former parent; returns it.</summary>
    public AccessibleNode Add(AccessibleNode child)
    {
        if (ReferenceEquals(child, this) || IsAncestor(child))
            throw new ArgumentException("A node cannot hold itself or one of its ancestors.", nameof(child));
        child.Parent?.children.Remove(child);
        children.Add(child);
        child.Parent = this;
        return child;
    }

    public bool Remove(AccessibleNode child)
    {
        if (!children.Remove(child)) return false;
        child.Parent = null;
        return true;
    }

    public void ClearChildren()
    {
        foreach (var child in children) child.Parent = null;
        children.Clear();
    }

    public AccessibleNode AddAction(AccessibleAction action)
    {
        actions.Add(action);
        return this;
    }

    private bool IsAncestor(AccessibleNode node)
    {
        for (var up = Parent; up is not null; up = up.Parent)
            if (ReferenceEquals(up, node)) return true;
        return false;
    }
}
