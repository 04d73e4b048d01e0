namespace Palimpsest.Platform.UI;

/// <summary>Places rectangles of mixed heights on square pages in rows ("shelves"), so that glyphs of several sizes share
/// pages without a small glyph taking a whole row as tall as a big one.</summary>
/// <remarks>A rectangle goes on the lowest open shelf at least its height and at most a quarter taller, else on a new shelf
/// of its own height under the others, else on a new page. Places never move once given.</remarks>
internal sealed class ShelfPacker(int pageSize)
{
    private readonly List<Shelf> shelves = new();
    private int pageCount;
    private int nextShelfY;

    public int PageSize { get; } = pageSize;
    public int PageCount => pageCount;

    /// <summary>Where a rectangle of this size goes: its page (a new one when <see cref="PageCount"/> rises) and top-left corner.</summary>
    public (int Page, int X, int Y) Place(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > PageSize || height > PageSize)
            throw new ArgumentOutOfRangeException(nameof(width), "A rectangle must fit on one page.");
        var best = -1;
        for (var i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            if (shelf.Height < height || shelf.Height * 4 > height * 5 || shelf.CursorX + width > PageSize) continue;
            if (best < 0 || shelf.Height < shelves[best].Height) best = i;
        }
        if (best < 0)
        {
            if (pageCount == 0 || nextShelfY + height > PageSize) NewPage();
            shelves.Add(new Shelf(nextShelfY, height));
            nextShelfY += height;
            best = shelves.Count - 1;
        }
        var chosen = shelves[best];
        var x = chosen.CursorX;
        chosen.CursorX += width;
        return (pageCount - 1, x, chosen.Y);
    }

    private void NewPage()
    {
        // Shelves of earlier pages are left as they are: their rows stay half full, which is cheap next to searching them.
        shelves.Clear();
        nextShelfY = 0;
        pageCount++;
    }

    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        public int CursorX { get; set; }
    }
}
