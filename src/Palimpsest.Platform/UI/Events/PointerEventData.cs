using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.UI;

/// <summary>What a widget learns of the pointer that reached it; positions are screen pixels, x right and y up.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger of a touch; the mouse is finger 0, and -1 when it only hovers.</summary>
    public int FingerId { get; init; }
    public Vector2 Position { get; init; }

    /// <summary>The movement since the pointer's previous event.</summary>
    public Vector2 Delta { get; init; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; init; }

    /// <summary>The wheel movement for a scroll event; positive turns away from the user.</summary>
    public float ScrollDelta { get; init; }

    /// <summary>Whether the pointer has moved far enough since its press to count as a drag.</summary>
    public bool IsDragging { get; init; }
}
