/*
 * Steps through a save's bytes with a BinaryReader and refuses any declared type outside a short
 * list. Check calls Walker.Next for one top-level record after another until the end record. Next
 * calls itself through Values and Elements for records written inline in a class or an array. The
 * reader's position is the main shared state: each branch must consume exactly its record's bytes,
 * or all later reads are misaligned. The other state is the table of class layouts, which later
 * records of the same class depend on.
 */
using System.Reflection.Metadata;

namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>
/// Walks the records of a save file (already decoded once, so well formed) to check what the decoder does not
/// show: the declared type of every member and array element. Accepted are 32-bit integers and floats, strings,
/// string arrays, the two list types, and the game's own classes (the record, <see cref="GridData"/> and its
/// array); a member declared as anything else (an object, another class, another primitive), even one that
/// holds null, makes the file unreadable.
/// </summary>
internal static class SaveMemberTypes
{
    /// <summary>
    /// The byte that opens each record. A value not listed here ends in the default arm of Next.
    /// </summary>
    private enum Record : byte
    {
        Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        String = 6, BinaryArray = 7, Reference = 9, Null = 10, End = 11, Library = 12, NullMultiple256 = 13, NullMultiple = 14,
        ArraySingleString = 17,
    }

    private enum BinaryType : byte { Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4, ObjectArray = 5, StringArray = 6, PrimitiveArray = 7 }

    /// <summary>
    /// Both kinds take four bytes, which Values depends on when it skips them.
    /// </summary>
    private const byte Int32 = 8, Single = 11;
    /// <summary>
    /// Next recurses for inline records, so this bounds the stack. Top-level records are depth 0;
    /// depth 16 is still read and 17 is refused.
    /// </summary>
    private const int MaxDepth = 16;

    /// <summary>Throws <see cref="SaveFormatException"/> when a member or element type is not one a save holds.</summary>
    public static void Check(byte[] file)
    {
        var walker = new Walker(new BinaryReader(new MemoryStream(file, writable: false)));
        try
        {
            // The work happens inside Next, so the body is empty. If the end record is missing,
            // ReadByte runs off the data and the catch below reports it.
            while (walker.Next(0, out _) != Record.End) { }
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            // SaveFormatException is an IOException, so the walker's own refusals also pass
            // through here and gain this prefix.
            throw new SaveFormatException($"the file's records cannot be walked: {e.Message}", e);
        }
    }

    private sealed class Walker(BinaryReader r)
    {
        /// <summary>
        /// Member types by the object id of the record that described them. ClassWithId records
        /// carry no description and are read with these.
        /// </summary>
        private readonly Dictionary<int, BinaryType[]> _layouts = new();

        /// <summary>Reads one record with everything inline in it; <paramref name="count"/> is how many array slots it fills.</summary>
        public Record Next(int depth, out int count)
        {
            if (depth > MaxDepth) throw new SaveFormatException("records nest too deep");
            // A record fills one slot unless it is a run of nulls, which sets its own count below.
            count = 1;
            var type = (Record)r.ReadByte();
            switch (type)
            {
                // Four 32-bit integers: the root id, the header id and the two version numbers.
                case Record.Header: r.ReadBytes(16); break;
                case Record.Library: r.ReadInt32(); r.ReadString(); break;
                case Record.ClassWithMembersAndTypes:
                case Record.SystemClassWithMembersAndTypes:
                {
                    int id = r.ReadInt32();
                    string name = r.ReadString();
                    // Count limits the number before the array is allocated.
                    var members = new BinaryType[Count(r.ReadInt32())];
                    // The format groups member data: all names, then all type bytes, then the
                    // extra type information. The three loops must therefore stay separate and in
                    // this order.
                    for (int i = 0; i < members.Length; i++) r.ReadString();
                    for (int i = 0; i < members.Length; i++) members[i] = (BinaryType)r.ReadByte();
                    for (int i = 0; i < members.Length; i++) CheckMember(name, members[i]);
                    // Only this kind of class record ends its description with a library id; a
                    // system class goes straight on to its values.
                    if (type == Record.ClassWithMembersAndTypes) r.ReadInt32();
                    // Stored before the values are read, so that an object inlined among them can
                    // already reuse this layout.
                    _layouts[id] = members;
                    Values(members, depth);
                    break;
                }
                case Record.ClassWithId:
                {
                    r.ReadInt32();
                    // The second integer is the id of the describing record, which must come
                    // earlier in the file.
                    if (!_layouts.TryGetValue(r.ReadInt32(), out var members)) throw new SaveFormatException("a record reuses a layout the file never gave");
                    Values(members, depth);
                    break;
                }
                case Record.String: r.ReadInt32(); r.ReadString(); break;
                case Record.Reference: r.ReadInt32(); break;
                case Record.Null: break;
                case Record.NullMultiple256: count = r.ReadByte(); break;
                case Record.NullMultiple: count = Count(r.ReadInt32()); break;
                case Record.ArraySingleString:
                    r.ReadInt32();
                    Elements(Count(r.ReadInt32()), depth);
                    break;
                case Record.BinaryArray:
                {
                    r.ReadInt32();
                    byte shape = r.ReadByte();
                    int rank = r.ReadInt32();
                    // Other array shapes can carry further fields, such as lower bounds, that the
                    // reads below do not consume.
                    if (shape != 0 || rank != 1) throw new SaveFormatException("a save's arrays are single and one-dimensional");
                    int length = Count(r.ReadInt32());
                    var element = (BinaryType)r.ReadByte();
                    if (element != BinaryType.Class) throw new SaveFormatException($"an array of {element} elements, which a save never holds");
                    string name = r.ReadString();
                    // The library id is skipped, not compared.
                    r.ReadInt32();
                    if (name != SaveTypeNames.GridData) throw new SaveFormatException($"an array of {name}, which a save never holds");
                    Elements(length, depth);
                    break;
                }
                // Carries no data; returning this type is what stops the loop in Check.
                case Record.End: break;
                default: throw new SaveFormatException($"a record of type {(int)type}, which a save never holds");
            }
            return type;
        }

