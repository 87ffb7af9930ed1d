/*
 * Checks what a stage change stores as the resume point and what a later start or a retry takes
 * from it. A nested Run stands for one session: it starts a host on a data folder, loads a level
 * and offers the steps a test needs, namely recording data, changing stage and retrying. Passing
 * the folder of one Run to the next makes the second read what the first saved. The game's state
 * is static, so once a second Run is made, AM, GM and SavedData belong to that one, even when
 * reached through the first.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Statistics;

/// <summary>
/// The resume point across runs: a level played in slot 1 (a direct start) up to a stage, then a new run
/// on the same data folder, as a player who left and came back.
/// </summary>
public sealed class ResumePointTests : IDisposable
{
    /// <summary>The data folders the runs of a test made; removed after it.</summary>
    readonly List<string> folders = new();

    /// <summary>
    /// A folder handed from one run to the next is in the list twice, so the second pass finds it
    /// gone and must skip it.
    /// </summary>
    public void Dispose()
    {
        foreach (var folder in folders)
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// With no folder given, the run makes its own and starts from empty data; with the folder of
    /// an earlier run it finds that run's saved slot.
    /// </summary>
    Run NewRun(string level, string? folder = null, GM.Modes mode = GM.Modes.normal)
    {
        var run = new Run(level, folder, mode);
        folders.Add(run.Folder);
        return run;
    }

    sealed class Run
    {
        public readonly HeadlessHost Host;
        public readonly string Folder;

        /// <summary>
        /// The order counts: the host has to exist on the folder before the scene loads, and the
        /// mode and the spawn stop are set between the load and the first frame, so that frame
        /// already runs with both.
        /// </summary>
        public Run(string level, string? folder = null, GM.Modes mode = GM.Modes.normal)
        {
            Folder = folder ?? Directory.CreateTempSubdirectory("kavel-resume-").FullName;
            Host = new HeadlessHost(dataFolder: Folder);
            GameSetup.ResetClassValues();
            GameSetup.Register();
            Assert.True(Host.LoadScene(SceneCatalogue.LevelScene(level)));
            // A direct start plays the mode of slot 1's hero; a fresh hero is a normal one.
            GM.mode = mode;
            Enemies.EnemyFixture.NoSpawns();
            Host.RunFrame();
        }

        public AM Am => AM.Instance!;
        public GM Gm => GM.Current!;
        public StageManager Stages => Utils.StartPointsAtStage!.GetComponent<StageManager>()!;

        /// <summary>
        /// Adds hits plus one achievement, one power-up and one miss, all stamped with the current
        /// stage, because a retry decides by that stamp what to drop. The score grows by 100 a hit:
        /// Record(2) and Record(3) in two stages make 500.
        /// </summary>
        public void Record(int hits)
        {
            for (int i = 0; i < hits; i++)
                Am.hitData.Add(new HitData { collider = "TorsoCollider", killed = true, score = "100", tag = "Enemy", stage = Gm.stageId });
            Am.obtainedAchievements.Add(new ObtainedAchievement { name = "Longshot", stage = Gm.stageId, basePoints = 150f, multipliedPoints = 150f });
            Am.usedPowerups.Add(new UsedPowerup { powerSlot = 0, stage = Gm.stageId });
            Am.noTolvaData.Add(new NoTolva { type = "miss", stage = Gm.stageId });
            Gm.changeStageScore(100 * hits);
        }

        /// <summary>The stage change as the level script ends it.</summary>
        public void NextStage(bool boss = false) => Stages.AfterMoveStage(boss);

        /// <summary>The direct reload of a retry after a death.</summary>
        public void Retry()
        {
            // The death is counted before the reload, so it is among the data the reload has to
            // carry over.
            Am.IncreaseDeathCount("Enemy");
            SceneManager.LoadScene(SceneManager.ActiveSceneName);
            Host.RunFrames(2);
        }
    }

    [Fact]
    public void Each_stage_change_saves_the_point_and_a_new_start_of_the_level_continues_there()
    {
        var first = NewRun("2.1");
        first.Record(2);
        first.NextStage();
        first.Record(3);
        first.Host.RunSeconds(1f);
        first.NextStage();

        // Two stage changes from stage 1 lead to stage 3, with 2 + 3 hits and one power-up from
        // each of the two stages.
        var point = SavedData.Current!.slotFields.stageData;
        Assert.Equal(("2.1", 3, 500, false), (point.levelName, point.stageNumber, point.levelScore, point.isPlus));
        Assert.Equal(5, point.hitData.Count);
        // Exact equality holds because no frame has run since the stage change that saved the
        // time.
        Assert.Equal(first.Am.timeOnLevel, point.levelTime);
        // Reads the slot back from the store, which shows that the point was written and not just
        // held in memory.
        var stored = EndLevel.EndScreen.StoredSlot().stageData;
        Assert.Equal(("2.1", 3, 500, 5, 2), (stored.levelName, stored.stageNumber, stored.levelScore, stored.hitData.Count, stored.usedPowerups.Count));
        Assert.Empty(stored.deathData);

        // Later records do not creep into the stored point.
        first.Record(1);
        Assert.Equal(5, SavedData.Current!.slotFields.stageData.hitData.Count);

        var again = NewRun("2.1", first.Folder);
        Assert.Equal(3, again.Gm.stageId);
        Assert.Equal(500, again.Gm.levelScore);
        Assert.Equal(stored.levelTime, again.Am.timeOnLevel, 0.05f); // and its first frame
        Assert.Equal(5, again.Am.hitData.Count);
        Assert.Equal(2, again.Am.obtainedAchievements.Count);
    }

    [Theory]
    [InlineData("2.2", false, "another level")]
    [InlineData("2.1", true, "a point of the Plus run, entering the normal one")]
    public void A_point_of_another_level_or_run_is_ignored_and_kept(string level, bool savedInPlus, string because)
    {
        var first = NewRun("2.1");
        first.Record(2);
        first.NextStage();
        // The second change brings the point to stage 3, so a run that wrongly took it up could
        // not be mistaken for a fresh one at stage 1.
        first.NextStage();
        if (savedInPlus)
        {
            SavedData.Current!.slotFields.stageData.isPlus = true;
            // The changed flag has to reach the store, because the next run loads the slot from
            // the folder.
            SaveGame.SlotSave(1);
        }

        var other = NewRun(level, first.Folder);
        Assert.True(other.Gm.stageId == 1, because);
        Assert.Empty(other.Am.hitData);
        Assert.Equal(0, other.Gm.levelScore);
        Assert.Equal(("2.1", 3), (SavedData.Current!.slotFields.stageData.levelName, SavedData.Current.slotFields.stageData.stageNumber));
    }

    [Fact]
    public void Hardcore_keeps_no_point_and_writes_no_slot()
    {
        var run = NewRun("2.1", mode: GM.Modes.hardcore);
        // Taken after the start, so anything the start itself wrote is not counted against the
        // stage change.
        string before = CloudStore.GetString("SaveJson1", "");
        run.Record(2);
        run.NextStage();
        Assert.Equal("", SavedData.Current!.slotFields.stageData.levelName);
        Assert.Equal(before, CloudStore.GetString("SaveJson1", ""));
    }

    /// <summary>
    /// The normal hero goes to story 2 with the tutorial done and storyPlus left at 0; the Plus
    /// hero goes to storyPlus 2 and keeps story 1 and the open tutorial.
    /// </summary>
    [Theory]
    [InlineData(false, 2, true, 0)]
    [InlineData(true, 1, false, 2)]
    public void Reaching_the_second_stage_of_the_first_level_completes_the_tutorial_or_the_plus_story_step(bool plus, int story, bool tutorial, int storyPlus)
    {
        var run = NewRun("1.1");
        SavedData.Current!.slotFields.isPlus = plus;
        // A hero who has not yet completed the tutorial (the run started with it done, so that it plays enemies).
        SavedData.Current!.slotFields.tutorialCompleted = false;
        run.NextStage();
        var slot = EndLevel.EndScreen.StoredSlot();
        Assert.Equal((story, tutorial, storyPlus), (slot.story, slot.tutorialCompleted, slot.storyPlus));
        Assert.Equal(("1.1", 2, plus), (slot.stageData.levelName, slot.stageData.stageNumber, slot.stageData.isPlus));
    }

    [Fact]
    public void A_retry_in_normal_mode_drops_the_records_of_the_stage_played_again_and_keeps_deaths_and_time()
    {
        var run = NewRun("2.1");
        run.Record(2);
        run.NextStage();
        run.NextStage();
        // These four hits belong to stage 3, the stage played again, so the retry drops them; the
        // two from stage 1 stay.
        run.Record(4);
        run.Host.RunSeconds(0.5f);
        float time = run.Am.timeOnLevel;

        run.Retry();
        Assert.Equal(3, run.Gm.stageId);
        Assert.Equal(2, run.Am.hitData.Count);
        Assert.All(run.Am.hitData, h => Assert.True(h.stage < 3));
        Assert.Equal((1, 1, 1), (run.Am.obtainedAchievements.Count, run.Am.usedPowerups.Count, run.Am.noTolvaData.Count));
        // The death comes from the retry itself and stays, although it happened in the stage whose
        // records are dropped.
        Assert.Single(run.Am.deathData);
        Assert.True(run.Am.timeOnLevel >= time);
    }

    /// <summary>
    /// Records exist for stages 1, 4, 5 and 6. With boss stage 5 reached, those of stages 1 and 4
    /// stay, which makes 2; with boss stage 1 reached none is early enough, which makes 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 2)]
    public void A_retry_in_hardcore_drops_the_records_from_the_boss_stage_reached(int bossStageReached, int kept)
    {
        var run = NewRun("4.2", mode: GM.Modes.hardcore);
        for (int stage = 1; stage <= 6; stage++)
        {
            // The stage number is set directly, without a stage change, so the records differ only
            // in their stamp.
            run.Gm.stageId = stage;
            if (stage is 1 or 4 or 5 or 6) run.Record(1);
        }
        HUD.Instance!.BossStageReached = bossStageReached;
        run.Retry();
        Assert.Equal(kept, run.Am.hitData.Count);
        Assert.Equal(kept, run.Am.obtainedAchievements.Count);
        Assert.Equal(kept, run.Am.noTolvaData.Count);
        Assert.Single(run.Am.deathData);
    }
}
