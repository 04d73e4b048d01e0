using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Input;

/// <summary>What a host (or an automation script) reports of the input devices for one frame: states, not events.</summary>
/// <remarks>Positions are in pixels with x to the right and y up from the bottom-left corner of the window.</remarks>
public sealed class RawInputFrame
{
    public Vector2 MousePosition { get; set; }

    public bool MouseInWindow { get; set; } = true;

    /// <summary>Mouse buttons held down: 0 left, 1 right, 2 middle.</summary>
    public bool[] MouseButtons { get; set; } = new bool[3];

    /// <summary>Wheel movement this frame; positive turns away from the user.</summary>
    public float WheelDelta { get; set; }

    /// <summary>Touch points currently down; a finger that lifted is simply absent.</summary>
    public List<RawTouch> Touches { get; set; } = new();

    public HashSet<Key> KeysDown { get; set; } = new();

    /// <summary>Keys that went down during this frame (also those pressed and released within it).</summary>
    public List<Key> KeysPressed { get; set; } = new();

    /// <summary>A frame with only the mouse at a position, its left button held or not.</summary>
    public static RawInputFrame Mouse(Vector2 position, bool leftDown)
    {
        var frame = new RawInputFrame { MousePosition = position };
        frame.MouseButtons[0] = leftDown;
        return frame;
    }

    /// <summary>A frame with the given touch points down and the mouse at rest.</summary>
    public static RawInputFrame WithTouches(params RawTouch[] touches) => new() { Touches = touches.ToList() };

    internal bool IsButtonDown(int button) => button >= 0 && button < MouseButtons.Length && MouseButtons[button];
}
