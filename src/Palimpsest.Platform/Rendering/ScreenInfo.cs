namespace Palimpsest.Platform.Rendering;

/// <summary>The size of the drawing surface in pixels, set by the host (the window, or a fixed size headless).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Window pixels per logical pixel on high-DPI displays.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Where the window's top left corner stands on the desktop, in screen pixels; (0, 0) without a window.</summary>
    public (int X, int Y) Origin { get; set; }

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
