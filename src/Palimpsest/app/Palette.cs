using Palimpsest.Platform.Mathematics;

namespace Palimpsest.App;

/// <summary>The tour's colours: stone, sand and terracotta under an evening sky.</summary>
public static class Palette
{
    public static readonly Color Sky = Color.FromBytes(52, 34, 32);
    public static readonly Color SkyHorizon = Color.FromBytes(226, 160, 108);
    public static readonly Color SkyBelow = Color.FromBytes(150, 104, 74);
    public static readonly Color Ground = Color.FromBytes(118, 90, 70);
    public static readonly Color GroundRim = Color.FromBytes(150, 106, 76);
    public static readonly Color Sunlight = Color.FromBytes(255, 236, 208);

    public static readonly Color Ink = Color.FromBytes(46, 33, 24);
    public static readonly Color MutedInk = Color.FromBytes(92, 74, 60);
    public static readonly Color Cream = Color.FromBytes(248, 241, 229);
    public static readonly Color Sand = Color.FromBytes(234, 220, 196);
    public static readonly Color Stone = Color.FromBytes(205, 194, 180);
    // Dark enough for cream text on it and for itself as text on sand, each at 4.5:1 or more.
    public static readonly Color Terracotta = Color.FromBytes(152, 68, 36);
    /// <summary>The markers' terracotta in the 3D views, lit and shaded there: lighter than the interface's, which carries text.</summary>
    public static readonly Color Clay = Color.FromBytes(192, 96, 56);
    public static readonly Color Ochre = Color.FromBytes(214, 160, 64);
    public static readonly Color Shadow = Color.FromBytes(20, 12, 8, 90);
    public static readonly Color Backdrop = Color.FromBytes(24, 16, 11);

    // The high-contrast theme: light text on black plates, yellow for what can be pressed.
    public static readonly Color HighGround = Color.FromBytes(0, 0, 0);
    public static readonly Color HighInk = Color.FromBytes(255, 255, 255);
    public static readonly Color HighAccent = Color.FromBytes(255, 221, 0);

    /// <summary>How dark the backdrop gets behind the open side panel.</summary>
    public const float BackdropAlpha = 0.6f;
}
