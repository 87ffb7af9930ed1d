/*
 * Checks the reader for saved games in the .NET binary object format, using bytes that NrbfWriter
 * builds record by record. LegacyBinary.Read decodes a stream and ReadFile a file on disk; both
 * give a root record whose members are then asked for by name. Failures come at two moments: bytes
 * that cannot be decoded are logged and give null, while damage inside a decoded file throws
 * InvalidDataException once the member is read. A member that is missing or of another kind gives
 * the caller's fallback.
 */
using System.Text;
using Kavel.Engine;
using static Kavel.Testing.Nrbf;

namespace Kavel.Engine.Tests.Platform;

public class LegacyBinaryTests
{
    /// <summary>
    /// Stands in the library record and again inside the list's type name, so both places must keep
    /// the same text.
    /// </summary>
    const string Library = "Kavel, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Hand-written records of the binary object format, as an earlier version of the game wrote its slot:
    /// a wrapper whose one member references the slot record, which holds primitives, a text and a list
    /// of two power records (the list's array has two unused places, as a list's capacity does).
    /// </summary>
    internal static byte[] SlotFixture()
    {
        // The order of the calls is the order of the bytes. A class record names its members and
        // their types, and their values must follow at once in that same order.
        // ReaderPropertyTests mutates these bytes too.
        var w = new NrbfWriter();
        w.Header(rootId: 1);
        w.Library(2, Library);
        w.ClassWithMembersAndTypes(1, "SavedDataSerialized", 2, ("slotFields", Member.Class("SlotFields", 2)));
        // The value of slotFields: a reference to object 3, which comes next in the stream.
        // References may point forward.
        w.Reference(3);
        w.ClassWithMembersAndTypes(3, "SlotFields", 2,
            ("slot", Member.Int32),
            ("moneyScore", Member.Int64),
            ("name", Member.String),
            ("levelTime", Member.Single),
            ("tutorialCompleted", Member.Boolean),
            ("<gender>k__BackingField", Member.String),
            ("powers", Member.SystemClass($"System.Collections.Generic.List`1[[Power, {Library}]]")));
        // Values for the seven members above, from slot to powers; the null belongs to the gender
        // backing field.
        w.Int32(2);
        w.Int64(123_456_789_012);
        w.String(4, "Ada ^ Lovelace");
        w.Single(1.5f);
        w.Boolean(true);
        w.Null();
        w.Reference(5);
        w.SystemClassWithMembersAndTypes(5, $"System.Collections.Generic.List`1[[Power, {Library}]]",
            ("_items", Member.Class("Power[]", 2)), ("_size", Member.Int32), ("_version", Member.Int32));
        // The list's own three members: _items refers to array 6, _size is 2 and _version is 2.
        w.Reference(6);
        w.Int32(2);
        w.Int32(2);
        // Four places, of which _size counts two. The elements follow directly: records 7 and 9,
        // then two nulls.
        w.ClassArray(6, length: 4, "Power", 2);
        w.ClassWithMembersAndTypes(7, "Power", 2, ("powerName", Member.String), ("powerLevel", Member.Int32), ("isLearned", Member.Boolean));
        w.String(8, "Multiplikation");
        w.Int32(1);
        w.Boolean(false);
        // Takes its member names and types from record 7, so only the values follow.
        w.ClassWithId(9, metadataId: 7);
        w.String(10, "TolvaRay");
        w.Int32(3);
        w.Boolean(true);
        // Fills the array up to its length: two records and two nulls make four.
        w.Nulls(2);
        w.End();
        return w.ToArray();
    }

