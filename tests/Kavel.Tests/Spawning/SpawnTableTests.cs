/*
 * Checks how ReadSpawns turns a semicolon-separated table into spawns for one level, what it
 * reports about faulty tables, and which table the save slot selects. Most tests register a small
 * table through Table, read it back, and compare both the spawns and the logged errors. A faulty
 * row costs that row alone, while a faulty header costs the whole table. The last test reads the
 * shipped tables against the level layouts.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Spawning;

public class SpawnTableTests
{
    /// <summary>
    /// The numbered columns are seconds, and a filled cell adds its own value to its column's
    /// number. Note is neither required nor read as a time.
    /// </summary>
    const string Header = "Enemy;Level;Stage;Note;1;2;3";

    /// <summary>Registers a table under a path of its own (registrations outlive a test, so no shared path).</summary>
    static string Table(string name, params string[] rows)
    {
        string path = "CSVSpawns/test-" + name;
        Resources.RegisterText(path, string.Join("\n", rows));
        return path;
    }

    static readonly string[] Kinds = ["WurstZombie", "Dwarf", "FlyingFish", "HipsterGiant", "RedBaron", "ShepardDragon", "ArmorGiant", "SailorGiant"];

    [Fact]
    public void Cells_become_spawns_in_table_order_at_column_plus_value_for_the_current_level_only()
    {
        GameFixture.Start();
        var path = Table("order", Header,
            "Dwarf_L;1.1;2;any;0;;0.5",
            ";1.1;2;;0;;",              // the reader drops a row without a first cell
            "Dwarf;1.2;1;;0;0;0",
            "Giant;1.10;3;;;1.25;",    // 1.10 is level 1.1 once formatted with one decimal
            "Fish;2;1;;0;;");

        var spawns = NewSpawnManager.ReadSpawns(path, "1.1");

        // Dwarf_L has 0 under column 1 and 0.5 under column 3, giving 1 and 3.5 s; its empty cell
        // under 2 gives nothing. Giant's 1.25 under column 2 gives 3.25 s.
        Assert.Equal([("Dwarf_L", 2, 1f), ("Dwarf_L", 2, 3.5f), ("Giant", 3, 3.25f)], spawns.Select(s => (s.name, s.stage, s.delay)));
        Assert.All(spawns, s => Assert.Equal("1.1", s.level));
        // The Fish row says "2" and is found as "2.0", because levels are compared and returned
        // with one decimal.
        Assert.Equal(["2.0"], NewSpawnManager.ReadSpawns(path, "2.0").Select(s => s.level));
        // The row without a first cell goes silently; it does not count as an error.
        Assert.False(GameFixture.Logged("Spawn table", LogLevel.Error));
    }

    [Theory]
    [InlineData("Dwarf;1.1;x;;0;;", 2, "\"Stage\"")]
    [InlineData("Dwarf;one;1;;0;;", 2, "\"Level\"")]
    [InlineData("Dwarf;1.1;1.5;;0;;", 2, "\"Stage\"")]
    [InlineData("Dwarf;1.1;1;;0;soon;", 2, "\"2\"")]
    [InlineData("Dwarf;1.1;1;;0", 2, "\"2\"")]
    [InlineData("Troll;1.1;1;;0;;", 2, "\"Enemy\"")]
    [InlineData("4;1.1;1;;0;;", 2, "\"Enemy\"")]
    public void A_row_that_cannot_be_read_is_reported_with_table_line_and_column_and_left_out(string bad, int badLine, string column)
    {
        GameFixture.Start();
        var path = Table("bad" + Math.Abs(bad.GetHashCode()), Header, bad, "Dwarf;1.1;1;;;2;");

        var spawns = NewSpawnManager.ReadSpawns(path, "1.1", kind => kind == "Dwarf");

        Assert.Equal([2f + 2f], spawns.Select(s => s.delay)); // the good row still counts
        // One bad row gives one error, not one for each of its cells.
        var error = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(path, error.Message);
        Assert.Contains($"line {badLine}", error.Message);
        Assert.Contains("column " + column, error.Message);
    }

    /// <summary>
    /// The range applies to the sum of column and cell: -5 under column 1 gives -4 s, and 3598
    /// under column 3 gives 3601 s although the cell alone would fit. 1e39 is beyond what a float
    /// can hold and is reported as out of range, while NaN and Infinity are refused as numbers.
    /// </summary>
    [Theory]
    [InlineData("Dwarf;1.1;1;;0;NaN;", 2, "\"2\"", "is no number of seconds")]
    [InlineData("Dwarf;1.1;1;;0;Infinity;", 2, "\"2\"", "is no number of seconds")]
    [InlineData("Dwarf;1.1;1;;0;1e39;", 2, "\"2\"", "not between 0 and 3600 s")]
    [InlineData("Dwarf;1.1;1;;-5;;", 2, "\"1\"", "gives a delay of -4 s")]
    [InlineData("Dwarf;1.1;1;;;;3598", 2, "\"3\"", "gives a delay of 3601 s")]
    [InlineData("Dwarf;1.1;1;;;;2147483647", 2, "\"3\"", "not between 0 and 3600 s")]
    public void A_delay_that_is_not_between_0_and_an_hour_is_reported_and_its_row_left_out(string bad, int badLine, string column, string why)
    {
        GameFixture.Start();
        var path = Table("delay" + Math.Abs(bad.GetHashCode()), Header, bad, "Dwarf;1.1;1;;;2;");

        var spawns = NewSpawnManager.ReadSpawns(path, "1.1");

        // The row after the bad one is still read: 2 under column 2 gives 4 s.
        Assert.Equal([4f], spawns.Select(s => s.delay));
        var error = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"Spawn table '{path}', line {badLine}, column {column}", error.Message);
        Assert.Contains(why, error.Message);
    }

    [Fact]
    public void A_table_cut_after_its_header_cells_beyond_the_header_and_a_repeated_name_are_reported()
    {
        GameFixture.Start();
        var cut = Table("cut", Header, "");
        Assert.Empty(NewSpawnManager.ReadSpawns(cut, "1.1"));
        Assert.True(GameFixture.Logged($"Spawn table '{cut}', line 2: the table ends after its header", LogLevel.Error));

        // The header has 7 cells. The first row has 8 with the extra one empty, which passes; the
        // second has a 7 in cell 9, which is reported. Both rows still give their spawn at 1 s.
        var wide = Table("wide", Header, "Dwarf;1.1;1;;0;;;", "Dwarf;1.1;1;;0;;;;7");
        Assert.Equal([1f, 1f], NewSpawnManager.ReadSpawns(wide, "1.1").Select(s => s.delay));
        var error = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(wide));
        Assert.Contains($"Spawn table '{wide}', line 3, column 9: the row is longer than its header (7 columns)", error.Message);

        var twice = Table("twice", "Enemy;Level;Stage;1;2;1;3", "Dwarf;1.1;1;0;;5;");
        // The later of two equally named columns wins: cell 6 gives 1 + 5 = 6 s, and the 0 in cell
        // 4 gives no spawn at 1 s.
        Assert.Equal([6f], NewSpawnManager.ReadSpawns(twice, "1.1").Select(s => s.delay));
        Assert.True(GameFixture.Logged($"Spawn table '{twice}', line 1, column \"1\": the name is given again as cell 6 (first as cell 4)", LogLevel.Error));
    }

    /// <summary>
    /// The first header has a time column that is no number, the second lacks Stage.
    /// </summary>
    [Theory]
    [InlineData("Enemy;Level;Stage;1;2;many")]
    [InlineData("Enemy;Level;1;2")]
    public void A_table_without_a_usable_header_gives_no_spawns_and_says_why(string header)
    {
        GameFixture.Start();
        var path = Table("header" + header.Length, header, "Dwarf;1.1;1;0;0;0");
        Assert.Empty(NewSpawnManager.ReadSpawns(path, "1.1"));
        Assert.True(GameFixture.Logged(path, LogLevel.Error));

        // Nothing is registered under this path, so a missing table also yields an empty list and
        // an error, not an exception.
        Assert.Empty(NewSpawnManager.ReadSpawns("CSVSpawns/none", "1.1"));
        Assert.True(GameFixture.Logged("Spawn table 'CSVSpawns/none' is missing", LogLevel.Error));
    }

    /// <summary>
    /// The plus flag counts for normal and hardcore; the cheat mode falls back to the normal table
    /// even with it set.
    /// </summary>
    [Theory]
    [InlineData("normal", false, "normal")]
    [InlineData("normal", true, "normalPlus")]
    [InlineData("hardcore", false, "ragequit")]
    [InlineData("hardcore", true, "ragequitPlus")]
    [InlineData("cheat", true, "normal")]
    public void The_table_follows_the_slots_mode_and_plus_flag(string mode, bool plus, string table)
    {
        GameFixture.Start("Level_1.1");
        // The slot is changed in place, and getCSVName sees the new values without a save or a
        // reload.
        var slot = PM.Instance!.getAllSlotFields();
        slot.mode = mode;
        slot.isPlus = plus;
        Assert.Equal(table, NewSpawnManager.NSM!.getCSVName());
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("normalPlus")]
    [InlineData("ragequit")]
    [InlineData("ragequitPlus")]
    public void The_shipped_tables_fill_every_ordinary_stage_of_every_level_and_grow_harder(string table)
    {
        GameFixture.Start();
        var known = EnemyTemplates.AllKinds.ToHashSet();
        // Written as level_stage, the same form as the key built in the loop. A boss stage added
        // to a level has to be added here too, or the test demands spawns on it.
        string[] bossStages = ["1.2_5", "2.2_5", "3.2_5", "4.2_5", "4.2_6", "5.2_5", "5.2_6", "6.3_5", "6.3_6", "6.3_7"];
        foreach (var layout in LevelLayout.All.Values)
        {
            string level = layout.LevelId;
            var spawns = NewSpawnManager.ReadSpawns(NewSpawnManager.TablesFolder + table, level, known.Contains);
            // The normal table is the yardstick, stage by stage and by number of spawns alone, not
            // by kind or delay. For normal itself the comparison holds trivially.
            var easy = NewSpawnManager.ReadSpawns(NewSpawnManager.TablesFolder + "normal", level, known.Contains);
            for (int stage = 1; stage <= layout.Stages; stage++)
            {
                int count = spawns.Count(s => s.stage == stage);
                if (bossStages.Contains(level + "_" + stage))
                {
                    Assert.True(count == 0, $"{table} spawns on the boss stage {level}_{stage}"); // the boss stage has its boss only
                    continue;
                }
                Assert.True(count > 0, $"{table} has no spawns on {level}_{stage}");
                Assert.True(count >= easy.Count(s => s.stage == stage), $"{table} is easier than normal on {level}_{stage}");
            }
            // A row past the level's last stage passes the loop above unnoticed, so it is looked
            // for separately.
            Assert.DoesNotContain(spawns, s => s.stage > layout.Stages);
        }
        // Rows left out for an unknown kind or an unreadable cell show up here, even when their
        // stage has enough other spawns.
        Assert.False(GameFixture.Logged("Spawn table", LogLevel.Error));
    }
}
