/*
 * Feeds damaged and hand-built files to the save reader and checks that it fails only with a
 * SaveFormatException. Crafted picks a case by name, and Craft and StringList write most of them
 * record by record through NrbfWriter, aiming at one fault each. Other tests cut or alter the
 * recorded fixture, and the last one checks that the writer keeps to the same limits as the
 * reader. Because a mistake in the helpers would also get a file rejected, one test builds a good
 * file with them and expects it to load.
 */
using System.Diagnostics;
using TrellanEngine.Scripts.Managers.Helpers;
using Member = TrellanEngine.Scripts.Managers.Helpers.NrbfWriter.Member;

namespace Trellan.Tests.Engine;

/// <summary>Files that are damaged or built to harm: each must end in a <see cref="SaveFormatException"/>, quickly.</summary>
public sealed class SaveHostileFileTests
{
    /// <summary>
    /// The element type stands inside the double brackets, and it is the only thing that tells
    /// these two list types apart.
    /// </summary>
    private const string ListOfString = "System.Collections.Generic.List`1[[System.String, mscorlib]]";
    private const string ListOfGrid = "System.Collections.Generic.List`1[[GridData, Assembly-CSharp]]";

    private static readonly byte[] Fixture = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "save-standard-formatter.dat"));

    /// <summary>
    /// The file stores the values of a class without names, in the order declared here. Craft
    /// writes them in the same order, so a change to one needs the same change to the other.
    /// </summary>
    private static Member[] RootMembers(bool levelAsFloat = false, string unlockedType = ListOfString) =>
    [
        Member.Int32("Version"), levelAsFloat ? Member.Single("Level") : Member.Int32("Level"), Member.Int32("Coins"),
        Member.Int32("HighScore"), Member.Single("Money"), Member.Int32("MaxStackCount"), Member.Int32("FirstCubeValue"),
        Member.Single("Income"), Member.SystemClass("UnlockedPlayers", unlockedType), Member.SystemClass("GridData", ListOfGrid),
        Member.Int32("TotalPurchasedChest"), Member.Int32("WeaponIndex"),
    ];

    /// <summary>A file whose root is a save record (object 1, library 2) with UnlockedPlayers = object 3 and GridData = object 4 when given.</summary>
    private static byte[] Craft(Action<NrbfWriter> rest, bool unlocked = true, bool grid = false, bool levelAsFloat = false, string unlockedType = ListOfString)
    {
        var stream = new MemoryStream();
        var w = new NrbfWriter(stream);
        w.Header(1);
        w.Library(2, "Assembly-CSharp");
        w.ClassWithMembersAndTypes(1, "TrellanEngine.Scripts.Managers.GameData", RootMembers(levelAsFloat, unlockedType), 2);
        w.Int32(1);
        // An Int32 and a Single both take four bytes, so the rest of the file still lines up and
        // only the declared type of Level is wrong.
        if (levelAsFloat) w.Single(3f); else w.Int32(3);
        w.Int32(0); w.Int32(0); w.Single(0); w.Int32(3); w.Int32(2); w.Single(1);
        // These references point forward to objects that do not exist yet. The callback must write
        // object 3 or 4 when the matching flag is set, or the reference leads nowhere.
        if (unlocked) w.Reference(3); else w.Null();
        if (grid) w.Reference(4); else w.Null();
        w.Int32(0); w.Int32(0);
        // The callback runs only after all values of the root are written, since its records would
        // otherwise be taken for member values.
        rest(w);
        w.End();
        return stream.ToArray();
    }

    /// <summary>
    /// Writes the list as object 3 and its array as object 5, so the items callback should number
    /// its own objects from 6. Size and itemsLength are separate so that a case can make them
    /// disagree. The callback has to fill exactly itemsLength slots; without one they are all null.
    /// </summary>
    private static void StringList(NrbfWriter w, int size, int itemsLength, Action<NrbfWriter>? items = null, string type = ListOfString)
    {
        w.SystemClassWithMembersAndTypes(3, type, [Member.StringArray("_items"), Member.Int32("_size"), Member.Int32("_version")]);
        w.Reference(5);
        w.Int32(size);
        w.Int32(0);
        w.ArraySingleString(5, itemsLength);
        if (items != null) items(w); else w.Nulls(itemsLength);
    }

    public static TheoryData<string> CraftedCases => new()
    {
        "root is a string", "root is another class", "level stored as a float", "list of another element type",
        "text beyond the limit", "size beyond the entry limit", "huge array of nulls", "size beyond the array",
        "negative size", "grid array holding the root", "grid entry id pointing at another class", "empty file",
        "header only",
    };

    private static byte[] Crafted(string name)
    {
        switch (name)
        {
            case "root is a string":
            {
                var s = new MemoryStream();
                var w = new NrbfWriter(s);
                w.Header(1);
                w.ObjectString(1, "hello");
                w.End();
                return s.ToArray();
            }
            case "root is another class":
            {
                var s = new MemoryStream();
                var w = new NrbfWriter(s);
                w.Header(1);
                w.Library(2, "PresentationFramework");
                // This file is well formed, but its root is not a save record, so the reader has
                // to refuse it for the class it declares.
                w.ClassWithMembersAndTypes(1, "System.Windows.Data.ObjectDataProvider", [Member.String("MethodName")], 2);
                w.ObjectString(3, "Start");
                w.End();
                return s.ToArray();
            }
            case "level stored as a float": return Craft(w => StringList(w, 0, 0), levelAsFloat: true);
            case "list of another element type":
                // The type is changed both in the root's member and in the list itself. The two
                // agree with each other, which leaves the element type as the only fault.
                return Craft(w => StringList(w, 0, 0, type: "System.Collections.Generic.List`1[[System.Int32, mscorlib]]"),
                    unlockedType: "System.Collections.Generic.List`1[[System.Int32, mscorlib]]");
            case "text beyond the limit": return Craft(w => StringList(w, 1, 1, i => i.ObjectString(6, new string('x', SaveLimits.MaxStringLength + 1))));
            // The array length sits at its own limit, not above it, so the size, one over the
            // entry limit, is what must be refused.
            case "size beyond the entry limit": return Craft(w => StringList(w, SaveLimits.MaxListEntries + 1, SaveLimits.MaxListCapacity));
            // The list claims no entries, but its array claims int.MaxValue slots. The length has
            // to be checked before any memory is reserved for it.
            case "huge array of nulls": return Craft(w => StringList(w, 0, int.MaxValue));
            case "size beyond the array": return Craft(w => StringList(w, 3, 2));
            case "negative size": return Craft(w => StringList(w, -1, 2));
            case "grid array holding the root":
                return Craft(w =>
                {
                    w.SystemClassWithMembersAndTypes(4, ListOfGrid, [Member.Class("_items", "GridData[]", 2), Member.Int32("_size"), Member.Int32("_version")]);
                    w.Reference(6);
                    w.Int32(1);
                    w.Int32(1);
                    w.SingleArrayOfClass(6, 1, "GridData", 2);
                    // The array should hold grid entries, but its only slot points back at object
                    // 1, the save record itself. The reference does resolve, so the reader must
                    // check what it leads to.
                    w.Reference(1);
                }, unlocked: false, grid: true);
            case "grid entry id pointing at another class":
                return Craft(w =>
                {
                    w.SystemClassWithMembersAndTypes(4, ListOfGrid, [Member.Class("_items", "GridData[]", 2), Member.Int32("_size"), Member.Int32("_version")]);
                    w.Reference(6);
                    w.Int32(1);
                    w.Int32(1);
                    w.SingleArrayOfClass(6, 1, "GridData", 2);
                    w.Reference(7);
                    // ID is declared as a plain object, which allows any class as far as the file
                    // goes. It points at object 8, which is not a string, so checking the
                    // declaration alone would not catch this.
                    w.ClassWithMembersAndTypes(7, "GridData", [new Member("ID", NrbfWriter.BinaryType.Object), Member.Int32("Level"), Member.Int32("UpgradeIndex")], 2);
                    w.Reference(8);
                    w.Int32(1);
                    w.Int32(0);
                    w.ClassWithMembersAndTypes(8, "System.Diagnostics.Process", [Member.Int32("Id")], 2);
                    w.Int32(1);
                }, unlocked: false, grid: true);
            case "empty file": return Array.Empty<byte>();
            // The header is one record type byte and four Int32 values, 17 bytes in all, so the
            // file ends before its first object.
            case "header only": return Fixture[..17];
            default: throw new ArgumentException(name);
        }
    }

    [Theory, MemberData(nameof(CraftedCases))]
    public void A_crafted_file_is_rejected(string name)
    {
        var bytes = Crafted(name);
        // The file is built before the clock starts, so the bound covers only the decoding.
        var watch = Stopwatch.StartNew();
        Assert.Throws<SaveFormatException>(() => GameDataReader.Decode(new MemoryStream(bytes)));
        Assert.True(watch.ElapsedMilliseconds < 2000, $"rejecting took {watch.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void The_crafting_helper_makes_readable_files_when_nothing_is_wrong()
    {
        // The array has two slots and the size is 1, so only KNIGHT counts and the null in the
        // spare slot is no fault.
        var data = GameDataReader.Decode(new MemoryStream(Craft(w => StringList(w, 1, 2, i => { i.ObjectString(6, "KNIGHT"); i.Null(); }))));
        Assert.Equal(new[] { "KNIGHT" }, data.UnlockedPlayers);
        Assert.Equal(3, data.Level);
    }

    [Fact]
    public void Every_truncation_of_a_good_file_is_rejected()
    {
        // The full length is left out because that file is good. The longest cut lacks just the
        // last byte, so the reader may not accept a file merely because it already has every
        // field.
        for (int length = 0; length < Fixture.Length; length++)
            Assert.Throws<SaveFormatException>(() => GameDataReader.Decode(new MemoryStream(Fixture, 0, length)));
    }

    [Fact]
    public void Corrupted_bytes_give_a_record_or_a_format_error_and_nothing_else()
    {
        // The fixed seed makes the round number in a failure message repeatable.
        var random = new Random(1234);
        for (int round = 0; round < 3000; round++)
        {
            var bytes = (byte[])Fixture.Clone();
            // The upper bound is exclusive, so one to three bytes are overwritten. A new byte may
            // equal the old one or merely change a number, which is why a successful decode is
            // accepted too.
            int flips = random.Next(1, 4);
            for (int i = 0; i < flips; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            try { GameDataReader.Decode(new MemoryStream(bytes)); }
            catch (SaveFormatException) { }
            catch (Exception e) { Assert.Fail($"round {round}: {e.GetType().Name}: {e.Message}"); }
        }
    }

    [Theory]
    [InlineData("entries")]
    [InlineData("text")]
    public void The_writer_refuses_what_the_reader_would_reject(string what)
    {
        var data = new TrellanEngine.Scripts.Managers.GameData { UnlockedPlayers = new() };
        // Either way the record is just one past a limit: one entry or one character too many. If
        // the writer let it through, the next start would be unable to read its own save.
        if (what == "entries") for (int i = 0; i <= SaveLimits.MaxListEntries; i++) data.UnlockedPlayers.Add("P");
        else data.UnlockedPlayers.Add(new string('x', SaveLimits.MaxStringLength + 1));
        Assert.Throws<SaveFormatException>(() => GameDataWriter.Encode(data));
    }
}
