using Palimpsest.Platform.Input;
using Raylib_cs;
using Vector2 = Palimpsest.Platform.Mathematics.Vector2;

namespace Palimpsest.Platform.Desktop;

/// <summary>Reads raylib's mouse and keyboard into the engine's frame report, turning y-down window points into y-up pixels.</summary>
/// <remarks>
/// On desktops raylib reports the held mouse as touch point 0; the input system already makes the mouse finger 0,
/// so those touch points are not passed on.
/// </remarks>
internal static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = Enum.GetValues<Key>()
        .Select(key => (key, ToRaylib(key)))
        .Where(pair => pair.Item2 != KeyboardKey.Null)
        .ToArray();

    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = Keys.ToDictionary(k => k.Raylib, k => k.Key);

    public static RawInputFrame Read(int renderWidth, int renderHeight)
    {
        // With high-DPI scaling the mouse is in window units and the drawing in framebuffer pixels.
        var scaleX = renderWidth / (float)Math.Max(1, Raylib.GetScreenWidth());
        var scaleY = renderHeight / (float)Math.Max(1, Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        var frame = new RawInputFrame
        {
            MousePosition = new Vector2(mouse.X * scaleX, renderHeight - mouse.Y * scaleY),
            MouseInWindow = Raylib.IsCursorOnScreen(),
            WheelDelta = Raylib.GetMouseWheelMove(),
        };
        frame.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);

        foreach (var (key, raylibKey) in Keys)
            if (Raylib.IsKeyDown(raylibKey)) frame.KeysDown.Add(key);
        // The queue also holds keys pressed and released between two frames, which IsKeyDown misses.
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
            if (ByRaylib.TryGetValue(pressed, out var key) && !frame.KeysPressed.Contains(key)) frame.KeysPressed.Add(key);
        return frame;
    }

    private static KeyboardKey ToRaylib(Key key)
    {
        if (key is >= Key.D0 and <= Key.D9) return KeyboardKey.Zero + (key - Key.D0);
        if (key == Key.KeypadAdd) return KeyboardKey.KpAdd;
        if (key == Key.KeypadSubtract) return KeyboardKey.KpSubtract;
        return Enum.TryParse<KeyboardKey>(key.ToString(), out var raylib) ? raylib : KeyboardKey.Null;
    }
}