        /// <summary>
        /// Reads the extra information that follows a member's type byte, so it must be called once
        /// per member, in order, even where the answer is already clear.
        /// </summary>
        private void CheckMember(string owner, BinaryType member)
        {
            switch (member)
            {
                case BinaryType.Primitive:
                {
                    byte primitive = r.ReadByte();
                    // Only 4-byte primitives pass, so skipping a primitive value later needs no more than its kind.
                    if (primitive is not (Int32 or Single)) throw new SaveFormatException($"a member of {owner} is a primitive of type {primitive}, not a 32-bit integer or float");
                    return;
                }
                // These two kinds have no extra information, so nothing is read.
                case BinaryType.String or BinaryType.StringArray: return;
                case BinaryType.SystemClass:
                {
                    string name = r.ReadString();
                    // A name that does not parse is refused just like one that parses to something
                    // other than the two list types.
                    if (!TypeName.TryParse(name.AsSpan(), out var parsed) || GameDataReader.ListElement(parsed) == null)
                        throw new SaveFormatException($"a member of {owner} is declared as {name}, which a save never holds");
                    return;
                }
                case BinaryType.Class:
                {
                    string name = r.ReadString();
                    r.ReadInt32();
                    if (name is not (SaveTypeNames.GameData or SaveTypeNames.GridData or SaveTypeNames.GridDataArray))
                        throw new SaveFormatException($"a member of {owner} is declared as {name}, which a save never holds");
                    return;
                }
                default:
                    // Catches object, object array and primitive array members, as well as type
                    // bytes that the enum does not define.
                    throw new SaveFormatException($"a member of {owner} is declared as {member}, which a save never holds");
            }
        }

        private void Values(BinaryType[] members, int depth)
        {
            foreach (var member in members)
            {
                // A primitive stands inline as four bare bytes without a record byte, so ReadInt32
                // skips a float equally well. Any other member is a full record.
                if (member == BinaryType.Primitive) r.ReadInt32();
                else Next(depth + 1, out _);
            }
        }

        private void Elements(int length, int depth)
        {
            // The loop advances by slots filled, not by records read. With a length of 16, three
            // strings and a run of 13 nulls take four passes: 1 + 1 + 1 + 13.
            for (int filled = 0; filled < length;)
            {
                Next(depth + 1, out int count);
                filled += count;
            }
        }

        /// <summary>
        /// Guards member counts, array lengths and null runs alike; zero is allowed and a negative
        /// number is refused.
        /// </summary>
        private static int Count(int n) =>
            n is >= 0 and <= SaveLimits.MaxListCapacity ? n : throw new SaveFormatException($"a count of {n} is beyond the limit of {SaveLimits.MaxListCapacity}");
    }
}
