using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Input;

/// <summary>One touch point as the platform reports it: a stable id while the finger stays down, and its position
/// in pixels (x right, y up from the bottom-left).</summary>
public readonly record struct RawTouch(int Id, Vector2 Position);
