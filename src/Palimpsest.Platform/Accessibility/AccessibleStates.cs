namespace Palimpsest.Platform.Accessibility;

/// <summary>The states a screen reader reads of a node; several hold at once.</summary>
[Flags]
public enum AccessibleStates
{
    None = 0,
    Focusable = 1 << 0,
    Focused = 1 << 1,
    Selectable = 1 << 2,
    Selected = 1 << 3,
    /// <summary>The node is meant to be seen (not hidden by the app).</summary>
    Visible = 1 << 4,
    /// <summary>The node and every ancestor are visible, so it is on the screen now.</summary>
    Showing = 1 << 5,
    Enabled = 1 << 6,
    Checkable = 1 << 7,
    Checked = 1 << 8,
    /// <summary>A window that has the keyboard: screen readers follow the active window.</summary>
    Active = 1 << 9,
    Modal = 1 << 10,
}
