using Kavel.Engine;

namespace Kavel.Game.Tests.Spawning;

public class SpawnTableTests
{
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

        Assert.Equal([("Dwarf_L", 2, 1f), ("Dwarf_L", 2, 3.5f), ("Giant", 3, 3.25f)], spawns.Select(s => (s.name, s.stage, s.delay)));
        Assert.All(spawns, s => Assert.Equal("1.1", s.level));
        Assert.Equal(["2.0"], NewSpawnManager.ReadSpawns(path, "2.0").Select(s => s.level));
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
        var error = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(path, error.Message);
        Assert.Contains($"line {badLine}", error.Message);
        Assert.Contains("column " + column, error.Message);
    }

    [Theory]
    [InlineData("Enemy;Level;Stage;1;2;many")]
    [InlineData("Enemy;Level;1;2")]
    public void A_table_without_a_usable_header_gives_no_spawns_and_says_why(string header)
    {
        GameFixture.Start();
        var path = Table("header" + header.Length, header, "Dwarf;1.1;1;0;0;0");
        Assert.Empty(NewSpawnManager.ReadSpawns(path, "1.1"));
        Assert.True(GameFixture.Logged(path, LogLevel.Error));

        Assert.Empty(NewSpawnManager.ReadSpawns("CSVSpawns/none", "1.1"));
        Assert.True(GameFixture.Logged("Spawn table 'CSVSpawns/none' is missing", LogLevel.Error));
    }

    [Theory]
    [InlineData("normal", false, "normal")]
    [InlineData("normal", true, "normalPlus")]
    [InlineData("hardcore", false, "ragequit")]
    [InlineData("hardcore", true, "ragequitPlus")]
    [InlineData("cheat", true, "normal")]
    public void The_table_follows_the_slots_mode_and_plus_flag(string mode, bool plus, string table)
    {
        GameFixture.Start("Level_1.1");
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
        string[] bossStages = ["1.2_5", "2.2_5", "3.2_5", "4.2_5", "4.2_6", "5.2_5", "5.2_6", "6.3_5", "6.3_6", "6.3_7"];
        foreach (var layout in LevelLayout.All.Values)
        {
            string level = layout.LevelId;
            var spawns = NewSpawnManager.ReadSpawns(NewSpawnManager.TablesFolder + table, level, known.Contains);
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
            Assert.DoesNotContain(spawns, s => s.stage > layout.Stages);
        }
        Assert.False(GameFixture.Logged("Spawn table", LogLevel.Error));
    }
}
