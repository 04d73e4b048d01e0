namespace Palimpsest.Tour.Tiles;

/// <summary>The six faces of a panorama's cube map, in the order a tile file numbers them (f0 to f5).</summary>
public enum CubeFace
{
    PositiveX = 0,
    NegativeX = 1,
    PositiveY = 2,
    NegativeY = 3,
    PositiveZ = 4,
    NegativeZ = 5,
}
