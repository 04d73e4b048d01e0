using Palimpsest.Tour.Tiles;

namespace Palimpsest.Pack.Tiles;

/// <summary>The files made from one large panorama: the texture every app shows, its tile file and a small preview.</summary>
public sealed record TiledPanorama(string TexturePath, string TilesPath, string PreviewPath, TileIndex Index);
