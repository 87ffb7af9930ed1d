/*
 * Checks what finishing a level shows, saves and unlocks. A test builds an EndScreen, fills in the
 * run through Am (hits, deaths, time), Gm (score) and Slot (the save), and then calls Open, which
 * returns the EndMenu. Everything has to be filled in before Open, since the figures and the save
 * are made from it. Results are read from the menu's fields and labels, while StoredSlot and
 * Unlocked give the saved slot and the reported achievements. The test of level achievements skips
 * Open and calls CheckLevelUnlocks on a freshly loaded level.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.EndLevel;

public class EndLevelResultsTests
{
    /// <summary>
    /// Reads the label as the player sees it, so a figure that is right in the menu but never
    /// written to the screen is caught. A row name missing from the scene ends in a null reference.
    /// </summary>
    static string Row(string row) =>
        GameObject.Find("EndMenu")!.Transform.Find("End/Background/Stats/" + row + "/Value")!.GameObject.GetComponent<TextGraphic>()!.Text;

    /// <summary>
    /// Misses count in the average multiplier as well as in the accuracy. In the third row seven
    /// hits add up to 8 and the miss adds 1, so 9 / 8 = 1.125 reads "+12%"; the accuracy is 7 / 8,
    /// or 87.5%. In the second row the style is 50 / 400 = 12.5%, shown as "12%". The last row has
    /// no throws and no score, and must give zeros where a plain division would fail.
    /// </summary>
    [Theory]
    // hits (multiplier each), misses, achievement points, level score -> accuracy, avg multi, style ratio (12.5 rounds to even)
    [InlineData(new[] { 1f }, 2, 0f, 100, "33.33%", "+0%", "0%")]
    [InlineData(new[] { 1.5f, 1.2f, 1.35f, 1.35f }, 0, 50f, 400, "100%", "+35%", "12%")]
    [InlineData(new[] { 2f, 1f, 1f, 1f, 1f, 1f, 1f }, 1, 0f, 0, "87.5%", "+12%", "0%")]
    [InlineData(new float[0], 0, 0f, 0, "0%", "+0%", "0%")]
    public void The_rows_read_as_the_figures_of_the_level(float[] hits, int misses, float achievementPoints, int levelScore,
        string accuracy, string avgMulti, string style)
    {
        var end = new EndScreen();
        foreach (var m in hits) end.Hit(multiplier: m);
        // A miss is a record of its own, with the multiplier it was thrown at.
        for (int i = 0; i < misses; i++) end.Am.hitData.Add(new HitData { score = "miss", multiplikator = 1f });
        // Added only when there are points, so the other rows also check that the list of
        // achievements stays empty.
        if (achievementPoints > 0f) end.Am.obtainedAchievements.Add(new ObtainedAchievement { name = "Longshot", multipliedPoints = achievementPoints });
        end.Gm.levelScore = levelScore;
        // Two different causes, one death each: the row must show their sum, "2".
        end.Am.IncreaseDeathCount("Laser");
        end.Am.IncreaseDeathCount("WurstZombie");
        // 277.2 seconds are 4 minutes and 37.2 seconds; the fraction is not shown.
        end.Am.timeOnLevel = 277.2f;
        var menu = end.Open();

        Assert.Equal((accuracy, avgMulti, style), (menu.accuracyRatio, menu.averageMultiplier, menu.styleRatio));
        Assert.Equal(("00:04:37", hits.Length.ToString(), "2"), (menu.levelTime, menu.headshotCount, menu.deathCount));
        // Compares the labels in the order of EndMenu.StatRows, so the expected values must be
        // listed in that same order.
        Assert.Equal(
            [accuracy, "00:04:37", hits.Length.ToString(), "2", avgMulti, style],
            EndMenu.StatRows.Select(Row));
        Assert.Equal(achievementPoints > 0f ? ["Longshot"] : [], menu.achievements);
    }

    [Fact]
    public void The_screen_shows_the_results_once_saved_and_the_power_manager_stops()
    {
        var end = new EndScreen();
        var background = GameObject.Find("EndMenu")!.Transform.Find("End/Background")!.GameObject;
        Assert.False(background.ActiveInHierarchy);
        end.Gm.levelScore = 123;
        for (int i = 0; i < 10; i++) end.Hit();
        // Hidden beforehand, so that a visible cursor afterwards is the work of the end screen.
        Cursor.Visible = false;
        var menu = end.Open();
        Assert.True(background.ActiveInHierarchy);
        Assert.False(PM.Instance!.Enabled);
        Assert.True(Cursor.Visible);
        Assert.False(AudioManager.Instance!.afterBossChangeMusic, "1.1 is no boss level");

        // The animation runs to its end: the final layout is the one a skip shows at once.
        Assert.True(end.Host.RunUntil(() => menu.ButtonsEnabled, 60 * 30));
        end.Host.RunSeconds(1.5f); // the highscore banner comes a second after the last digit
        var t = background.Transform;
        Assert.Equal("Frosthorn Trail", t.Find("LevelPanel/LevelName")!.GameObject.GetComponent<TextGraphic>()!.Text);
        // The score has seven digit fields, n0 being the leftmost, and is padded with zeros: 123
        // reads "0000123".
        Assert.Equal("0000123", string.Concat(Enumerable.Range(0, 7).Select(i => t.Find("Points/n" + i)!.GameObject.GetComponent<TextGraphic>()!.Text)));
        Assert.All(EndMenu.StatRows, row => Assert.True(t.Find("Stats/" + row + "/Value")!.GameObject.ActiveInHierarchy));
        Assert.All(Enumerable.Range(1, 3), n => Assert.False(string.IsNullOrEmpty(t.Find("Objectives/" + n)!.GameObject.GetComponent<TextGraphic>()!.Text)));
        Assert.True(t.FindChild("Highscore")!.GameObject.ActiveSelf);
        Assert.True(t.FindChild("RestartButton")!.GameObject.ActiveSelf && t.FindChild("MapButton")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An earlier score of -1 means no record, and then even a score of 0 is a new highscore.
    /// Matching the old 500 is not one, while 501 is. The medal never drops: this run earns 1, so
    /// an earlier 3 stays 3.
    /// </summary>
    [Theory]
    // earlier record (or none), this run's score, the medals it had before -> highscore, medal, new highscore
    [InlineData(-1, 0, 0, 0, 1, true)]
    [InlineData(500, 500, 3, 500, 3, false)]
    [InlineData(500, 400, 1, 500, 1, false)]
    [InlineData(500, 501, 0, 501, 1, true)]
    public void A_level_record_is_made_or_raised_never_lowered(int earlier, int score, int earlierMedal, int highscore, int maxMedal, bool isHighscore)
    {
        var end = new EndScreen();
        // A medal of 0 in the row is stored as 1, so an existing record starts with at least one
        // medal.
        if (earlier >= 0) end.Slot.levelsData.Add(new LevelData("1.1", earlier, earlierMedal == 0 ? 1 : earlierMedal));
        end.Slot.moneyScore = 1000;
        end.Gm.levelScore = score;
        var menu = end.Open();

        Assert.Equal(1, menu.objectivesCompleted);
        var stored = EndScreen.StoredSlot();
        var record = Assert.Single(stored.levelsData);
        Assert.Equal((highscore, maxMedal, isHighscore), (record.highscore, record.maxMedal, menu.isHighscore));
        // The money grows by the whole score even when the record stands: 400 points against a
        // record of 500 still make 1400. The next level is unlocked only by a first finish.
        Assert.Equal(1000 + score, stored.moneyScore);
        Assert.Equal(earlier < 0 ? "1.2" : "", stored.levelToUnlock);
        Assert.Equal(score, EndScreen.StoredInt("zol"));
    }

    [Fact]
    public void A_first_finish_in_Plus_goes_into_the_Plus_list_and_leaves_the_normal_one_alone()
    {
        var end = new EndScreen(tutorial: true);
        end.Slot.isPlus = true;
        // The normal record is lower than the 700 of this run, so writing to the wrong list would
        // raise it and be noticed.
        end.Slot.levelsData.Add(new LevelData("1.1", 50, 2));
        end.Gm.levelScore = 700;
        end.Open();

        var stored = EndScreen.StoredSlot();
        Assert.Equal(("1.1", 700), (stored.levelsDataPlus.Single().name, stored.levelsDataPlus.Single().highscore));
        Assert.Equal(("1.1", 50, 2), (stored.levelsData.Single().name, stored.levelsData.Single().highscore, stored.levelsData.Single().maxMedal));
        Assert.Equal(("1.2", ""), (stored.levelToUnlockPlus, stored.levelToUnlock));
        // In Plus 1.1 moves only the Plus story on.
        Assert.Equal((2, 1, false), (stored.storyPlus, stored.story, stored.tutorialCompleted));
    }

    /// <summary>
    /// There is no level after 6.3, so the name of the next one stays empty. The end of the game is
    /// looked for with Contains, which allows other achievements to be reported beside it.
    /// </summary>
    [Fact]
    public void Finishing_the_last_level_unlocks_nothing_and_reports_the_end_of_the_game()
    {
        var end = new EndScreen("6.3");
        end.Slot.mode = "hardcore";
        end.Gm.levelScore = 10;
        var menu = end.Open();
        Assert.Equal("", EndScreen.StoredSlot().levelToUnlock);
        Assert.Contains("GAME_END_RQ", EndScreen.Unlocked());
        Assert.True(AudioManager.Instance!.afterBossChangeMusic);
        Assert.True(menu.isHighscore);
    }

    /// <summary>
    /// For 6.3 the mode picks NORMAL or RQ and Plus adds a suffix, while FINISH_LEVEL_10 has none
    /// even in Plus. The gold rows finish 2.1, which reports nothing of its own. Gold in either
    /// list is enough, but a single silver, or a list lacking 6.3, earns nothing.
    /// </summary>
    [Theory]
    [InlineData("1.2", "normal", false, "", "FINISH_LEVEL_2")]
    [InlineData("5.2", "hardcore", true, "", "FINISH_LEVEL_10")]
    [InlineData("6.3", "normal", false, "", "GAME_END_NORMAL")]
    [InlineData("6.3", "normal", true, "", "GAME_END_NORMAL_PLUS")]
    [InlineData("6.3", "hardcore", true, "", "GAME_END_RQ_PLUS")]
    [InlineData("2.1", "normal", false, "normal gold", "NORMAL_ALL_GOLD")]
    [InlineData("2.1", "hardcore", false, "normal gold", "RQ_ALL_GOLD")]
    [InlineData("2.1", "hardcore", false, "plus gold", "RQ_ALL_GOLD")]
    [InlineData("2.1", "normal", false, "one silver", "")]
    [InlineData("2.1", "normal", false, "gold without 6.3", "")]
    public void The_level_achievements_follow_the_level_the_mode_and_the_lists(string level, string mode, bool plus, string lists, string expected)
    {
        var end = new EndScreen();
        var slot = end.Slot;
        slot.mode = mode;
        slot.isPlus = plus;
        // Every level with medal 3, which counts as gold; the cases below use this list whole, cut
        // it down or replace it.
        var all = Utils.levels.Select(l => new LevelData(l, 1, 3)).ToList();
        switch (lists)
        {
            case "normal gold": slot.levelsData = all; break;
            case "plus gold": slot.levelsDataPlus = all; break;
            case "one silver": slot.levelsData = [new LevelData("6.3", 1, 2)]; break;
            case "gold without 6.3": slot.levelsData = all.Where(l => l.name != "6.3").ToList(); break;
        }
        // The level finished is the scene's; the slot stays the current one across the load.
        SceneManager.LoadNow("Level_" + level);
        // Cleared after the load, so that entries written while loading are not taken for unlocks.
        Log.ClearEntries();
        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        // The menu is given the slot by hand because Open, which normally leads up to this check,
        // is not called.
        menu.saveFields = slot;
        menu.CheckLevelUnlocks();
        Assert.Equal(expected == "" ? [] : [expected], EndScreen.Unlocked());
    }

    [Fact]
    public void Up_to_three_artifacts_are_shown_and_reported_a_fourth_is_not()
    {
        var end = new EndScreen();
        Artifact Found(string name, int rank) => new() { name = name, localsKey = name, rank = rank, goal = "Deaths<5", type = Artifact.types.conditional };
        // All four stay in the menu's list, but the panel is checked for three places. Farkavel is
        // reported by name besides the first find; Super Brillen, in fourth place, must not be.
        end.Am.artifacts = [Found("Farkavel", 1), Found("Horn", 2), Found("Boot", 3), Found("Super Brillen", 4)];
        var menu = end.Open();

        Assert.Equal(["Farkavel", "Horn", "Boot", "Super Brillen"], menu.artifacts.Select(a => a.name));
        Assert.Equal(["FIRST_ARTIFACT_FOUND", "FARKAVEL_FOUND"], EndScreen.Unlocked());
        var panel = GameObject.Find("EndMenu")!.Transform.Find("End/Background/ArtifactPanel")!;
        Assert.All(Enumerable.Range(1, 3), n => Assert.True(panel.FindChild("Artifact" + n)!.GameObject.ActiveSelf));
        // The reports come before the save.
        var lines = Log.Entries.Select(e => e.Message).ToList();
        // The last matching entries are compared. FindLastIndex gives -1 for a line that is
        // absent, so this relies on the check of Unlocked above to prove that the report was made.
        Assert.True(lines.FindLastIndex(l => l == "Unlocked achievement: FARKAVEL_FOUND") < lines.FindLastIndex(l => l == "==== SAVE SLOT #1 ===="));
    }
}
