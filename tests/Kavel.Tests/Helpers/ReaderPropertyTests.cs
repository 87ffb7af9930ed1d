/*
 * Feeds damaged input to the readers of slots, spawn tables, objectives, artifacts and legacy
 * files. Each test takes a sound sample, lets a seeded mutator change it many times, and reads
 * every result; an escaping exception fails the test. The shared pattern is to note the error
 * count before reading and to demand a higher one whenever something was lost. The last test
 * measures the same readers on growing input instead.
 */
using System.Globalization;
using System.Text;
using Kavel.Engine;
using Kavel.Game.Tests.Save;
using Kavel.Testing;

namespace Kavel.Game.Tests.Helpers;

/// <summary>
/// The game's readers of stored and authored data (slot text, spawn tables, objectives and artifacts,
/// the legacy slot file) over generated and mutated inputs: nothing escapes, every rejection is logged,
/// and the time grows linearly with the input.
/// </summary>
public class ReaderPropertyTests
{
    static string ShippedText(string path) => Resources.Load<TextAsset>(path)!.Text;

    /// <summary>
    /// A depth of 3 gives "[[[]]]". Handed to the mutator so that it can also try deep nesting,
    /// which could exhaust a recursive parser's stack.
    /// </summary>
    static string NestedJson(int depth) => new string('[', depth) + new string(']', depth);

    [Fact]
    public void Slot_texts_load_whole_or_are_kept_unreadable_and_logged()
    {
        GameFixture.Start();
        SaveGame.LoadSlots();
        var mutator = new Mutator(1211);
        // Every field is set so that mutations can reach each of them; a field left out of the
        // sample would hardly be tested.
        string sample = JsonRecords.Write(new SavedDataSerialized(SaveGameTests.EveryFieldSet()));
        using var errors = new ErrorCounter();
        int n = 0;
        Property.ForAll(1500, () => mutator.Mutate(sample, NestedJson), json =>
        {
            n++;
            int before = errors.Count;
            // The stored form has '^' in place of each double quote, so the JSON is converted on
            // the way in and back again before it is parsed below.
            CloudVariables.SaveJson1 = json.Replace('"', '^');
            SaveGame.SlotLoadCloud(1);
            var state = SaveGame.StateOf(1);
            // Damage may still leave a text that loads, so the outcome is not fixed in advance.
            // Only an unreadable slot owes a logged error.
            if (state == SaveGame.SlotState.Unreadable) Assert.True(errors.Count > before, "unreadable without a logged error");
            else if (state == SaveGame.SlotState.Loaded && n % 25 == 0)
            {
                // What was read can be written back and read again.
                SavedData.Current!.slotFields = SavedData.OfSlot(1)!.slotFields;
                // A mutated text may carry another slot number, so it is set back to the slot
                // being saved.
                SavedData.Current.slotFields.slot = 1;
                SaveGame.SlotSave(1);
                Assert.True(SaveGame.TryParseStoredText(CloudVariables.SaveJson1.Replace('^', '"'), out _, out var problem), problem);
            }
        });
    }

    /// <summary>
    /// How many spawns the table gives for the level by the table's own rules, worked out from the CSV
    /// reader's rows: a row of the level with an enemy, a level and a stage counts every non-empty cell of
    /// its time columns. The spawn reader may give fewer (a cell it cannot use), but then it says why.
    /// </summary>
    static int SpawnsByTheRules(string text, string level)
    {
        // The last header name doubles as the number of time columns: "Enemy;Level;Stage;1;2;3"
        // has three. If it is not a positive integer, the table gives no spawns.
        var header = CSVReader.SplitCells(CSVReader.SplitLines(text)[0]);
        if (!int.TryParse(header[^1].Trim('"'), NumberStyles.Integer, CultureInfo.InvariantCulture, out int columns) || columns < 1) return 0;
        int count = 0;
        foreach (var row in CSVReader.Parse(text))
        {
            if (!row.TryGetValue("Enemy", out var enemy) || enemy is not string { Length: > 0 }) continue;
            // The CSV reader types a level as int or float by how it is written, so both are
            // accepted. Text in this cell disqualifies the row.
            if (!row.TryGetValue("Level", out var rowLevel) || rowLevel is not (int or float)) continue;
            if (!row.TryGetValue("Stage", out var stage) || stage is not int) continue;
            // Levels are compared as text with one decimal, so 1.1 matches "1.1" and a whole 2
            // becomes "2.0". Comparing floats with the level's name would need a tolerance.
            if (Convert.ToSingle(rowLevel, CultureInfo.InvariantCulture).ToString("F1", CultureInfo.InvariantCulture) != level) continue;
            // Time columns are named from 1 up. A short row lacks the later keys and a blank cell
            // reads as an empty string; neither counts.
            for (int k = 1; k <= columns; k++)
                if (row.TryGetValue(k.ToString(CultureInfo.InvariantCulture), out var cell) && cell is not "") count++;
        }
        return count;
    }

