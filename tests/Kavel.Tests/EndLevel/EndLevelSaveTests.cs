/*
 * Checks how a finished level is banked in the hero's slot, the lifetime statistics and the
 * achievements. Most tests build an EndScreen, which starts a level directly in slot 1, then fill
 * the score on GM and the hits on AM, and call Open, which enables the end menu and runs the frame
 * in which it saves. StoredSlot and StoredInt reload the store before reading, so they show what
 * was stored and not what is still in memory. GM, Stats, the log and the store are static, so the
 * tests set their values after the level has started and before Open.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.EndLevel;

public class EndLevelSaveTests
{
    [Fact]
    public void A_level_started_directly_plays_in_slot_1_with_a_new_default_hero()
    {
        var end = new EndScreen(tutorial: true);
        Assert.Equal(1, end.Slot.slot);
        Assert.Equal(DirectLevelStart.DefaultHeroName, end.Slot.name);
        // The slot table, the current save and PM must share one SlotFields object; with a copy in
        // any of them, a change made through one would be lost to the others.
        Assert.Same(SavedData.OfSlot(1)!.slotFields, end.Slot);
        Assert.Same(end.Slot, PM.Instance!.getAllSlotFields());
        Assert.Equal(SaveGame.SlotState.Loaded, SaveGame.StateOf(1));
        Assert.Equal(DirectLevelStart.DefaultHeroName, EndScreen.StoredSlot().name);

        // The same hero the menu makes in a reset slot.
        var menuHero = new SlotFields { name = DirectLevelStart.DefaultHeroName };
        menuHero.SlotReset(1);
        // The gender is the one value allowed to differ between the two heroes, so it is copied
        // before the JSON comparison covers everything else that is written.
        menuHero.tolvagodGender = end.Slot.tolvagodGender;
        Assert.Equal(JsonRecords.Write(menuHero), JsonRecords.Write(end.Slot));
    }

    [Theory]
    [InlineData("hardcore", "hardcore")]
    [InlineData("normal", "normal")]
    [InlineData(null, "normal")]
    public void A_level_started_directly_plays_in_the_mode_of_slot_1(string? storedMode, string expected)
    {
        var host = GameFixture.Start();
        // With null no hero is stored, so the start has to make the default hero, whose mode is
        // normal.
        if (storedMode is not null) GameFixture.StoreHero(mode: storedMode);
        // A mode left over from before (a menu's choice) must not carry into the slot's level.
        GM.setMode(expected == "hardcore" ? "normal" : "hardcore");
        Assert.True(host.LoadScene(SceneCatalogue.LevelScene("1.1")));
        host.RunFrame();
        Assert.Equal(expected, GM.mode.ToString());
        Assert.Equal(storedMode is null ? DirectLevelStart.DefaultHeroName : "Ola", SavedData.Current!.slotFields.name);
    }

    [Fact]
    public void The_end_of_1_1_banks_the_score_and_stores_slot_and_lifetime_statistics_in_the_cloud_file()
    {
        var end = new EndScreen();
        // Opening the end screen adds the stage score to the level score: 4000 + 321 = 4321, shown
        // padded to seven digits as 0004321.
        end.Gm.levelScore = 4000;
        end.Gm.stageScore = 321;
        // Only these three hits kill and strike the head, which gives kills 3 and headshots 3
        // below. The torso hit and the miss add to neither count, and the multiplier leaves the
        // banked score at 4321.
        for (int i = 0; i < 3; i++) end.Hit(multiplier: 1.5f);
        end.Hit(collider: "TorsoCollider", killed: false);
        end.Miss();
        end.Am.IncreaseDeathCount("WurstZombie");
        end.Am.timeOnLevel = 277f;
        var menu = end.Open();

        Assert.Equal(4321, end.Gm.levelScore);
        Assert.Equal("0004321", menu.score);
        Assert.Equal("Frosthorn Trail", menu.levelName);
        Assert.True(menu.isHighscore);
        Assert.Same(end.Slot, menu.saveFields);

        var stored = EndScreen.StoredSlot();
        Assert.Equal(4321, stored.moneyScore);
        Assert.Equal(1, stored.deaths);
        var record = Assert.Single(stored.levelsData);
        Assert.Equal(("1.1", 4321, menu.objectivesCompleted), (record.name, record.highscore, record.maxMedal));
        Assert.Equal("1.2", stored.levelToUnlock);
        Assert.Equal(2, stored.story);
        Assert.True(stored.tutorialCompleted);
        Assert.Equal(("", 0), (stored.stageData.levelName, stored.stageData.stageNumber));

        Assert.Equal(4321, EndScreen.StoredInt("zol"));
        Assert.Equal(3, EndScreen.StoredInt("kills"));
        Assert.Equal(3, EndScreen.StoredInt("headshots"));
        Assert.Equal(1, EndScreen.StoredInt("deaths"));
        Assert.Equal(1, EndScreen.StoredInt("levelsConquered"));
        // 277 seconds are stored as hours, about 0.077, hence the comparison to three decimals.
        // The default of -1 makes a missing entry fail.
        Assert.Equal(277f / 3600f, CloudStore.GetFloat("hoursPlayed", -1f), 3);
    }

    [Fact]
    public void A_score_above_seven_digits_shows_as_9999999_and_is_banked_whole()
    {
        var end = new EndScreen();
        end.Gm.levelScore = 12_345_678;
        var menu = end.Open();
        // Only the displayed text is capped; the slot receives 12,345,678 unchanged.
        Assert.Equal("9999999", menu.score);
        Assert.Equal(12_345_678, EndScreen.StoredSlot().moneyScore);
    }

    [Fact]
    public void Lifetime_statistics_come_first_then_the_slot_with_its_cloud_save_then_the_level_achievements()
    {
        var end = new EndScreen();
        // All gold with the last level in the list: finishing 1.1 in gold again reports it after the save.
        foreach (var level in Utils.levels) end.Slot.levelsData.Add(new LevelData(level, 100, 3));
        // One below the threshold: the single head hit added below brings the count to 100 and
        // unlocks HEADSHOTS_100 while the end screen opens.
        Stats.headshots = 99;
        end.Gm.levelScore = 9876;
        end.Hit();
        // Each sink reads the store at the moment its line is logged. That proves the values were
        // already there at that step, which the order of the log lines alone could not show.
        var atSlotSave = new SnapshotAtLine("==== SAVE SLOT #1 ====", () => CloudStore.GetInt("zol", -1).ToString());
        var atUnlocks = new SnapshotAtLine("1.1  normal  False", () => File.ReadAllText(CloudStore.FilePath));
        Log.AddSink(atSlotSave);
        Log.AddSink(atUnlocks);
        try { end.Open(); }
        finally
        {
            // The log is static, so a sink left behind would go on taking snapshots during later
            // tests.
            Log.RemoveSink(atSlotSave);
            Log.RemoveSink(atUnlocks);
        }

        // The direct start saved its new hero before; only the end screen's lines count.
        var lines = Log.Entries.Select(e => e.Message).ToList();
        int Line(string text) => lines.FindLastIndex(l => l == text);
        int stats = Line("Unlocked achievement: HEADSHOTS_100");
        int save = Line("==== SAVE SLOT #1 ====");
        int cloud = Line(">>> SLOT 1 -> CLOUD SAVE <<<");
        int unlocks = Line("1.1  normal  False");
        int gold = Line("Unlocked achievement: NORMAL_ALL_GOLD");
        // FindLastIndex gives -1 for a missing line. Checking only the first index against 0 is
        // enough, because each later one must be larger than the one before.
        Assert.True(stats >= 0 && stats < save && save < cloud && cloud < unlocks && unlocks < gold, $"{stats} {save} {cloud} {unlocks} {gold}");
        Assert.Equal(["9876"], atSlotSave.taken);
        // Quotation marks are stored as ^ in the cloud file, which is why the key is searched for
        // in this form.
        Assert.Contains("^highscore^:9876", Assert.Single(atUnlocks.taken));
    }

    [Fact]
    public void An_achievements_file_no_reader_can_use_is_set_aside_and_the_level_end_still_saves()
    {
        var end = new EndScreen();
        // The escape is one half of a surrogate pair, so the file looks like well-formed JSON but
        // its string is not valid text.
        string bad = "{\"format\":1,\"unlocked\":[\"\\ud800\"]}";
        File.WriteAllText(DataFolder.File(GamesService.FileName), bad);
        GamesService.Reload();
        Stats.headshots = 150; // an unlock comes before the slot save
        end.Gm.levelScore = 2500;
        end.Hit();
        end.Open();

        Assert.Equal(2500, EndScreen.StoredSlot().moneyScore);
        Assert.Equal(bad, File.ReadAllText(DataFolder.File(GamesService.FileName + ".corrupt")));
        Assert.True(Log.Contains("Games service: achievements.json is damaged", LogLevel.Error));
        // Reloading drops the state in memory, so the unlock must come from the new file written
        // after the damaged one was set aside.
        GamesService.Reload();
        Assert.Contains(GamesService.IdOf("HEADSHOTS_100"), GamesService.Unlocked);
    }

    [Fact]
    public void A_level_started_before_the_store_is_up_takes_up_slot_1_once_it_is()
    {
        var host = new HeadlessHost();
        GameSetup.ResetClassValues();
        GameSetup.Register();
        // Readiness is set before the level loads, so the level starts without a store. After the
        // first frame the slot number is still 0; 1.5 unscaled seconds pass the one-second delay
        // and it becomes 1.
        CloudStore.SetReadiness(CloudReadiness.AfterSeconds, 1f);
        Assert.True(host.LoadScene("Level_1.1"));
        host.RunFrame();
        Assert.Equal(0, SavedData.Current!.slotFields.slot);
        host.RunSeconds(1.5f, scaled: false);
        Assert.Equal(1, SavedData.Current.slotFields.slot);
        Assert.Same(SavedData.OfSlot(1)!.slotFields, PM.Instance!.getAllSlotFields());
        Assert.True(Stats.IsLoaded);
    }

    [Fact]
    public void Without_a_ready_store_nothing_is_written_over_the_stored_values()
    {
        var host = new HeadlessHost();
        GameSetup.ResetClassValues();
        GameSetup.Register();
        CloudStore.SetReadiness(CloudReadiness.Never);
        Assert.True(host.LoadScene("Level_1.1"));
        host.RunFrame();
        GM.Current!.levelScore = 500;
        GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!.Enabled = true;
        host.RunFrame();
        Assert.True(GameFixture.Logged("Lifetime statistics not written", LogLevel.Error));
        // Either no file exists or it holds no entry for slot 1. The existence check comes first
        // so that an absent file is not read.
        Assert.False(File.Exists(CloudStore.FilePath) && File.ReadAllText(CloudStore.FilePath).Contains("SaveJson1"));
    }
}
