namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>
/// A save record with its lists and grid entries, filled again for every save on the writing thread instead of made
/// anew: once they have grown to the saved lists' sizes, filling it allocates nothing.
/// </summary>
internal sealed class ReusedRecord
{
    public readonly GameData Record = new();
    private readonly List<string> _players = [];
    private readonly List<GridData> _grid = [];
    private readonly List<GridData> _entries = [];

    /// <summary>The players' list, emptied, with room for exactly <paramref name="capacity"/> entries (the file holds a list's capacity).</summary>
    public List<string> Players(int capacity) => Emptied(_players, capacity);

    /// <summary>The grid's list, emptied, with room for exactly <paramref name="capacity"/> entries.</summary>
    public List<GridData> Grid(int capacity) => Emptied(_grid, capacity);

    /// <summary>The grid entry kept for position <paramref name="index"/> of the list.</summary>
    public GridData Entry(int index)
    {
        while (_entries.Count <= index) _entries.Add(new GridData());
        return _entries[index];
    }

    private static List<T> Emptied<T>(List<T> list, int capacity)
    {
        list.Clear();
        if (list.Capacity != capacity) list.Capacity = capacity;
        return list;
    }
}
