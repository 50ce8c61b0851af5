/*
 * Turns a save stream into a GameData in stages, and nothing is built until the earlier stages
 * have passed. Decode buffers the bytes, lets NrbfDecoder parse them, has SaveMemberTypes.Check
 * walk the same bytes for declared types, and runs CheckAllowed over the decoded records. Only
 * then does ReadGameData copy values out, with List, ReadStringList and ReadGridList handling the
 * two list members. The methods are static and share only constant tables, so calls do not affect
 * each other. Failures that IsDecodeFailure recognises reach the caller as SaveFormatException.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;

namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>
/// Decodes a save file with the safe NRBF reader, accepting only the record's own types: the save record,
/// <see cref="GridData"/>, lists of strings and of <see cref="GridData"/>, their arrays, strings, 32-bit
/// integers and floats. Anything else, and anything beyond <see cref="SaveLimits"/>, is a
/// <see cref="SaveFormatException"/>. Library names are not checked.
/// </summary>
internal static class GameDataReader
{
    /// <summary>
    /// With this off, a generic type name that was cut short is not pieced back together, so
    /// ListElement sees the name as the file gives it.
    /// </summary>
    private static readonly PayloadOptions Options = new() { UndoTruncatedTypeNames = false };

    public static GameData Decode(Stream stream)
    {
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        byte[] file;
        try
        {
            // The whole file is held in memory because it is read twice, once by the decoder and
            // once by SaveMemberTypes.Check.
            file = ReadAll(stream);
            root = NrbfDecoder.Decode(new MemoryStream(file, writable: false), out records, Options, leaveOpen: true);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            // SaveFormatException is an IOException, so a size refusal from ReadAll also lands
            // here and is wrapped once more with the same message.
            throw new SaveFormatException(e.Message, e);
        }
        // This must follow the decoding, since the walk relies on well-formed records. It stands
        // outside the try because it reports its own failures as SaveFormatException.
        SaveMemberTypes.Check(file);

        // This goes through the decoder's record table rather than the graph under the root, so a
        // record that nothing refers to is judged too.
        foreach (var record in records.Values) CheckAllowed(record);
        if (root is not ClassRecord rootClass || !IsPlain(rootClass.TypeName, SaveTypeNames.GameData))
            throw new SaveFormatException($"the file holds a {root.TypeName.FullName}, not a save record");
        try
        {
            // The typed getters used below throw when a member holds another kind of record, hence
            // the two extra exception types in this filter.
            return ReadGameData(rootClass);
        }
        catch (Exception e) when (IsDecodeFailure(e) || e is KeyNotFoundException or InvalidCastException)
        {
            throw new SaveFormatException(e.Message, e);
        }
    }

    private static byte[] ReadAll(Stream stream)
    {
        // A seekable stream that is too long is refused before anything is copied. Only the bytes
        // from the current position onwards count.
        if (stream.CanSeek && stream.Length - stream.Position > SaveLimits.MaxFileBytes)
            throw new SaveFormatException($"the file is more than {SaveLimits.MaxFileBytes} bytes");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        // A stream that cannot seek shows its size only after copying, so the limit is tested
        // again. Exactly 8,388,608 bytes still passes.
        if (copy.Length > SaveLimits.MaxFileBytes) throw new SaveFormatException($"the file is more than {SaveLimits.MaxFileBytes} bytes");
        return copy.ToArray();
    }

    /// <summary>
    /// Used as an exception filter: a type not listed here passes through Decode unchanged.
    /// </summary>
    private static bool IsDecodeFailure(Exception e) =>
        e is SerializationException or NotSupportedException or EndOfStreamException or IOException
            or ArgumentException or InvalidOperationException or OverflowException or FormatException;

    /// <summary>Rejects a record of a type a save never holds, or one beyond the size limits.</summary>
    private static void CheckAllowed(SerializationRecord record)
    {
        // A library record matches none of the cases below, so without this return the default arm
        // would refuse files that name a library.
        if (record.RecordType == SerializationRecordType.BinaryLibrary) return;
        switch (record)
        {
            // The record type is tested as well as the value type, so a string carried by any
            // other kind of record falls through to the refusal.
            case PrimitiveTypeRecord<string> s when record.RecordType == SerializationRecordType.BinaryObjectString:
                CheckString(s.Value);
                return;
            // Only the type name is judged here. CheckMembers looks at the members once the record
            // is actually read.
            case ClassRecord c when IsPlain(c.TypeName, SaveTypeNames.GameData) || IsPlain(c.TypeName, SaveTypeNames.GridData)
                                    || ListElement(c.TypeName) != null:
                return;
            // The length is checked here, before GetArray later allocates an array of that size:
            // 16,384 passes and 16,385 is refused.
            case SZArrayRecord<string?> strings when strings.TypeName.FullName == SaveTypeNames.String + "[]":
                CheckArrayLength(strings.Length);
                return;
            case SZArrayRecord<SerializationRecord?> grid when grid.TypeName.FullName == SaveTypeNames.GridDataArray:
                CheckArrayLength(grid.Length);
                return;
            default:
                throw new SaveFormatException($"the file holds a {record.RecordType} of type {record.TypeName.FullName}, which a save never holds");
        }
    }

    /// <summary>
    /// CheckMembers looks these up by name, so their order is free. The names come from GameData
    /// itself and the writer uses the same ones, so renaming a property there makes existing saves
    /// unreadable.
    /// </summary>
    private static readonly string[] GameDataMembers =
    [
        nameof(GameData.Version), nameof(GameData.Level), nameof(GameData.Coins), nameof(GameData.HighScore),
        nameof(GameData.Money), nameof(GameData.MaxStackCount), nameof(GameData.FirstCubeValue), nameof(GameData.Income),
        nameof(GameData.UnlockedPlayers), nameof(GameData.GridData), nameof(GameData.TotalPurchasedChest), nameof(GameData.WeaponIndex),
    ];
    private static readonly string[] GridDataMembers = [nameof(GridData.ID), nameof(GridData.Level), nameof(GridData.UpgradeIndex)];
    private static readonly string[] ListMembers = [SaveTypeNames.ListItems, SaveTypeNames.ListSize, SaveTypeNames.ListVersion];

    /// <summary>A record must carry exactly its class's members: one missing or one unknown means the file is not ours.</summary>
    private static void CheckMembers(ClassRecord c, string[] expected)
    {
        var names = c.MemberNames.ToList();
        foreach (var name in expected)
            if (!c.HasMember(name)) throw new SaveFormatException($"the {c.TypeName.FullName} record lacks its member {name}");
        // All expected names are known to be present by now, so an equal count leaves no room for
        // an extra one.
        if (names.Count != expected.Length)
        {
            foreach (var name in names)
                if (Array.IndexOf(expected, name) < 0) throw new SaveFormatException($"the {c.TypeName.FullName} record has an unknown member {name}");
            // Reached only when no name is unknown and yet the count differs, which takes a
            // repeated name.
            throw new SaveFormatException($"the {c.TypeName.FullName} record has {names.Count} members, not {expected.Length}");
        }
    }

    private static GameData ReadGameData(ClassRecord c)
    {
        CheckMembers(c, GameDataMembers);
        // Each default set by the constructor is overwritten below, as Int and Float either return
        // the file's value or throw.
        var d = new GameData();
        d.Version = Int(c, nameof(GameData.Version), d.Version);
        d.Level = Int(c, nameof(GameData.Level), d.Level);
        d.Coins = Int(c, nameof(GameData.Coins), d.Coins);
        d.HighScore = Int(c, nameof(GameData.HighScore), d.HighScore);
        d.Money = Float(c, nameof(GameData.Money), d.Money);
        d.MaxStackCount = Int(c, nameof(GameData.MaxStackCount), d.MaxStackCount);
        d.FirstCubeValue = Int(c, nameof(GameData.FirstCubeValue), d.FirstCubeValue);
        d.Income = Float(c, nameof(GameData.Income), d.Income);
        d.UnlockedPlayers = ReadStringList(List(c, nameof(GameData.UnlockedPlayers), SaveTypeNames.String));
        d.GridData = ReadGridList(List(c, nameof(GameData.GridData), SaveTypeNames.GridData));
        d.TotalPurchasedChest = Int(c, nameof(GameData.TotalPurchasedChest), d.TotalPurchasedChest);
        d.WeaponIndex = Int(c, nameof(GameData.WeaponIndex), d.WeaponIndex);
        return d;
    }

    // Members are checked to be present first; a value of another kind (a float where an int belongs, an
    // object holding a boxed number) makes the file unreadable. The fallback is never used.
    private static int Int(ClassRecord c, string member, int fallback) =>
        c.GetRawValue(member) is int value ? value : throw new SaveFormatException($"{member} is not a 32-bit integer");
    private static float Float(ClassRecord c, string member, float fallback) =>
        c.GetRawValue(member) is float value ? value : throw new SaveFormatException($"{member} is not a 32-bit float");

    /// <summary>The list record of a member, checked to hold <paramref name="element"/>s; null for a null list.</summary>
    private static ClassRecord? List(ClassRecord c, string member, string element)
    {
        var list = c.GetClassRecord(member);
        if (list == null) return null;
        if (ListElement(list.TypeName) != element)
            throw new SaveFormatException($"{member} is a {list.TypeName.FullName}, not a list of {element}");
        CheckMembers(list, ListMembers);
        // Read only to prove that it is a 32-bit integer; the value is dropped.
        Int(list, SaveTypeNames.ListVersion, 0);
        return list;
    }

    private static List<string>? ReadStringList(ClassRecord? list)
    {
        if (list == null) return null;
        if (list.GetArrayRecord(SaveTypeNames.ListItems) is not SZArrayRecord<string?> items)
            throw new SaveFormatException("a list of strings has no string array");
        // The claimed size is checked against the array before the array is materialised and
        // indexed.
        int size = ListSize(list, items.Length);
        // Nulls are let through because the unused slots behind the last entry are null, and an
        // entry itself may be null as well.
        var values = items.GetArray(allowNulls: true);
        // The capacity follows the stored array, which the writer sizes from the capacity in turn.
        // An array of 4 with a size of 3 gives Count 3 and Capacity 4.
        var result = new List<string>(items.Length);
        for (int i = 0; i < size; i++) result.Add(values[i]!);
        return result;
    }

    private static List<GridData>? ReadGridList(ClassRecord? list)
    {
        if (list == null) return null;
        if (list.GetArrayRecord(SaveTypeNames.ListItems) is not SZArrayRecord<SerializationRecord?> items)
            throw new SaveFormatException("a list of GridData has no GridData array");
        int size = ListSize(list, items.Length);
        var values = items.GetArray(allowNulls: true);
        var result = new List<GridData>(items.Length);
        // A null entry stays null. A record that the array refers to twice becomes two separate
        // GridData objects, not one shared object.
        for (int i = 0; i < size; i++) result.Add(values[i] == null ? null! : ReadGridData(values[i]!));
        return result;
    }

    private static GridData ReadGridData(SerializationRecord record)
    {
        // The array's own type does not settle what its elements are, so each record is checked
        // before its members are read.
        if (record is not ClassRecord c || !IsPlain(c.TypeName, SaveTypeNames.GridData))
            throw new SaveFormatException($"a GridData list holds a {record.TypeName.FullName}");
        CheckMembers(c, GridDataMembers);
        return new GridData(
            c.GetString(nameof(GridData.ID)),
            Int(c, nameof(GridData.Level), 0),
            Int(c, nameof(GridData.UpgradeIndex), 0));
    }

    private static int ListSize(ClassRecord list, int itemsLength)
    {
        CheckArrayLength(itemsLength);
        int size = Int(list, SaveTypeNames.ListSize, 0);
        // The last test is separate because the array may be longer than the list: in an array of
        // 16,384, a size of 10,000 passes and 10,001 is refused.
        if (size < 0 || size > itemsLength || size > SaveLimits.MaxListEntries)
            throw new SaveFormatException($"a list claims {size} entries in an array of {itemsLength} (at most {SaveLimits.MaxListEntries} allowed)");
        return size;
    }

    private static void CheckArrayLength(int length)
    {
        if (length < 0 || length > SaveLimits.MaxListCapacity)
            throw new SaveFormatException($"an array of {length} entries is beyond the limit of {SaveLimits.MaxListCapacity}");
    }

    private static void CheckString(string? s)
    {
        // The length is in UTF-16 characters, not encoded bytes, which matches the writer's own
        // check.
        if (s != null && s.Length > SaveLimits.MaxStringLength)
            throw new SaveFormatException($"a text of {s.Length} characters is beyond the limit of {SaveLimits.MaxStringLength}");
    }

    /// <summary>
    /// Compares the name without its assembly. Generic and array types are ruled out first, so only
    /// a simple type can match.
    /// </summary>
    private static bool IsPlain(TypeName type, string fullName) =>
        !type.IsConstructedGenericType && !type.IsArray && type.FullName == fullName;

    /// <summary>The element type's full name when <paramref name="type"/> is List&lt;string&gt; or List&lt;GridData&gt;; otherwise null.</summary>
    internal static string? ListElement(TypeName type)
    {
        // The order of the two tests matters, as GetGenericTypeDefinition throws for a type that
        // is not a constructed generic.
        if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != SaveTypeNames.List) return null;
        var args = type.GetGenericArguments();
        if (args.Length != 1) return null;
        // The argument must itself be plain, so a list of lists of strings yields null.
        // SaveMemberTypes relies on this method too, which keeps both checks in agreement.
        if (IsPlain(args[0], SaveTypeNames.String)) return SaveTypeNames.String;
        if (IsPlain(args[0], SaveTypeNames.GridData)) return SaveTypeNames.GridData;
        return null;
    }
}
