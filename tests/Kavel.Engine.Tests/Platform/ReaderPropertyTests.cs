/*
 * Feeds mutated JSON, XML, binary saves and store files to the engine's readers and checks one
 * rule for all of them: a result that can be read in full, or a rejection with a logged error. A
 * test gives Property.ForAll a generator built on a Mutator and a check, and an ErrorCounter shows
 * whether the log grew during that one input. StoreProperty runs the same scheme for the three
 * stores that keep a file, adding leftover temporary files and saving afterwards. The last test
 * times the readers on inputs of growing size.
 */
using System.Text;
using Kavel.Engine;
using Kavel.Testing;

namespace Kavel.Engine.Tests.Platform;

/// <summary>
/// The host's readers of stored and authored data over generated and mutated inputs: no exception gets
/// out, every rejection is logged, a store whose file was rejected still saves, and the time grows
/// linearly with the input.
/// </summary>
public class ReaderPropertyTests
{
    /// <summary>
    /// Gives the mutations something of each kind to break: escapes, a surrogate pair, an exponent,
    /// an integer beyond the int range, numbers held as text, and an array of mixed kinds.
    /// </summary>
    const string JsonSample = """
        { "TolvaRay": { "type": "uber", "mode": "duration", "text": "a \"quoted\" \u00e9 \ud83d\ude00 line\n",
                        "level": { "1": { "cooldown": "20", "duration": 4.5, "video": "A" },
                                   "2": { "cooldown": 18, "duration": -5.25e1, "big": 12345678901234 } } },
          "levels": [ { "spawn": 2.50 }, { "spawn": 3 }, { "spawn": "x" }, true, null, [] ] }
        """;

