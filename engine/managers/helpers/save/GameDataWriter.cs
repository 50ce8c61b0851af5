namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>
/// Encodes a <see cref="GameData"/> graph as MS-NRBF, record for record as the standard .NET binary formatter
/// does: the root first, then every referenced object in the order it was first met, ids handed out on first
/// encounter, strings written where they first occur and referenced afterwards, and each List&lt;T&gt; as
/// its _items array, _size and _version.
/// </summary>
internal sealed class GameDataWriter
{
    private static readonly NrbfWriter.Member[] GameDataMembers =
    {
        NrbfWriter.Member.Int32(nameof(GameData.Version)),
        NrbfWriter.Member.Int32(nameof(GameData.Level)),
        NrbfWriter.Member.Int32(nameof(GameData.Coins)),
        NrbfWriter.Member.Int32(nameof(GameData.HighScore)),
        NrbfWriter.Member.Single(nameof(GameData.Money)),
        NrbfWriter.Member.Int32(nameof(GameData.MaxStackCount)),
        NrbfWriter.Member.Int32(nameof(GameData.FirstCubeValue)),
        NrbfWriter.Member.Single(nameof(GameData.Income)),
        NrbfWriter.Member.SystemClass(nameof(GameData.UnlockedPlayers), SaveTypeNames.ListOfString),
        NrbfWriter.Member.SystemClass(nameof(GameData.GridData), SaveTypeNames.ListOfGridData),
        NrbfWriter.Member.Int32(nameof(GameData.TotalPurchasedChest)),
        NrbfWriter.Member.Int32(nameof(GameData.WeaponIndex)),
    };

    private static readonly NrbfWriter.Member[] StringListMembers =
    {
        NrbfWriter.Member.StringArray(SaveTypeNames.ListItems),
        NrbfWriter.Member.Int32(SaveTypeNames.ListSize),
        NrbfWriter.Member.Int32(SaveTypeNames.ListVersion),
    };

    private static readonly NrbfWriter.Member[] GridDataMembers =
    {
        NrbfWriter.Member.String(nameof(global::GridData.ID)),
        NrbfWriter.Member.Int32(nameof(global::GridData.Level)),
        NrbfWriter.Member.Int32(nameof(global::GridData.UpgradeIndex)),
    };

    // Stand-ins for the _items arrays, which exist only inside the lists; one of each is kept for every encode.
    private sealed class StringItems { public List<string> List = null!; }
    private sealed class GridItems { public List<GridData> List = null!; }

    private MemoryStream _stream = NewStream();
    private NrbfWriter _writer;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<object> _pending = new();
    private readonly StringItems _stringItems = new();
    private readonly GridItems _gridItems = new();
    private int _nextId;
    private int _libraryId;
    private int _gridDataMetadataId;

    /// <summary>An encoder that keeps its buffer and tables from one encode to the next, so that encoding allocates nothing once they have grown to the records' size.</summary>
    public GameDataWriter() => _writer = new NrbfWriter(_stream);

    private static MemoryStream NewStream() => new(256);

    /// <summary>The file's bytes for <paramref name="data"/>; throws <see cref="SaveFormatException"/> when it exceeds the save limits.</summary>
    public static byte[] Encode(GameData data) => new GameDataWriter().EncodeKept(data).ToArray();

    /// <summary>
    /// <see cref="Encode(GameData)"/> into this encoder's own buffer: the bytes are valid until its next encode. The
    /// buffer grows only for a record larger than any before.
    /// </summary>
    public ReadOnlySpan<byte> EncodeKept(GameData data)
    {
        CheckLimits(data);
        _stream.SetLength(0);
        try
        {
            WriteGraph(data);
        }
        finally
        {
            // The tables let go of the record's objects.
            _ids.Clear();
            _pending.Clear();
        }
        if (_stream.Length > SaveLimits.MaxFileBytes)
        {
            long length = _stream.Length;
            // A refused record's buffer is not kept.
            _stream = NewStream();
            _writer = new NrbfWriter(_stream);
            throw new SaveFormatException($"the save would take {length} bytes, more than {SaveLimits.MaxFileBytes}");
        }
        return _stream.GetBuffer().AsSpan(0, (int)_stream.Length);
    }

    private static void CheckLimits(GameData data)
    {
        CheckList(data.UnlockedPlayers?.Count, nameof(GameData.UnlockedPlayers));
        CheckList(data.GridData?.Count, nameof(GameData.GridData));
        if (data.UnlockedPlayers != null)
            foreach (var s in data.UnlockedPlayers) CheckString(s, nameof(GameData.UnlockedPlayers));
        if (data.GridData != null)
            foreach (var g in data.GridData) CheckString(g?.ID, nameof(GameData.GridData));
    }

    private static void CheckList(int? count, string field)
    {
        if (count > SaveLimits.MaxListEntries)
            throw new SaveFormatException($"{field} has {count} entries, more than {SaveLimits.MaxListEntries}");
    }

    private static void CheckString(string? s, string field)
    {
        if (s != null && s.Length > SaveLimits.MaxStringLength)
            throw new SaveFormatException($"{field} holds a text of {s.Length} characters, more than {SaveLimits.MaxStringLength}");
    }