    [Fact]
    public void Spawn_tables_give_sound_spawns_and_say_why_of_every_cell_they_leave_out()
    {
        GameFixture.Start();
        var mutator = new Mutator(1212);
        string sample = ShippedText(NewSpawnManager.TablesFolder + "normal");
        const string path = "CSVSpawns/fuzzed";
        using var errors = new ErrorCounter();
        Property.ForAll(2000, () => mutator.Mutate(sample), text =>
        {
            // The same path is registered for each input, so ReadSpawns goes through its normal
            // loading and still sees the new text.
            Resources.RegisterText(path, text);
            int before = errors.Count;
            var spawns = NewSpawnManager.ReadSpawns(path, "1.1");
            // This count is an upper limit. Fewer spawns are accepted if an error was logged, more
            // never are, since the reader would then have invented one.
            int expected = SpawnsByTheRules(text, "1.1");
            // The finite check comes in addition to the range, so that a bad delay is reported
            // with its enemy's name.
            Assert.All(spawns, s => Assert.True(s.name.Length > 0 && float.IsFinite(s.delay) && s.delay is >= 0f and <= NewSpawnManager.MaxDelay && s.level == "1.1", $"{s.name} {s.delay}"));
            Assert.True(spawns.Count <= expected, $"{spawns.Count} spawns where the table has {expected}");
            if (spawns.Count < expected) Assert.True(errors.Count > before, "cells left out without a logged error");
        });
    }

    [Fact]
    public void Objective_tables_hold_every_goal_or_say_which_is_missing_and_no_goal_check_fails()
    {
        GameFixture.Start();
        // CheckGoal is an instance method, so the component has to exist although the table is
        // parsed statically.
        var am = new GameObject("AM").AddComponent<AM>();
        var mutator = new Mutator(1213);
        string sample = ShippedText(AM.ObjectivesPath);
        using var errors = new ErrorCounter();
        Property.ForAll(1500, () => mutator.Mutate(sample, NestedJson), text =>
        {
            int before = errors.Count;
            var table = AM.ParseObjectives(text, "fuzzed table");
            // Whole means that each known level is present with all the required keys. Extra
            // levels from a mutation do no harm here.
            bool whole = Utils.levels.All(level => table.TryGetValue(level, out var goals) && AM.ObjectiveKeys.All(goals.ContainsKey));
            if (!whole) Assert.True(errors.Count > before, "a level or goal missing without a logged error");
            // Goes over every entry that survived, known level or not. The "name" entry is a title
            // and not a goal, and the results are discarded because only an exception matters.
            foreach (var goals in table.Values)
                foreach (var (key, goal) in goals)
                    if (key != "name") _ = am.CheckGoal(goal);
        });
    }

    [Fact]
    public void Artifact_tables_hold_every_artifact_or_say_which_is_left_out_and_no_goal_check_fails()
    {
        GameFixture.Start();
        var am = new GameObject("AM").AddComponent<AM>();
        var mutator = new Mutator(1214);
        string sample = ShippedText(ArtifactsData.TablePath);
        // The undamaged table's count is the measure for the mutated ones, so the test needs no
        // change when artifacts are added to the table.
        int all = ArtifactsData.FromTable(sample, "shipped").artifacts.Count;
        using var errors = new ErrorCounter();
        Property.ForAll(1500, () => mutator.Mutate(sample, NestedJson), text =>
        {
            int before = errors.Count;
            var data = ArtifactsData.FromTable(text, "fuzzed table");
            if (data.artifacts.Count < all) Assert.True(errors.Count > before, "artifacts left out without a logged error");
            // The mutated list replaces the component's own, so the check runs over the entries
            // just read.
            am.artifacts = data.artifacts;
            am.CheckArtifacts();
        });
    }

