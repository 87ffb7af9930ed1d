/*
 * Checks the achievement service through its public calls, the log and the JSON file it keeps in
 * the current data folder. A test starts a HeadlessHost first, which gives it a data folder of its
 * own, and then registers a name-to-id table, because Unlock takes only ids that the table holds.
 * Unlock adds to an ordered list and writes the file, and Reload reads the list back from it. The
 * service, the log and DataFolder are all static, so starting the host is what separates one test
 * from the next.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests.Platform;

public class GamesServiceTests
{
    /// <summary>
    /// Worked out at every use, because starting a host moves DataFolder.Path; a stored path would
    /// point into an earlier run's folder.
    /// </summary>
    static string AchievementsFile => Path.Combine(DataFolder.Path, GamesService.FileName);

    static void RegisterSome()
    {
        GamesService.RegisterAchievements(new Dictionary<string, string>
        {
            ["FINISH_LEVEL_2"] = "ach_finish_2",
            ["KILLS_100"] = "ach_kills_100",
            ["HEADSHOTS_100"] = "ach_headshots_100",
        });
    }

    [Fact]
    public void The_table_maps_names_to_ids_and_unknown_names_to_empty()
    {
        new HeadlessHost();
        RegisterSome();
        Assert.Equal("ach_kills_100", GamesService.IdOf("KILLS_100"));
        Assert.Equal("", GamesService.IdOf("RQ_ALL_GOLD"));
        // Registering a known name again replaces its id and does not throw as a duplicate.
        GamesService.RegisterAchievement("KILLS_100", "ach_kills_hundred");
        Assert.Equal("ach_kills_hundred", GamesService.IdOf("KILLS_100"));
    }

    [Fact]
    public void Unlocks_are_logged_stored_and_harmless_to_repeat()
    {
        new HeadlessHost();
        RegisterSome();
        GamesService.Unlock("ach_kills_100");
        GamesService.Unlock("ach_finish_2");
        // Repeats the first id: the list keeps two entries in the order of first unlock, and the
        // log has one line for it.
        GamesService.Unlock("ach_kills_100");
        Assert.Equal(["ach_kills_100", "ach_finish_2"], GamesService.Unlocked);
        Assert.Single(Log.Entries, e => e.Message == "Games service: achievement unlocked: ach_kills_100");
        // The file is written whole from kept buffers.
        Assert.Equal("{\n  \"format\": 1,\n  \"unlocked\": [\n    \"ach_kills_100\",\n    \"ach_finish_2\"\n  ]\n}",
            File.ReadAllText(AchievementsFile).ReplaceLineEndings("\n"));

        // The answers below now have to come from the file, not from the list in memory.
        GamesService.Reload();
        Assert.True(GamesService.IsUnlocked("ach_finish_2"));
        Assert.False(GamesService.IsUnlocked("ach_headshots_100"));
        Assert.Equal(["ach_kills_100", "ach_finish_2"], GamesService.Unlocked);

        // The next run in the same folder still has them; a run in a new folder has none.
        var folder = DataFolder.Path;
        new HeadlessHost(dataFolder: folder);
        Assert.Equal(2, GamesService.Unlocked.Count);
        new HeadlessHost();
        Assert.Empty(GamesService.Unlocked);
    }

    [Theory]
    [InlineData("ach_unknown")]
    [InlineData("")]
    public void An_id_not_in_the_table_unlocks_nothing(string id)
    {
        new HeadlessHost();
        RegisterSome();
        GamesService.Unlock(id);
        Assert.Empty(GamesService.Unlocked);
        // A refused id does not even create the file.
        Assert.False(File.Exists(AchievementsFile));
        Assert.True(Log.Contains("Games service: no achievement has the id", LogLevel.Warning));
    }

    /// <summary>
    /// The four contents are a text cut off inside an id, a number where an id belongs, a format
    /// number written as text, and an id with a lone surrogate escape.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"unlocked\":[\"ach_kil")]
    [InlineData("{\"format\":1,\"unlocked\":[3]}")]
    [InlineData("{\"format\":\"1\",\"unlocked\":[]}")]
    [InlineData("{\"format\":1,\"unlocked\":[\"ach_\\ud800\"]}")]
    public void A_damaged_file_is_kept_aside_and_the_service_starts_with_nothing(string content)
    {
        new HeadlessHost();
        RegisterSome();
        File.WriteAllText(AchievementsFile, content);
        // The file was written after the host started, so this first access is what reads it and
        // logs the damage.
        Assert.Empty(GamesService.Unlocked);
        Assert.True(Log.Contains("Games service: achievements.json is damaged", LogLevel.Error));

        GamesService.Unlock("ach_headshots_100");
        GamesService.Reload();
        Assert.Equal(["ach_headshots_100"], GamesService.Unlocked);
        // The set-aside copy keeps the damaged text exactly, even after a new unlock has written a
        // fresh file.
        Assert.Equal(content, File.ReadAllText(AchievementsFile + ".corrupt"));
    }
}
