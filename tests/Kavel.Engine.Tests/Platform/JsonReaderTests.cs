/*
 * Covers two ways of handling JSON: JsonRecords, which writes and reads typed objects, and
 * JsonTree, which reads loose data by name and index. The nested classes are the shapes that
 * JsonRecords is given, with defaults chosen so that a member left out of the text can be told
 * from one that was read. Both readers turn bad input into a logged error and an empty result,
 * null for a record and a tree with Exists false for JsonTree, so callers get no exception. The
 * tests that look at the log start a HeadlessHost first.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests.Platform;

public class JsonReaderTests
{
    public class Power
    {
        public string powerName = "";
        public int powerLevel;
        public bool isLearned;
        public Power() { }
        public Power(string name, int level) { powerName = name; powerLevel = level; }
    }

    public class Stage
    {
        public bool isPlus;
        public string levelName = "";
        public float levelTime;
        public List<Power> used = new();
    }

    /// <summary>
    /// Mixes public fields with properties, nested objects and lists. The order of the members
    /// matters, since the writing test compares the whole text.
    /// </summary>
    public class Record
    {
        public int slot;
        public long moneyScore;
        public string name = "";
        public string gender = "Male";
        /// <summary>
        /// Has no setter and is left out of the written text: with slot 2 it would be 4, but the
        /// expected JSON has no such member.
        /// </summary>
        public int Computed => slot * 2;
        public string mode { get; set; } = "normal";
        public bool tutorialCompleted;
        public List<Power> powers = new();
        public Stage stageData = new();
        /// <summary>
        /// Starts as null, unlike the other list, so the tests can tell a null list, written as
        /// null, from an empty one, written as [].
        /// </summary>
        public List<Power>? levelsDataPlus;
    }

    public class BaseRecord { public int first = 1; }
    /// <summary>
    /// Inherited fields come before the class's own, so the expected text starts with first.
    /// </summary>
    public class DerivedRecord : BaseRecord { public int second = 2; public int third = 3; }

    [Fact]
    public void Records_are_written_field_by_field_in_declaration_order()
    {
        // The money value is above the int range, which ends at 2,147,483,647, so it has to be
        // written as a long.
        var record = new Record
        {
            slot = 2,
            moneyScore = 9_000_000_000,
            name = "Ada",
            tutorialCompleted = true,
            powers = [new Power("Multiplikation", 1), new Power("TolvaRay", 3) { isLearned = true }],
            stageData = new Stage { levelName = "2.1", levelTime = 61.5f },
        };
        Assert.Equal(
            "{\"slot\":2,\"moneyScore\":9000000000,\"name\":\"Ada\",\"gender\":\"Male\",\"mode\":\"normal\",\"tutorialCompleted\":true," +
            "\"powers\":[{\"powerName\":\"Multiplikation\",\"powerLevel\":1,\"isLearned\":false},{\"powerName\":\"TolvaRay\",\"powerLevel\":3,\"isLearned\":true}]," +
            "\"stageData\":{\"isPlus\":false,\"levelName\":\"2.1\",\"levelTime\":61.5,\"used\":[]},\"levelsDataPlus\":null}",
            JsonRecords.Write(record));
        Assert.Equal("{\"first\":1,\"second\":2,\"third\":3}", JsonRecords.Write(new DerivedRecord()));
    }

    [Fact]
    public void Texts_are_written_literally_and_survive_the_quote_swap()
    {
        var record = new Record { name = "a^b + <c> & 'd' é \"q\"" };
        var json = JsonRecords.Write(record);
        Assert.Contains("a^b + <c> & 'd' é \\\"q\\\"", json);

        // The slot storage swaps every double quote for "^" and back; a record without "^" in its texts survives.
        var clean = new Record { name = "Ada", stageData = new Stage { levelName = "3.2" } };
        // Works only because no text here holds a "^": the swap back would turn it into a quote
        // and end its string early.
        var stored = JsonRecords.Write(clean).Replace('"', '^');
        var back = JsonRecords.Read<Record>(stored.Replace('^', '"'))!;
        Assert.Equal(JsonRecords.Write(clean), JsonRecords.Write(back));
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        // Leaves out most members, adds an unknown one with an array as its value, and gives the
        // nested objects only one member each.
        var r = JsonRecords.Read<Record>("{\"slot\":3,\"moneyScore\":12345678901,\"extra\":[1,2],\"powers\":[{\"powerName\":\"TolvaGun\"}],\"stageData\":{\"levelTime\":2.25}}")!;
        Assert.Equal(3, r.slot);
        Assert.Equal(12_345_678_901L, r.moneyScore);
        Assert.Equal("Male", r.gender);
        Assert.Equal("normal", r.mode);
        Assert.Null(r.levelsDataPlus);
        Assert.Equal("TolvaGun", Assert.Single(r.powers).powerName);
        // Defaults hold inside nested objects too: the list item named only powerName, so its
        // level stays 0.
        Assert.Equal(0, r.powers[0].powerLevel);
        Assert.Equal(2.25f, r.stageData.levelTime);
        Assert.Equal("", r.stageData.levelName);
        Assert.Empty(r.stageData.used);
    }

    /// <summary>
    /// An empty text, a text cut off, and a text value for an int field are errors of form or type.
    /// The last one, null, is valid JSON but holds no record, so it counts as a failure as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"slot\":")]
    [InlineData("{\"slot\":\"two\"}")]
    [InlineData("null")]
    public void A_bad_text_is_logged_and_reads_as_null(string json)
    {
        new HeadlessHost();
        Assert.Null(JsonRecords.Read<Record>(json));
        Assert.True(Log.Contains("Reading a Record from JSON failed", LogLevel.Error));
    }

    /// <summary>
    /// A lone high half in a value, a lone low half two levels down, and a lone half in a member
    /// name. One bad escape anywhere rejects the whole tree, and the message tells a text from a
    /// member name.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"\\ud800\"}", "a text")]
    [InlineData("[1, {\"a\":[\"ok\", \"\\udc00x\"]}]", "a text")]
    [InlineData("{\"a\\ud800\":1}", "a member name")]
    public void A_tree_with_a_lone_surrogate_escape_is_rejected_whole_when_parsed(string json, string where)
    {
        new HeadlessHost();
        var tree = JsonTree.Parse(json, "objectives table");
        Assert.False(tree.Exists);
        Assert.True(Log.Contains($"Parsing objectives table failed: {where} holds an escape that is no character", LogLevel.Error));
        // A pair is a character.
        Assert.Equal("\U0001F600", JsonTree.Parse("{\"a\":\"\\ud83d\\ude00\"}").GetString("a"));
    }

    /// <summary>
    /// Deliberately uneven data: numbers given as text and as numbers, a trailing zero in 2.50, a
    /// spawn that is no number, and a comma after the last member, which the parser has to accept.
    /// </summary>
    const string Catalogue = """
        {
          "TolvaRay": { "type": "uber", "mode": "duration",
                        "level": { "1": { "cooldown": "20", "duration": "4.5", "video": "A" },
                                   "2": { "cooldown": 18, "duration": 5.25, "video": "B" } } },
          "levels": [ { "spawn": 2.50 }, { "spawn": 3 }, { "spawn": "x" } ],
        }
        """;

    [Fact]
    public void The_tree_reads_members_items_and_json_text()
    {
        new HeadlessHost();
        var tree = JsonTree.Parse(Catalogue);
        Assert.Equal(["TolvaRay", "levels"], tree.Keys);
        var ray = tree["TolvaRay"];
        Assert.Equal("duration", ray.GetString("mode"));
        // The source holds the text "20", and GetInt turns it into a number; level 2 holds a plain
        // 18 and reads the same way.
        Assert.Equal(20, ray["level"]["1"].GetInt("cooldown"));
        Assert.Equal(4.5f, ray["level"]["1"].GetFloat("duration"));
        Assert.Equal(18, ray["level"]["2"].GetInt("cooldown"));
        Assert.Equal(5.25f, ray["level"]["2"].GetFloat("duration"));
        Assert.Equal(2, ray["level"].Count);

        var levels = tree["levels"];
        Assert.Equal(3, levels.Count);
        // Json gives the value as it stands in the source, so 2.50 keeps its zero and a text keeps
        // its quotes.
        Assert.Equal(["2.50", "3", "\"x\""], levels.Items.Select(l => l["spawn"].Json));
        Assert.Equal("2.50", levels[0].GetString("spawn"));
        // A fraction is cut off when read as an integer: 2.50 gives 2.
        Assert.Equal(2, levels[0].GetInt("spawn"));
    }

    [Fact]
    public void Missing_values_read_as_empty_or_zero_down_any_chain()
    {
        new HeadlessHost();
        var tree = JsonTree.Parse(Catalogue);
        // The first name is not in the table, yet the two lookups after it still work, because
        // indexing a missing value gives another missing value and not null.
        var missing = tree["TolvaRein"]["level"]["3"];
        Assert.False(missing.Exists);
        Assert.Equal("", missing.GetString("duration"));
        Assert.Equal(0, missing.GetInt("cooldown"));
        Assert.Equal(0f, missing.GetFloat("duration"));
        Assert.Equal("", missing.Json);
        Assert.Equal(0, missing.Count);
        Assert.Empty(missing.Items);
        // Three more misses: an index past the end of a list of three, a text that is no number,
        // and a member name asked of an array.
        Assert.False(tree["levels"][7].Exists);
        Assert.Equal(0, tree["levels"][2].GetInt("spawn"));
        Assert.False(tree["levels"]["spawn"].Exists);

        // The second argument is the name that the log message uses for the source.
        Assert.False(JsonTree.Parse("{ nope", "objectives").Exists);
        Assert.True(Log.Contains("Parsing objectives failed", LogLevel.Error));
    }
}