    private void WriteGraph(GameData root)
    {
        _nextId = 1;
        _libraryId = 0;
        _gridDataMetadataId = 0;
        int rootId = NewId(root);
        _writer.Header(rootId);
        _pending.Enqueue(root);
        while (_pending.Count > 0)
        {
            switch (_pending.Dequeue())
            {
                case GameData d: WriteGameData(d); break;
                case List<string> l: WriteStringList(l); break;
                case List<GridData> l: WriteGridList(l); break;
                case StringItems s: WriteStringItems(s); break;
                case GridItems g: WriteGridItems(g); break;
                case GridData g: WriteGridData(g); break;
            }
        }
        _writer.End();
    }

    private void WriteGameData(GameData d)
    {
        int library = LibraryId();
        _writer.ClassWithMembersAndTypes(_ids[d], SaveTypeNames.GameData, GameDataMembers, library);
        _writer.Int32(d.Version);
        _writer.Int32(d.Level);
        _writer.Int32(d.Coins);
        _writer.Int32(d.HighScore);
        _writer.Single(d.Money);
        _writer.Int32(d.MaxStackCount);
        _writer.Int32(d.FirstCubeValue);
        _writer.Single(d.Income);
        ObjectMember(d.UnlockedPlayers);
        ObjectMember(d.GridData);
        _writer.Int32(d.TotalPurchasedChest);
        _writer.Int32(d.WeaponIndex);
    }

    private void WriteStringList(List<string> list)
    {
        _writer.SystemClassWithMembersAndTypes(_ids[list], SaveTypeNames.ListOfString, StringListMembers);
        _stringItems.List = list;
        ObjectMember(_stringItems);
        WriteSizeAndVersion(list.Count);
    }

    private void WriteGridList(List<GridData> list)
    {
        int library = LibraryId();
        ReadOnlySpan<NrbfWriter.Member> members =
        [
            NrbfWriter.Member.Class(SaveTypeNames.ListItems, SaveTypeNames.GridDataArray, library),
            NrbfWriter.Member.Int32(SaveTypeNames.ListSize),
            NrbfWriter.Member.Int32(SaveTypeNames.ListVersion),
        ];
        _writer.SystemClassWithMembersAndTypes(_ids[list], SaveTypeNames.ListOfGridData, members);
        _gridItems.List = list;
        ObjectMember(_gridItems);
        WriteSizeAndVersion(list.Count);
    }

    // A list's version counts its changes and is not observable; a list filled by adding has version = count,
    // and readers ignore it.
    private void WriteSizeAndVersion(int count)
    {
        _writer.Int32(count);
        _writer.Int32(count);
    }

    private void WriteStringItems(StringItems items)
    {
        var list = items.List;
        int length = ItemsLength(list.Count, list.Capacity);
        _writer.ArraySingleString(_ids[items], length);
        int nulls = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null) { nulls++; continue; }
            _writer.Nulls(nulls);
            nulls = 0;
            StringValue(list[i]);
        }
        _writer.Nulls(nulls + length - list.Count);
    }

    private void WriteGridItems(GridItems items)
    {
        var list = items.List;
        int length = ItemsLength(list.Count, list.Capacity);
        _writer.SingleArrayOfClass(_ids[items], length, SaveTypeNames.GridData, LibraryId());
        int nulls = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == null) { nulls++; continue; }
            _writer.Nulls(nulls);
            nulls = 0;
            ObjectMember(list[i]);
        }
        _writer.Nulls(nulls + length - list.Count);
    }

    private void WriteGridData(GridData g)
    {
        int id = _ids[g];
        if (_gridDataMetadataId == 0)
        {
            _gridDataMetadataId = id;
            _writer.ClassWithMembersAndTypes(id, SaveTypeNames.GridData, GridDataMembers, LibraryId());
        }
        else
        {
            _writer.ClassWithId(id, _gridDataMetadataId);
        }
        StringValue(g.ID);
        _writer.Int32(g.Level);
        _writer.Int32(g.UpgradeIndex);
    }

    /// <summary>The backing array's length: the list's capacity (as the formatter writes it), within the save limits.</summary>
    private static int ItemsLength(int count, int capacity) => Math.Max(count, Math.Min(capacity, SaveLimits.MaxListCapacity));

    /// <summary>A reference to an object written later (or already), or a null.</summary>
    private void ObjectMember(object? value)
    {
        if (value == null) { _writer.Null(); return; }
        if (!_ids.TryGetValue(value, out int id))
        {
            id = NewId(value);
            _pending.Enqueue(value);
        }
        _writer.Reference(id);
    }

    /// <summary>A string where it first occurs, a reference to it afterwards.</summary>
    private void StringValue(string? value)
    {
        if (value == null) { _writer.Null(); return; }
        if (_ids.TryGetValue(value, out int id)) { _writer.Reference(id); return; }
        _writer.ObjectString(NewId(value), value);
    }

    private int LibraryId()
    {
        if (_libraryId == 0)
        {
            _libraryId = _nextId++;
            _writer.Library(_libraryId, SaveTypeNames.GameLibrary);
        }
        return _libraryId;
    }

    private int NewId(object value)
    {
        int id = _nextId++;
        _ids[value] = id;
        return id;
    }
}
