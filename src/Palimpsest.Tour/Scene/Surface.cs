using System.Numerics;

namespace Palimpsest.Tour.Scene;

/// <summary>The look of one solid: its shading kind, base colour, trim colour and, for houses, the window grid.</summary>
internal sealed class Surface(SurfaceKind kind, Vector3 colour)
{
    public SurfaceKind Kind { get; } = kind;
    public Vector3 Colour { get; } = colour;
    public Vector3 Trim { get; init; } = new(0.85f, 0.82f, 0.75f);
    public Facade? Facade { get; init; }
    public int Seed { get; init; }
    /// <summary>For vehicles: the height band (above the solid's bottom) that is glazed.</summary>
    public Vector2 Band { get; init; }
    /// <summary>For stone: whether the walls carry tall church windows.</summary>
    public bool ChurchWindows { get; init; }
}
