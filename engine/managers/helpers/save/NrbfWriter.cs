using System.Text;

namespace TrellanEngine.Scripts.Managers.Helpers;

/// <summary>
/// Writes the records of the MS-NRBF binary serialisation format that a save needs, in little-endian order
/// with length-prefixed UTF-8 strings. It knows records, not object graphs: <see cref="GameDataWriter"/>
/// decides what goes where.
/// </summary>
internal sealed class NrbfWriter(Stream output)
{
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySingleString = 17,
    }

    public enum BinaryType : byte { Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4, ObjectArray = 5, StringArray = 6, PrimitiveArray = 7 }

    public enum PrimitiveType : byte { Int32 = 8, Single = 11 }

    /// <summary>One member of a class record: its name, its binary type and the extra type information that type needs.</summary>
    public readonly record struct Member(string Name, BinaryType Type, PrimitiveType Primitive = default, string? ClassName = null, int LibraryId = 0)
    {
        public static Member Int32(string name) => new(name, BinaryType.Primitive, PrimitiveType.Int32);
        public static Member Single(string name) => new(name, BinaryType.Primitive, PrimitiveType.Single);
        public static Member String(string name) => new(name, BinaryType.String);
        public static Member StringArray(string name) => new(name, BinaryType.StringArray);
        public static Member SystemClass(string name, string className) => new(name, BinaryType.SystemClass, ClassName: className);
        public static Member Class(string name, string className, int libraryId) => new(name, BinaryType.Class, ClassName: className, LibraryId: libraryId);
    }

    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly BinaryWriter _out = new(output, Utf8, leaveOpen: true);
    // A string's bytes on their way out; it grows for a longer string than any before.
    private byte[] _text = new byte[256];

    public void Header(int rootId)
    {
        Record(RecordType.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id
        _out.Write(1);  // major version
        _out.Write(0);  // minor version
    }

    public void Library(int libraryId, string name)
    {
        Record(RecordType.BinaryLibrary);
        _out.Write(libraryId);
        Text(name);
    }

    public void ClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<Member> members, int libraryId)
    {
        Record(RecordType.ClassWithMembersAndTypes);
        ClassInfoAndTypes(objectId, className, members);
        _out.Write(libraryId);
    }

    public void SystemClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<Member> members)
    {
        Record(RecordType.SystemClassWithMembersAndTypes);
        ClassInfoAndTypes(objectId, className, members);
    }

    /// <summary>A further object of a class already described by the record <paramref name="metadataId"/>.</summary>
    public void ClassWithId(int objectId, int metadataId)
    {
        Record(RecordType.ClassWithId);
        _out.Write(objectId);
        _out.Write(metadataId);
    }

    public void ObjectString(int objectId, string value)
    {
        Record(RecordType.BinaryObjectString);
        _out.Write(objectId);
        Text(value);
    }

    /// <summary>A string[]; its <paramref name="length"/> elements follow as records.</summary>
    public void ArraySingleString(int objectId, int length)
    {
        Record(RecordType.ArraySingleString);
        _out.Write(objectId);
        _out.Write(length);
    }

    /// <summary>A one-dimensional array of a class; its <paramref name="length"/> elements follow as records.</summary>
    public void SingleArrayOfClass(int objectId, int length, string className, int libraryId)
    {
        Record(RecordType.BinaryArray);
        _out.Write(objectId);
        _out.Write((byte)0); // BinaryArrayType.Single
        _out.Write(1);       // rank
        _out.Write(length);
        _out.Write((byte)BinaryType.Class);
        Text(className);
        _out.Write(libraryId);
    }

    public void Reference(int objectId)
    {
        Record(RecordType.MemberReference);
        _out.Write(objectId);
    }

    public void Null() => Record(RecordType.ObjectNull);

    /// <summary>A run of null array elements, in the shortest record for its length.</summary>
    public void Nulls(int count)
    {
        if (count <= 0) return;
        if (count == 1) { Null(); return; }
        if (count < 256)
        {
            Record(RecordType.ObjectNullMultiple256);
            _out.Write((byte)count);
            return;
        }
        Record(RecordType.ObjectNullMultiple);
        _out.Write(count);
    }

    public void Int32(int value) => _out.Write(value);
    public void Single(float value) => _out.Write(value);

    public void End()
    {
        Record(RecordType.MessageEnd);
        _out.Flush();
    }

    private void Record(RecordType type) => _out.Write((byte)type);

    /// <summary>
    /// A string as <see cref="BinaryWriter.Write(string)"/> writes it (its UTF-8 length as a 7-bit encoded number,
    /// then the bytes), through a buffer of this writer's: that one rents a pooled array for a long string, and the
    /// pool makes its arrays anew for every thread, so each new writing thread's first save would allocate.
    /// </summary>
    private void Text(string value)
    {
        int length = Utf8.GetByteCount(value);
        _out.Write7BitEncodedInt(length);
        if (_text.Length < length) _text = new byte[Math.Max(length, _text.Length * 2)];
        Utf8.GetBytes(value, _text);
        _out.Write(_text, 0, length);
    }

    private void ClassInfoAndTypes(int objectId, string className, ReadOnlySpan<Member> members)
    {
        _out.Write(objectId);
        Text(className);
        _out.Write(members.Length);
        foreach (var m in members) Text(m.Name);
        foreach (var m in members) _out.Write((byte)m.Type);
        foreach (var m in members)
        {
            switch (m.Type)
            {
                case BinaryType.Primitive:
                case BinaryType.PrimitiveArray:
                    _out.Write((byte)m.Primitive);
                    break;
                case BinaryType.SystemClass:
                    Text(m.ClassName!);
                    break;
                case BinaryType.Class:
                    Text(m.ClassName!);
                    _out.Write(m.LibraryId);
                    break;
            }
        }
    }
}
