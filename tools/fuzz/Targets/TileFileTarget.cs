using Palimpsest.Tour.Tiles;

namespace Palimpsest.Fuzz.Targets;

/// <summary>The input as a sphere's tile file: opened, then every tile its index names read; a file the reader refuses says so
/// with a <see cref="TileFileException"/>, and a tile read back is never larger than the bound.</summary>
internal static class TileFileTarget
{
    public static void Run(byte[] bytes)
    {
        TileFile file;
        try
        {
            file = TileFile.Open(new MemoryStream(bytes, writable: false));
        }
        catch (TileFileException)
        {
            return;
        }
        using (file)
        {
            foreach (var (face, level, x, y) in file.Index.Tiles())
            {
                try
                {
                    var tile = file.ReadTile(face, level, x, y);
                    if (tile.Length > TileFile.MaxTileBytes) throw Scratch.Finding($"a tile of {tile.Length} bytes");
                }
                catch (TileFileException)
                {
                }
            }
        }
    }
}