    [Fact]
    public void Legacy_slot_files_migrate_whole_or_are_a_logged_rejection_of_that_file_alone()
    {
        GameFixture.Start();
        SaveGame.LoadSlots();
        var mutator = new Mutator(1215);
        var sample = SaveGameTests.LegacySlotThree();
        using var errors = new ErrorCounter();
        // Fewer runs than the other tests, as each one writes a file to disk. The mutations work
        // on bytes, not on text.
        Property.ForAll(300, () => mutator.Mutate(sample), bytes =>
        {
            File.WriteAllBytes(SaveGame.LegacyFilePath(3), bytes);
            // The stored text and the mark of a finished migration are both cleared before each
            // run. If either stayed, the load could use the previous result and never open the new
            // file.
            CloudVariables.SaveJson3 = "";
            Prefs.DeleteKey(SaveGame.LegacyMigratedPref + 3);
            int before = errors.Count;
            SaveGame.SlotLoadCloud(3);
            // Empty is the outcome of a rejected file. Anything else must be Loaded with a stored
            // text that parses, so Unreadable fails the test too.
            if (SaveGame.StateOf(3) == SaveGame.SlotState.Empty) Assert.True(errors.Count > before, "rejected without a logged error");
            else
            {
                Assert.Equal(SaveGame.SlotState.Loaded, SaveGame.StateOf(3));
                Assert.True(SaveGame.TryParseStoredText(CloudVariables.SaveJson3.Replace('^', '"'), out _, out var problem), problem);
            }
        });
    }

    /// <summary>One level's nine goals, sound ones, so a large table is read without a report.</summary>
    const string Goals = "\"name\":\"L\",\"2\":\"Accuracy>80\",\"2+\":\"Misses<2\",\"2rq\":\"Time<300\",\"2rq+\":\"NoPowersAll\","
        + "\"3\":\"Accuracy>90\",\"3+\":\"Misses<1\",\"3rq\":\"Time<200\",\"3rq+\":\"Killed_Harpoon\"";

    [Fact]
    public void Reading_time_grows_linearly_with_the_input()
    {
        GameFixture.Start();
        // One long row full of quotes: the split's pattern, run as a regular expression, was quadratic on it.
        static string QuotedRow(int size) =>
            "Enemy;Level;Stage;1\nDwarf;1.1;1;0;" + string.Concat(Enumerable.Repeat("\"a;b\";", size / 6));
        // Each repeat of "a;b"; is six characters, so size / 6 repeats give a row of about the
        // wanted length. The separators inside quotes make the split track whether it is within a
        // quoted cell all along the row.
        Linear.Time("CSV rows", QuotedRow, text => CSVReader.Parse(text));
        Linear.Time("spawn table", QuotedRow, text =>
        {
            Resources.RegisterText("CSVSpawns/long", text);
            NewSpawnManager.ReadSpawns("CSVSpawns/long", "1.1");
        });
        // The opposite shape: many short rows of about 22 characters. Each has a time of 0, a
        // quoted 0.5 and an empty third cell, so parsing, unquoting and skipping all grow with the
        // size.
        Linear.Time("spawn table, many rows",
            size => "Enemy;Level;Stage;1;2;3\n" + string.Concat(Enumerable.Repeat("Dwarf;1.1;1;0;\"0.5\";\n", size / 22)),
            text =>
            {
                Resources.RegisterText("CSVSpawns/many", text);
                NewSpawnManager.ReadSpawns("CSVSpawns/many", "1.1");
            });
        Linear.Time("slot text, a long name",
            size =>
            {
                var slot = SaveGameTests.EveryFieldSet();
                // The name alone grows, while the other fields keep their size. Its letter lies
                // outside ASCII, so the text is not handled as plain ASCII throughout.
                slot.name = new string('\u00e9', size);
                return JsonRecords.Write(new SavedDataSerialized(slot));
            },
            json => SaveGame.TryParseStoredText(json, out _, out _));
        Linear.Time("objectives, many levels",
            size =>
            {
                var b = new StringBuilder("{");
                // Adds levels "0.1", "1.1", "2.1" and so on until the text is long enough, so each
                // key is distinct.
                for (int i = 0; b.Length < size; i++) b.Append($"\"{i}.1\":{{{Goals}}},");
                // Every level ends in a comma, so a last empty entry is needed to keep the JSON
                // valid.
                return b.Append("\"x\":{}}").ToString();
            },
            text => AM.ParseObjectives(text, "large table"));
        // An entry with its comma is a little under 70 characters, so the text grows in step with
        // the size. All entries share one name, which makes repeated names part of what is timed.
        Linear.Time("artifacts, many entries",
            size => "[" + string.Join(",", Enumerable.Repeat("{\"name\":\"A\",\"goal\":\"Accuracy>80\",\"type\":\"conditional\",\"rank\":1}", size / 70)) + "]",
            text => ArtifactsData.FromTable(text, "large table"));
    }
}
