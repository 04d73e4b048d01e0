namespace Palimpsest.Tour.Render;

/// <summary>Items filed by grid cell in two flat arrays: the items of cell c are items[start[c] .. start[c + 1]).</summary>
internal readonly struct CellBuckets
{
    public readonly int[] Start;
    public readonly int[] Items;

    private CellBuckets(int[] start, int[] items)
    {
        Start = start;
        Items = items;
    }

    /// <summary>Counts, then fills: <paramref name="forEachCell"/> calls back with every cell item i lies in.</summary>
    public static CellBuckets Build(int cellCount, int itemCount, Action<int, Action<int>> forEachCell)
    {
        var counts = new int[cellCount + 1];
        for (int i = 0; i < itemCount; i++) forEachCell(i, cell => counts[cell]++);
        var start = new int[counts.Length];
        int sum = 0;
        for (int c = 0; c < counts.Length - 1; c++)
        {
            start[c] = sum;
            sum += counts[c];
        }
        start[^1] = sum;
        var items = new int[sum];
        var fill = (int[])start.Clone();
        for (int i = 0; i < itemCount; i++)
        {
            int item = i;
            forEachCell(i, cell => items[fill[cell]++] = item);
        }
        return new CellBuckets(start, items);
    }
}
