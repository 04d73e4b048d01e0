using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Input;

/// <summary>A finger (or the left mouse button) on the screen during this frame, as application code reads it.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