    [Fact]
    public void Reads_a_class_record_by_member_name()
    {
        new HeadlessHost();
        var root = LegacyBinary.Read(new MemoryStream(SlotFixture()));
        Assert.NotNull(root);
        Assert.Equal("SavedDataSerialized", root.TypeName);
        var slot = root.GetRecord("slotFields");
        Assert.NotNull(slot);
        Assert.Equal(2, slot.GetInt("slot"));
        Assert.Equal(123_456_789_012L, slot.GetLong("moneyScore"));
        // An Int32 member can also be read as a long.
        Assert.Equal(2L, slot.GetLong("slot"));
        Assert.Equal("Ada ^ Lovelace", slot.GetString("name"));
        Assert.Equal(1.5f, slot.GetFloat("levelTime"));
        Assert.True(slot.GetBool("tutorialCompleted"));
        // A null text and a member the old version did not have both read as the fallback.
        Assert.True(slot.Has("gender"));
        Assert.Equal("Male", slot.GetString("gender", "Male"));
        Assert.Equal(7, slot.GetInt("storyPlus", 7));
        Assert.Empty(slot.GetRecordList("levelsDataPlus"));

        var powers = slot.GetRecordList("powers");
        // Two items, not four: the unused places of the array do not show up in the list.
        Assert.Equal(["Multiplikation", "TolvaRay"], powers.Select(p => p.GetString("powerName")));
        Assert.Equal([1, 3], powers.Select(p => p.GetInt("powerLevel")));
        Assert.Equal([false, true], powers.Select(p => p.GetBool("isLearned")));
    }

    [Fact]
    public void A_member_of_another_kind_gives_the_fallback_with_a_warning()
    {
        new HeadlessHost();
        var slot = LegacyBinary.Read(new MemoryStream(SlotFixture()))!.GetRecord("slotFields")!;
        // Each call asks for a kind the member does not have: a text read as an integer, an
        // integer as a record, a text as a list. None of them throws.
        Assert.Equal(-1, slot.GetInt("name", -1));
        Assert.Null(slot.GetRecord("slot"));
        Assert.Empty(slot.GetRecordList("name"));
        Assert.True(Log.Contains("\"name\" is not an integer", LogLevel.Warning));
    }

    [Theory]
    [InlineData("cut off")]
    [InlineData("not the format")]
    [InlineData("empty")]
    public void A_damaged_file_is_logged_and_gives_null(string damage)
    {
        new HeadlessHost();
        var good = SlotFixture();
        byte[] bytes = damage switch
        {
            "cut off" => good[..(good.Length / 2)],
            "not the format" => Encoding.UTF8.GetBytes("{\"slotFields\":{}}"),
            _ => [],
        };
        var path = Path.Combine(DataFolder.Path, "playerInfo1.dat");
        File.WriteAllBytes(path, bytes);
        Assert.Null(LegacyBinary.ReadFile(path));
        // The path in the message tells which of several slot files failed.
        Assert.True(Log.Contains("Reading " + path + " failed", LogLevel.Error));
        // A file that does not exist gives null as well, so callers need no check of their own
        // before reading.
        Assert.Null(LegacyBinary.ReadFile(Path.Combine(DataFolder.Path, "missing.dat")));
    }

    [Fact]
    public void Damage_that_shows_only_when_a_member_is_read_is_said_as_such()
    {
        new HeadlessHost();
        // Read succeeds here, because the reference to a record that is not there is followed only
        // when GetRecord asks for it.
        var dangling = LegacyBinary.Read(new MemoryStream(Kavel.Testing.DamagedLegacyFiles.DanglingSlotReference()))!;
        var e = Assert.Throws<InvalidDataException>(() => dangling.GetRecord("slotFields"));
        Assert.Contains("\"slotFields\" cannot be read", e.Message);

        // A bad list size spoils only that list: the name in the same record still reads.
        var negative = LegacyBinary.Read(new MemoryStream(Kavel.Testing.DamagedLegacyFiles.NegativePowerListSize()))!.GetRecord("slotFields")!;
        Assert.Equal("Broken", negative.GetString("name"));
        e = Assert.Throws<InvalidDataException>(() => negative.GetRecordList("powers"));
        Assert.Contains("the list \"powers\" has the size -2", e.Message);
    }

    [Fact]
    public void A_file_is_read_from_disk()
    {
        new HeadlessHost();
        var path = Path.Combine(DataFolder.Path, "playerInfo2.dat");
        File.WriteAllBytes(path, SlotFixture());
        // The slot number 2 comes from the fixture, not from the digit in the file name.
        Assert.Equal(2, LegacyBinary.ReadFile(path)?.GetRecord("slotFields")?.GetInt("slot"));
    }
}