    /// <summary>
    /// Depth 3 gives [[[]]]. The mutator uses it to build deep nesting, and the timing test uses it
    /// directly.
    /// </summary>
    static string NestedJson(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>Reads everything a tree holds through every accessor.</summary>
    static int Walk(JsonTree tree, int depth = 0)
    {
        // Adds everything up so that each accessor really runs. Min and Abs bring a huge number
        // such as 1e300 down to 1 before the cast to int, and the long and the int add at most 1
        // each.
        int seen = tree.AsString().Length + (int)Math.Min(1, Math.Abs(tree.AsDouble())) + (int)(tree.AsLong() & 1) + tree.AsInt() % 2 + (tree.AsBool() ? 1 : 0) + tree.Json.Length;
        // Stops going down past depth 100, so that this walk does not use up the stack itself; the
        // accessors above have already run for this node.
        if (depth > 100) return seen;
        foreach (var (key, value) in tree.Members) seen += key.Length + Walk(value, depth + 1) + tree.GetString(key).Length;
        foreach (var item in tree.Items) seen += Walk(item, depth + 1);
        return seen + tree.Count;
    }

    [Fact]
    public void Json_trees_are_whole_or_a_logged_rejection()
    {
        new HeadlessHost();
        // The mutators in this class have fixed seeds, 1201 to 1206, one for each test that uses
        // one.
        var mutator = new Mutator(1201);
        using var errors = new ErrorCounter();
        Property.ForAll(2000, () => mutator.Mutate(JsonSample, NestedJson), text =>
        {
            // Taken for each input, so that an error logged for an earlier text cannot excuse a
            // silent rejection of this one.
            int before = errors.Count;
            var tree = JsonTree.Parse(text, "fuzzed table");
            // A rejected text must have raised the count. An accepted one is walked in full, and
            // an exception from any accessor fails the test.
            if (!tree.Exists) Assert.True(errors.Count > before, "rejected without a logged error");
            else Walk(tree);
        });
    }

    /// <summary>
    /// Holds the forms an XML reader can stumble over: a declaration, a comment, an empty element,
    /// entities, markup inside a text and a CDATA section.
    /// </summary>
    const string XmlSample = """
        <?xml version="1.0" encoding="utf-8"?>
        <Sheets>
          <sheet name="menu">
            <row key="txt_play" note="x"><eng>Play</eng><ger>Spielen</ger><fre></fre></row>
            <!-- a comment -->
            <row key="txt_quit"><eng>Quit <b>now</b> &amp; &lt;go&gt;</eng></row>
            <row/>
          </sheet>
          <sheet name="shop"><row key="txt_buy"><eng><![CDATA[Buy <it>]]></eng></row></sheet>
        </Sheets>
        """;

    /// <summary>
    /// Nests the eng elements inside a row, so the deep part lies below the path that the test
    /// selects. Depth 2 puts one eng inside another.
    /// </summary>
    static string NestedXml(int depth) =>
        "<Sheets><sheet><row key=\"k\">" + string.Concat(Enumerable.Repeat("<eng>", depth)) + string.Concat(Enumerable.Repeat("</eng>", depth)) + "</row></sheet></Sheets>";

    [Fact]
    public void Xml_tables_are_whole_or_a_logged_rejection()
    {
        new HeadlessHost();
        var mutator = new Mutator(1202);
        using var errors = new ErrorCounter();
        Property.ForAll(1500, () => mutator.Mutate(XmlSample, NestedXml), text =>
        {
            int before = errors.Count;
            // Unlike JsonTree.Parse, this gives null for a rejected text, so the check is for null
            // and not for Exists.
            var doc = XmlData.Parse(text, "fuzzed table");
            if (doc is null)
            {
                Assert.True(errors.Count > before, "rejected without a logged error");
                return;
            }
            // A row may be as bare as the sample's <row/>: asking for its first attribute must
            // still give a text, and a missing eng child counts as 0.
            foreach (var row in doc.SelectNodes("Sheets/sheet/row"))
                _ = row.AttributeValue(0).Length + row.ChildCount() + (row.Child("eng")?.InnerText().Length ?? 0);
        });
    }

    /// <summary>Reads every member the way the slot reader does, into nested records and lists (cycles cut off).</summary>
    static void Walk(LegacyRecord record, HashSet<LegacyRecord> seen, int depth = 0)
    {
        // The set compares records by reference, so a record that refers back to itself or is
        // shared by several members is read once. The depth limit of 16 stops long chains of
        // different records.
        if (depth > 16 || !seen.Add(record)) return;
        _ = record.TypeName;
        foreach (var name in record.MemberNames.ToArray())
        {
            // Every member goes through every accessor, whatever kind it is, since a mutation can
            // change its type. A wrong kind must give a fallback and not an exception.
            _ = record.GetValue(name);
            _ = record.GetInt(name) + record.GetLong(name) + record.GetFloat(name) + record.GetDouble(name);
            _ = record.GetBool(name);
            _ = record.GetString(name);
            if (record.GetRecord(name) is { } nested) Walk(nested, seen, depth + 1);
            foreach (var item in record.GetRecordList(name)) Walk(item, seen, depth + 1);
        }
    }

    [Fact]
    public void Legacy_files_decode_whole_or_are_a_logged_rejection_and_damage_inside_is_said_as_such()
    {
        new HeadlessHost();
        var mutator = new Mutator(1203);
        // The unmutated bytes are the slot file that LegacyBinaryTests reads successfully, so the
        // mutations start from a file known to decode.
        var sample = LegacyBinaryTests.SlotFixture();
        using var errors = new ErrorCounter();
        Property.ForAll(2000, () => mutator.Mutate(sample), bytes =>
        {
            int before = errors.Count;
            // Decoding and walking are separate steps: here any damage must end as null with a
            // logged error, and an exception would fail the test.
            var record = LegacyBinary.Read(new MemoryStream(bytes), "fuzzed file");
            if (record is null)
            {
                Assert.True(errors.Count > before, "rejected without a logged error");
                return;
            }
            // Damage that only shows when a member is read is the one documented failure.
            try { Walk(record, new HashSet<LegacyRecord>(ReferenceEqualityComparer.Instance)); }
            catch (InvalidDataException) { }
        });
    }

    /// <summary>
    /// Used for both the preferences and the cloud store. The timing test replaces the text
    /// {^slotFields^: with a long filler, so if that text is changed here, the timed input stops
    /// growing.
    /// </summary>
    const string StoreSample = """
        {
          "format": 1,
          "values": {
            "SaveJson1": { "type": "string", "value": "{^slotFields^:{^slot^:1,^name^:^Ada^}}", "written": 1700000000000 },
            "hoursPlayed": { "type": "float", "value": 0.25, "written": 1700000000001 },
            "kills": { "type": "int", "value": 12, "written": 1700000000002 },
            "odd": { "type": "float", "value": "NaN", "written": 3 }
          }
        }
        """;

    const string AchievementsSample = """{ "format": 1, "unlocked": [ "ach_kills_100", "ach_finish_2", "ach_\u00e9" ] }""";

    /// <summary>
    /// A store's file (or its leftover temporary file, or both) holds a mutated text; the store is read
    /// again: nothing escapes, a rejected file is logged and set aside, and the store still saves.
    /// </summary>
    static void StoreProperty(int seed, string fileName, string sample, Action reload, Action read, Action<int> saveAndCheck)
    {
        new HeadlessHost();
        var mutator = new Mutator(seed);
        // Must come after the host has started, because the path lies in that host's data folder.
        string file = DataFolder.File(fileName);
        using var errors = new ErrorCounter();
        int n = 0;
        Property.ForAll(400, () => mutator.Mutate(sample), text =>
        {
            n++;
            // Clears what the input before left behind; File.Delete does nothing if the file is
            // not there. Files set aside earlier stay, and their number is checked at the end.
            File.Delete(file);
            File.Delete(file + ".tmp");
            // Lone surrogates become U+FFFD in UTF-8; every eighth file is Latin-1, which is no UTF-8 at all.
            var bytes = n % 8 == 2 ? Encoding.Latin1.GetBytes(text) : Encoding.UTF8.GetBytes(text);
            // A remainder of 0 plants only the temporary file, 1 plants both, and 2 or 3 only the
            // real file, so of 400 inputs 100, 100 and 200 take these ways. The Latin-1 inputs,
            // such as 2, 10 and 18, all have remainder 2 and so land in the real file.
            switch (n % 4)
            {
                case 0: File.WriteAllBytes(file + ".tmp", bytes); break;
                case 1: File.WriteAllBytes(file, bytes); File.WriteAllBytes(file + ".tmp", bytes); break;
                default: File.WriteAllBytes(file, bytes); break;
            }
            int before = errors.Count, warnedBefore = errors.Warnings;
            reload();
            // Reading has to come before the checks, since a store may open its file only when a
            // value is asked for.
            read();
            Assert.False(File.Exists(file + ".tmp"), "a leftover temporary file stays in the way");
            // Where the real file was planted, its absence now means it was rejected and moved,
            // which must be logged as an error. If it is still there, its contents were accepted.
            if (n % 4 != 0 && !File.Exists(file)) Assert.True(errors.Count > before, "set aside without a logged error");
            // With only a temporary file planted, no real file is expected. That case needs a
            // warning, because an interrupted write is not a damaged store.
            if (n % 4 == 0 && !File.Exists(file)) Assert.True(errors.Warnings > warnedBefore, "an unfinished write set aside without a word");
            // Writing is the costly part (every write reaches the disk): check it on every tenth input.
            if (n % 10 == 0) saveAndCheck(n);
        });
        // The pattern also matches numbered names such as .corrupt-2. However many inputs were
        // rejected, at most three files of each kind may remain, so repeated damage cannot fill
        // the folder.
        foreach (var kind in (string[])["corrupt", "interrupted"])
            Assert.True(Directory.GetFiles(DataFolder.Path, fileName + "." + kind + "*").Length <= 3, kind);
    }

    [Fact]
    public void Preference_files_are_read_whole_or_set_aside_logged_and_the_next_change_is_written()
    {
        // The key odd is only checked for presence: its value is the text "NaN" under type float,
        // one of the forms that mutation may break.
        StoreProperty(1204, Prefs.FileName, StoreSample, Prefs.Reload,
            () => _ = Prefs.GetInt("kills") + Prefs.GetFloat("hoursPlayed") + Prefs.GetString("SaveJson1").Length + (Prefs.HasKey("odd") ? 1 : 0),
            n =>
            {
                Prefs.SetInt("fuzz", n);
                // Shows that the value reached the disk although no Save was called, even when the
                // file before it was rejected.
                Prefs.Reload();
                Assert.Equal(n, Prefs.GetInt("fuzz"));
            });
    }

    [Fact]
    public void Cloud_files_are_read_whole_or_set_aside_logged_and_the_store_stays_ready_and_saves()
    {
        StoreProperty(1205, CloudStore.FileName, StoreSample, CloudStore.Reload,
            () =>
            {
                _ = CloudStore.GetInt("kills") + CloudStore.GetFloat("hoursPlayed") + CloudStore.GetString("SaveJson1").Length;
                Assert.True(CloudStore.IsReady, "a store whose file was rejected must still be ready");
            },
            n =>
            {
                CloudStore.SetInt("fuzz", n);
                // The cloud store is saved by an explicit call, whose result must be true, before
                // the reload reads the value back.
                Assert.True(CloudStore.Save());
                CloudStore.Reload();
                Assert.Equal(n, CloudStore.GetInt("fuzz"));
            });
    }

    [Fact]
    public void Achievement_files_are_read_whole_or_set_aside_logged_and_the_next_unlock_is_stored()
    {
        // Runs before StoreProperty starts its host, so the table has to outlive that start;
        // without the entry, Unlock would refuse the id.
        GamesService.RegisterAchievement("KILLS_100", "ach_kills_100");
        StoreProperty(1206, GamesService.FileName, AchievementsSample, GamesService.Reload,
            () => _ = GamesService.Unlocked.Count + (GamesService.IsUnlocked("ach_kills_100") ? 1 : 0),
            _ =>
            {
                // The id may already be in the list if the mutated file was accepted. Unlock is
                // harmless to repeat, so the check holds either way.
                GamesService.Unlock("ach_kills_100");
                GamesService.Reload();
                Assert.True(GamesService.IsUnlocked("ach_kills_100"));
            });
    }

    [Fact]
    public void Reading_time_grows_linearly_with_the_input()
    {
        new HeadlessHost();
        // Long texts full of escapes, many members, and a table of many rows; nesting past the limits is turned away.
        Linear.Time("JSON tree, escaped texts",
            size => "[" + string.Join(",", Enumerable.Repeat("\"a\\u00e9\\\"b\\ud83d\\ude00\"", size / 26)) + "]",
            text => JsonTree.Parse(text));
        // Here size is the depth itself, so the text has twice as many characters. The parse may
        // fail; what counts is that turning it away does not take more than linear time.
        Linear.Time("JSON tree, nested past its depth",
            NestedJson, text => JsonTree.Parse(text));
        // One row is about 40 characters, so size / 40 rows give a text of roughly size
        // characters. The path query is timed together with the parse.
        Linear.Time("XML table, many rows",
            size => "<Sheets><sheet>" + string.Concat(Enumerable.Repeat("<row key=\"k\"><eng>t &amp; u</eng></row>", size / 40)) + "</sheet></Sheets>",
            text => XmlData.Parse(text)!.SelectNodes("Sheets/sheet/row"));
        // One pair of eng tags is 11 characters. The result is not used, because a table nested
        // too deep is rejected.
        Linear.Time("XML table, nested past its depth",
            size => NestedXml(size / 11), text => XmlData.Parse(text));
        // Puts one run of size characters into the first value and calls the parser directly, so
        // no file access is in the measured time.
        Linear.Time("store file, one long value",
            size => StoreSample.Replace("{^slotFields^:", new string('x', size), StringComparison.Ordinal),
            text => TypedValues.Parse(text, out _));
        // A quoted id with its comma is 12 characters, so a size of 1,200 gives 100 ids, ach_00000
        // to ach_00099.
        Linear.Time("achievements file, many ids",
            size => "{\"format\":1,\"unlocked\":[" + string.Join(",", Enumerable.Range(0, size / 12).Select(i => $"\"ach_{i:D5}\"")) + "]}",
            text =>
            {
                // The service reads only from its file, so writing and reading that file are part
                // of the measured time. The ids are not registered here and still load: the table
                // limits Unlock, not reading.
                File.WriteAllText(DataFolder.File(GamesService.FileName), text);
                GamesService.Reload();
                Assert.NotEmpty(GamesService.Unlocked);
            });
        Linear.Time("legacy file, one long text",
            size =>
            {
                // The smallest file that can hold a long text: one class with one text member,
                // whose length is the only thing that grows.
                var w = new Nrbf.NrbfWriter();
                w.Header(rootId: 1);
                w.Library(2, "Kavel");
                w.ClassWithMembersAndTypes(1, "SlotFields", 2, ("name", Nrbf.Member.String));
                w.String(3, new string('a', size));
                w.End();
                return w.ToArray();
            },
            bytes => LegacyBinary.Read(new MemoryStream(bytes))!.GetString("name"));
    }
}
