using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>Clips the widgets below it to its own rectangle, for drawing and for pointers: the viewport of a scroll view.</summary>
public sealed class RectMask : Component
{
}
