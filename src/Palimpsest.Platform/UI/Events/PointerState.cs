using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>What the event system remembers of one pointer between frames.</summary>
internal sealed class PointerState
{
    public PointerState(int fingerId) => FingerId = fingerId;

    public int FingerId { get; }
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; set; }
    public SceneObject? PressTarget { get; set; }
    public SceneObject? ClickTarget { get; set; }
    public SceneObject? DragTarget { get; set; }
    public bool Dragging { get; set; }
    public List<SceneObject> Hovered { get; } = new();
}
