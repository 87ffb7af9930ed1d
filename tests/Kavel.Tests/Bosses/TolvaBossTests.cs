/*
 * Checks what the boss of level 6.3 does apart from its single phases: picking a tuning set,
 * entering the right phase, counting head hits on the life bar, thinning slot lists, making power
 * balls and running the camera glitch. Level63 is the entry point, here and for the other boss
 * tests: it stores a hero, requests a stage, loads the scene and returns the running boss. The
 * order inside it matters, because the hero's data and the stage must be in place before the scene
 * loads and the Plus flag before the first frame.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Bosses;

public class TolvaBossTests
{
    /// <summary>Level 6.3 started at <paramref name="stage"/> with a stored hero of the mode and Plus flag; one frame run.</summary>
    internal static (HeadlessHost host, TolvaBoss boss) Level63(int stage, string mode = "normal", bool plus = false)
    {
        var host = GameFixture.Start();
        var hero = DirectLevelStart.NewHero();
        (hero.slot, hero.name, hero.mode, hero.isPlus) = (1, "Ola", mode, plus);
        // The digit in the key matches the hero's slot, 1. Change one without the other and the
        // level would not find this hero.
        CloudStore.SetString("SaveJson1", SaveGame.ToStoredText(new SavedDataSerialized(hero)));
        // Stage 1 leaves RequestedStage alone, so that case goes through the ordinary start of the
        // level.
        if (stage > 1) DirectLevelStart.RequestedStage = stage;
        Assert.True(host.LoadScene("Level_6.3"));
        // A level started directly takes the slot's mode; the Plus flag is the slot's too, set before the boss's first frame.
        PM.Instance!.getAllSlotFields().isPlus = plus;
        host.RunFrame();
        return (host, GameObject.Find(TolvaBossTemplate.RootName)!.GetComponent<TolvaBoss>()!);
    }

    /// <summary>
    /// Normal with Plus and hardcore without it share the same numbers; hardcore with Plus is the
    /// hardest set and the only one here with a ball speed of 340. The body column is the sum of
    /// the three parts' hits, so a shift between parts goes unnoticed.
    /// </summary>
    [Theory]
    [InlineData("normal", false, 8, 12, 3.5f, 300f)]
    [InlineData("normal", true, 10, 15, 3f, 300f)]
    [InlineData("hardcore", false, 10, 15, 3f, 300f)]
    [InlineData("hardcore", true, 12, 18, 2.6f, 340f)]
    public void The_tuning_set_of_the_mode_and_the_plus_flag_is_copied_at_start(string mode, bool plus, int head, int body, float laser, float ballSpeed)
    {
        var (_, boss) = Level63(1, mode, plus);
        Assert.Equal(head, boss.hitsOverallPhase1);
        Assert.Equal(body, boss.hitsOverallPart1 + boss.hitsOverallPart2 + boss.hitsOverallPart3);
        Assert.Equal(laser, boss.headLaserMovementTime);
        Assert.Equal(ballSpeed, boss.powerballHeadSpeedRQ);
        Assert.Equal(ballSpeed, boss.powerballBodySpeedRQ);
    }

    /// <summary>
    /// Stages 1 and 4 come before the fight and give phase 0; 5, 6 and 7 give phases 1, 2 and 3.
    /// The reached boss stage is 5 or 7 for the first and last of these, but entering at 6 shows 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(4, 0, 1)]
    [InlineData(5, 1, 5)]
    [InlineData(6, 2, 1)]
    [InlineData(7, 3, 7)]
    public void The_level_entered_on_a_boss_stage_enters_its_phase_at_once(int stage, int phase, int bossStageReached)
    {
        var (host, boss) = Level63(stage);
        Assert.Equal(phase, boss.phase);
        Assert.Equal(bossStageReached, HUD.Instance!.BossStageReached);
        var head = boss.Transform.FindChild(TolvaBoss.HeadName)!.GameObject;
        // The head object is active in phase 1 and inactive in the other phases tested.
        Assert.Equal(phase == 1, head.ActiveSelf);
        if (phase == 1)
        {
            Assert.Equal(boss.hitsOverallPhase1, boss.hitsOverallHead);
            Assert.Equal(boss.hitsOverallPhase1, boss.hitsOverallMax);
            // No show-off on this path: the first attack, a laser, comes a second later.
            host.RunSeconds(1.1f);
            Assert.Equal("laser", head.GetComponent<TolvaBossHead>()!.lastAttack);
        }
        else if (phase == 2) Assert.Equal(boss.hitsOverallPart1 + boss.hitsOverallPart2 + boss.hitsOverallPart3, boss.hitsOverallBody);
    }

    [Fact]
    public void Hits_before_a_phase_do_nothing_and_each_head_hit_takes_one_step_of_the_bar()
    {
        var (host, boss) = Level63(1);
        // In phase 0 the counter is still 0 and has to stay there; a hit counted now would take it
        // below 0 before the fight starts.
        boss.TolvaBossHit();
        Assert.Equal(0, boss.hitsOverallHead);

        (host, boss) = Level63(5);
        var bar = HUD.Instance!.bossLifeBar!;
        // Set by hand so that the sum below starts from a known full bar. With the normal set's 8
        // hits, two of them leave 1 - 2/8 = 0.75.
        bar.FillAmount = 1f;
        // Two spears in one frame are two hits: each counts once.
        boss.GameObject.SendMessage("TolvaBossHit");
        boss.GameObject.SendMessage("TolvaBossHit");
        Assert.Equal(boss.hitsOverallPhase1 - 2, boss.hitsOverallHead);
        Assert.Equal(1f - 2f / boss.hitsOverallPhase1, bar.FillAmount, 4);
        // Past the last hit the count goes below 0 but the bar stays at empty.
        for (int i = 0; i < boss.hitsOverallPhase1 + 2; i++) boss.TolvaBossHit();
        // With 8 hits in the set, 6 are left after the first two, and the ten sent by the loop
        // bring the count to -4. Code that waits for the last hit cannot assume the count stops at
        // 0.
        Assert.True(boss.hitsOverallHead < 0);
        Assert.Equal(0f, bar.FillAmount);
    }

    /// <summary>
    /// The second argument is not a cap on the length: 5 entries with 2 lose two and keep three,
    /// and 8 with 4 keep five. A list as long as the limit still loses one, as the row 4, 4 shows.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0)]
    [InlineData(4, 4, 1)]
    [InlineData(5, 4, 1)]
    [InlineData(5, 2, 2)]
    [InlineData(8, 4, 3)]
    public void A_slot_list_is_thinned_from_its_front_and_keeps_its_last_entry(int count, int maxElements, int removed)
    {
        GameFixture.Start();
        // The thinning is random, so twenty fixed seeds are tried: the number removed and the
        // surviving last entry must not depend on the draw.
        for (int seed = 0; seed < 20; seed++)
        {
            Rng.Seed(seed);
            var list = Enumerable.Range(1, count).ToList();
            TolvaBoss.PrepareRandomList(list, maxElements);
            Assert.Equal(count - removed, list.Count);
            // The list holds 1 to count, so its last value equals count. CheckRandom must then
            // find that value, whatever was taken from the front.
            Assert.Equal(count, list[^1]);
            Assert.True(TolvaBoss.CheckRandom(list, count));
        }
    }

    [Fact]
    public void Power_balls_fly_at_the_hardcore_speed_only_in_hardcore_and_the_glitch_ends_by_itself()
    {
        foreach (var mode in new[] { "normal", "hardcore" })
        {
            // Plus is on in both modes, so hardcore passes in 340 and normal 300. In normal the
            // ball must still have its prefab's speed, whatever was passed in.
            var (host, boss) = Level63(1, mode, plus: true);
            var point = boss.Transform.FindChild("StartHeadPosition")!;
            var ball = boss.InstantiatePowerBall(point, boss.powerballPrefab, boss.powerballHeadSpeedRQ)!;
            float template = boss.powerballPrefab!.GetComponent<PowerBall>()!.speed;
            Assert.Equal(mode == "hardcore" ? 340f : template, ball.GetComponent<PowerBall>()!.speed);
            Assert.Single(boss.powerballs);
            boss.DestroyPowerballs();
            host.RunFrame();
            Assert.True(ball == null);
            // Destroying the balls does not shorten the list. The dead entry stays, so a reader of
            // the list has to expect destroyed balls.
            Assert.Single(boss.powerballs);
        }

        var (h, b) = Level63(1);
        var filter = Camera.Main!.GetComponent<CameraScript>()!.tvArtefact!;
        b.StartRoutine(b.CameraGlitch(0.5f));
        h.RunFrame();
        Assert.True(filter.Enabled);
        Assert.Equal(4f, filter.Parasite);
        // 0.6 s outlasts the 0.5 s glitch. It must switch the filter off and also put
        // Colourisation back to 1.
        h.RunSeconds(0.6f);
        Assert.False(filter.Enabled);
        Assert.Equal(1f, filter.Colourisation);
    }
}
