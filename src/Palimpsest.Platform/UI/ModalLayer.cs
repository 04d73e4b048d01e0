using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>Marks an open dialog: while it is active, pointers reach only the widgets below it, and everywhere
/// else count as over a widget so that nothing behind the dialog reacts.</summary>
/// <remarks>When several are open, the one drawn last (the topmost) wins.</remarks>
public sealed class ModalLayer : Component
{
}
