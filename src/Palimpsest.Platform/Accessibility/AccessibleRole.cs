namespace Palimpsest.Platform.Accessibility;

/// <summary>What a node is to assistive technology; each bridge maps these to its system's own roles.</summary>
public enum AccessibleRole
{
    Application,
    Window,
    Button,
    Slider,
    Label,
    List,
    ListItem,
    Dialog,
    Panel,
    Image,
    /// <summary>A message shown for a moment, said without taking the focus.</summary>
    Notification,
}
