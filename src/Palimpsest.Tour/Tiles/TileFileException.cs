namespace Palimpsest.Tour.Tiles;

/// <summary>A tile file that cannot be used as it is: damaged, of another kind, or asked for a tile it does not hold.</summary>
public sealed class TileFileException(string message) : IOException(message);
