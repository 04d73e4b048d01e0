namespace Palimpsest.Tour.Scene;

/// <summary>How a solid's surface is shaded: each kind has its own procedural pattern.</summary>
internal enum SurfaceKind
{
    Plain,
    Wall,
    Roof,
    Slate,
    Stone,
    Glass,
    Metal,
    Wood,
    Foliage,
    Water,
    Vehicle,
    Awning,
    Fabric,
}
