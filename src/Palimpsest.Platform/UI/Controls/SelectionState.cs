namespace Palimpsest.Platform.UI;

/// <summary>The look a control shows: at rest, under the mouse, pressed, or switched off.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
