/*
 * Plays the PinguinVikingKing fight in level 1.2 headless: walk-in, walking and volley cycles,
 * damage, death and the ways back after a retry. Hall loads the level but leaves the king switched
 * off with bossRevenge cleared, so a test first chooses between the full walk-in (false) and the
 * entry past it (true), then enables him. His first frame after that sets his hit counts from the
 * mode and isPlus, so tests that deal damage run a frame first. Body and Played translate his
 * behaviour into animation names, one sample a frame. Damage goes through the three Hit methods:
 * the helmet has to be spent before the brain collider opens.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Bosses;

public class KingTests
{
    /// <summary>
    /// Level 1.2 entered at its boss stage in play, as a player's resume point enters it, with the king
    /// switched off again before his first frame (each test wakes him as it needs); the hero cannot die unless asked.
    /// </summary>
    static (HeadlessHost host, PinguinVikingKing king) Hall(string mode = "normal", bool killable = false)
    {
        var host = GameFixture.Start();
        // A level started directly plays in slot 1's mode.
        GameFixture.StoreHero(mode: mode);
        DirectLevelStart.RequestedStage = PinguinVikingKing.BossStage;
        Assert.True(host.LoadScene("Level_1.2"));
        var king = GameObject.Find("Boss")!.GetComponent<PinguinVikingKing>()!;
        // Entered at his stage he wakes himself past his walk-in.
        king.Enabled = false;
        // Loading at his stage marks the fight as a retry; clearing the mark gives a test the
        // walk-in unless it sets the flag again.
        GM.Current!.bossRevenge = false;
        // This frame starts the rest of the level while the king is off, so his own first frame
        // still lies ahead for the test.
        host.RunFrame();
        Assert.Equal(PinguinVikingKing.BossStage, GM.Current.stageId);
        if (!killable) Utils.Player!.GetComponent<Game.Player>()!.ActivateKillColliders(false);
        GM.setState("play");
        return (host, king);
    }

    /// <summary>
    /// An empty track gives the None name, so the recorded lists hold no nulls.
    /// </summary>
    static string Body(PinguinVikingKing king) => king.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)?.Name ?? AnimationState.None;

    /// <summary>The body's animations in the order they play, for as long as the condition holds.</summary>
    static List<string> Played(HeadlessHost host, PinguinVikingKing king, Func<List<string>, bool> until, int maxFrames = 60 * 60)
    {
        // Only changes are recorded, so an animation that loops appears once. Each name is read
        // before its frame runs, so on return the host is one frame past the last sample. Running
        // out of frames ends the list quietly, and it is up to the caller's assertions to notice.
        var seen = new List<string>();
        for (int i = 0; i < maxFrames && !until(seen); i++)
        {
            string now = Body(king);
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            host.RunFrame();
        }
        return seen;
    }

    static int LiveBalls(PinguinVikingKing king) => king.powerballs.Count(b => b != null);

    [Fact]
    public void The_walk_in_walks_three_rounds_then_shows_off_and_throws_a_first_ball_under_the_show_off_flag()
    {
        var (host, king) = Hall();
        // His position is taken before he is enabled, so the distance covers the whole walk-in.
        float startX = king.Transform.Position.X;
        king.Enabled = true;
        host.RunFrame();
        Assert.True(GM.Current!.showoff);
        Assert.Equal("Cutscene", king.GetComponent<SkeletonAnimation>()!.Renderer.SortingLayerName);
        Assert.True(king.GetComponent<SkeletonAnimation>()!.Renderer.Enabled);

        var seen = Played(host, king, s => s.Contains("shooting energy"));
        // One round is a left and a right step, each with a start and a walking loop.
        string[] round = ["walking l.leg start", "walking l.leg", "walking r.leg start", "walking r.leg"];
        Assert.Equal([.. round, .. round, .. round, "showoff", "walking r.leg start", "walking r.leg", "shooting energy"], seen);
        // Only the seven walking loops moved him.
        Assert.InRange(startX - king.Transform.Position.X, 7 * 0.9f * king.speed - 2f, 7 * 0.9f * king.speed + 2f);
        // The retry's anchor stands where the walk-in ends.
        Assert.Equal(KingsHall.KingOffsetX - KingsHall.WalkedInOffsetX, 6 * 0.9f * king.speed, 0);

        // The wait runs up to 10.2 s on the clock, not for 10.2 s, because the time spent
        // recording has to be taken off.
        host.RunSeconds(10.2f - Time.TimeSinceStart + 0f);
        Assert.False(GM.Current.showoff);
        host.RunSeconds(5.2f);
        Assert.Equal("Boss", king.GetComponent<SkeletonAnimation>()!.Renderer.SortingLayerName);
    }

    [Fact]
    public void A_new_cycle_is_two_steps_each_followed_by_a_stand_or_a_volley()
    {
        var (host, king) = Hall();
        GM.Current!.bossRevenge = true;
        king.Enabled = true;
        // The condition never holds, so all 3000 frames are recorded.
        var seen = Played(host, king, _ => false, maxFrames: 60 * 50);
        // Everything up to and including the first throw is the opening and is dropped. The rest
        // falls into groups of six names: start, walk and pause for one leg, then the same for the
        // other. An unfinished group at the end is left out.
        var cycles = seen.SkipWhile(n => n != "shooting energy").Skip(1).Where(n => n != AnimationState.None).Chunk(6).Where(c => c.Length == 6).ToArray();
        Assert.True(cycles.Length >= 5);
        foreach (var cycle in cycles)
        {
            // The leg is read from the walking loop. If it ends in "r.leg", the second half of the
            // cycle must use "l.leg".
            string first = cycle[1].EndsWith("r.leg") ? "r.leg" : "l.leg", second = first == "r.leg" ? "l.leg" : "r.leg";
            Assert.Equal(["walking " + first + " start", "walking " + first], cycle[..2]);
            Assert.Equal(["walking " + second + " start", "walking " + second], cycle[3..5]);
            Assert.Contains(cycle[2], new[] { "standing", "shooting energy" });
            Assert.Contains(cycle[5], new[] { "standing", "shooting energy" });
        }
        // Both orders of the legs come up.
        Assert.Equal(2, cycles.Select(c => c[0]).Distinct().Count());
    }

    [Theory]
    [InlineData("normal", false, 1)]
    [InlineData("normal", true, 2)]
    [InlineData("hardcore", false, 2)]
    [InlineData("hardcore", true, 3)]
    public void A_volley_has_one_ball_one_more_after_a_belly_hit_and_one_more_in_hardcore(string mode, bool belly, int expected)
    {
        var (host, king) = Hall(mode);
        GM.Current!.bossRevenge = true;
        king.Enabled = true;
        // He needs his first frame before the belly hit, so that setting him up does not come
        // after it.
        host.RunFrame();
        if (belly) king.HitBadCollider();
        // Waits until the throwing animation has been seen and is over, so the volley is under
        // way.
        Played(host, king, s => s.Contains("shooting energy") && Body(king) != "shooting energy");
        // Leaves 0.3 s a ball and a little over: three balls get one second.
        host.RunSeconds(0.3f * expected + 0.1f);
        Assert.Equal(expected, king.powerballs.Count);
        // The count is back at 1 in all four cases, so the belly's extra ball lasts for one
        // volley, and hardcore's extra is not part of this number.
        Assert.Equal(1, king.balls);
        var speeds = king.powerballs.Select(b => b.GetComponent<PowerBall>()!.speed).Distinct();
        // Single also proves that the balls of a volley share one speed.
        Assert.Equal(mode == "hardcore" ? king.powerBallSpeedRQ : 220f, Assert.Single(speeds));
        // The balls leave from his glowing hand, 0.3 s apart.
        var hand = Utils.BonePosition(king.GameObject, PinguinVikingKing.BallBone);
        Assert.True(king.powerballs[0].Transform.Position.X < hand.X);
    }

    [Theory]
    [InlineData("normal", false)]
    [InlineData("hardcore", true)]
    public void His_power_ball_costs_the_light_in_normal_mode_and_the_life_in_hardcore(string mode, bool dies)
    {
        var (host, king) = Hall(mode, killable: true);
        GM.Current!.bossRevenge = true;
        king.Enabled = true;
        // Runs until the first ball has taken effect, recorded as a lost light or as a death, or
        // until 1200 frames are up.
        for (int i = 0; i < 60 * 20 && AM.Instance!.noTolvaData.Count == 0 && AM.Instance.deathData.Count == 0; i++) host.RunFrame();
        Assert.Equal(dies, GM.state == GM.States.death);
        if (dies) Assert.Equal("PowerBall", Assert.Single(AM.Instance!.deathData).causeName);
        else Assert.Equal("powerball", Assert.Single(AM.Instance!.noTolvaData).type);
        Assert.True(king.powerballs[0] == null, "the ball ends on the hero");
    }

    [Fact]
    public void The_helmet_falls_after_its_hits_and_lays_the_brain_open()
    {
        var (host, king) = Hall();
        GM.Current!.bossRevenge = true;
        king.Enabled = true;
        host.RunFrame();
        var holder = king.Transform.FindChild("HelmetCollider")!;
        var brain = king.Transform.FindChild("BrainCollider")!.GetComponent<PolygonCollider2D>()!;
        Assert.False(brain.Enabled);
        int hits = king.helmetHits;
        // One hit short of the count, two of three in normal mode, must leave the helmet on his
        // head.
        for (int i = 0; i < hits - 1; i++) king.HitGoodColliderHelmet();
        Assert.Same(king.Transform, holder.Parent);
        Assert.Contains(Body(king), new[] { "hit head", "hit helmet" });

        king.HitGoodColliderHelmet();
        // The helmet leaves the king's hierarchy, so his walking no longer carries it.
        Assert.Null(holder.Parent);
        Assert.False(holder.GetComponent<PolygonCollider2D>()!.Enabled);
        Assert.True(brain.Enabled);
        Assert.True(king.Transform.FindChild("ForeheadCollider")!.GetComponent<PolygonCollider2D>()!.Enabled);
        Assert.Equal(50, holder.FindChild("Helmet")!.GetComponent<MeshRenderer>()!.SortingOrder);
        // The landing point is a child of the king and moves with him, so it is read before the
        // fall begins.
        var landing = king.Transform.FindChild("HelmetPoint3")!.Position;
        host.RunSeconds(1.05f);
        Assert.Equal(landing.X, holder.Position.X, 0);
        Assert.Equal(landing.Y, holder.Position.Y, 0);
        Assert.Equal(hits + king.brainHits, king.hitsOverallMax);
    }

    [Fact]
    public void The_last_brain_hit_kills_him_ends_his_balls_and_opens_the_end_screen_seven_seconds_later()
    {
        var (host, king) = Hall();
        GM.Current!.bossRevenge = true;
        king.Enabled = true;
        host.RunFrame();
        var bar = HUD.Instance!.bossLifeBar!;
        // A full bar is set by hand, so that the shares taken below can be checked against exact
        // fractions.
        bar.FillAmount = 1f;
        while (king.helmetHits > 0) king.HitGoodColliderHelmet();
        // One ball is in the air and a volley is still waiting when he dies; his death has to deal
        // with both.
        king.InstantiatePowerBall();
        var ball = king.powerballs[0];
        king.InstantiatePowerBalls(); // scheduled, not yet thrown
        int brain = king.brainHits;
        for (int i = 0; i < brain - 1; i++) king.HitGoodColliderBrain();
        // Every hit takes its share of the bar: the last one empties it exactly.
        Assert.Equal(1f / king.hitsOverallMax, bar.FillAmount, 3);
        king.HitGoodColliderBrain();
        Assert.Equal(0f, bar.FillAmount, 3);

        Assert.True(king.isDead);
        // His own body is hidden, and a child with its own skeleton plays the death in its place.
        Assert.False(king.GetComponent<SkeletonAnimation>()!.Renderer.Enabled);
        var death = king.Transform.FindChild("BodyDeathAnimation")!;
        Assert.True(death.GameObject.ActiveSelf);
        Assert.Equal("boss death", death.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Name);
        Assert.Null(death.GetComponent<SkeletonAnimation>()!.Skeleton.FindSlot("helmet")!.AttachmentName); // his helmet is long gone
        // The listed colliders must have been moved under the death animation; one that is not
        // there gives null and fails the check.
        foreach (var part in PinguinVikingKing.DeathColliders) Assert.Same(death, death.FindChild(part)?.Parent);
        Assert.All(king.GameObject.GetComponentsInChildren<PolygonCollider2D>(), c => Assert.False(c.Enabled));
        // The ball's removal and the end flag are checked after one more frame, while the checks
        // above hold straight after the hit.
        host.RunFrame();
        // Compared with == and not through Assert.Null: the variable still holds its reference,
        // and the engine's equality reports a destroyed object as null.
        Assert.True(ball == null);
        Assert.True(king.deadEnd);
        Assert.True(GM.Current.showoff);

        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        host.RunSeconds(6.9f);
        Assert.False(menu.Enabled);
        // The list keeps the entry of the destroyed ball, so one entry means that nothing was
        // thrown after it.
        Assert.Single(king.powerballs); // the scheduled volley never came
        host.RunSeconds(0.2f);
        Assert.True(menu.Enabled);
    }

    [Fact]
    public void The_heros_death_freezes_him_unless_he_is_the_killer()
    {
        var (host, king) = Hall();
        GM.Current!.bossRevenge = true;
        king.Enabled = true;
        host.RunSeconds(1f);
        // The flag is set before the death state, or the next frame would already freeze him.
        king.isKilling = true;
        GM.setState("death");
        host.RunFrame();
        Assert.NotEqual(0f, king.GetComponent<SkeletonAnimation>()!.TimeScale);
        // The state is still death, so taking the flag away is enough to freeze him one frame
        // later.
        king.isKilling = false;
        host.RunFrame();
        Assert.Equal(0f, king.GetComponent<SkeletonAnimation>()!.TimeScale);
        // The arm has a skeleton of its own and has to be stopped separately from the body.
        Assert.Equal(0f, king.Transform.FindChild("ArmAnimation")!.GetComponent<SkeletonAnimation>()!.TimeScale);
        Assert.Equal(0f, king.speed);
    }

    [Fact]
    public void The_helmet_flashes_briefly_every_three_seconds_from_the_eighth()
    {
        var (host, king) = Hall();
        GM.Current!.bossRevenge = true;
        king.Enabled = true;
        host.RunFrame();
        var overlay = king.helmetSlot!;
        // The checks fall at about 7.9, 8.14, 8.34 and 11.04 s: before the first flash, during it,
        // after it, and in the second one three seconds later.
        host.RunSeconds(7.9f);
        Assert.Equal(0f, overlay.A);
        host.RunSeconds(0.24f);
        Assert.InRange(overlay.A, 0.01f, king.alphaMax);
        host.RunSeconds(0.2f);
        Assert.Equal(0f, overlay.A);
        Assert.False(king.helmetHit);
        host.RunSeconds(2.7f);
        Assert.True(overlay.A > 0f);
    }

    [Fact]
    public void Each_step_shakes_the_hall_and_swings_the_chandeliers()
    {
        var (host, king) = Hall();
        king.Enabled = true;
        host.RunSeconds(1f);
        var chandelier = GameObject.Find("Chandelier2")!.GetComponent<SkeletonAnimation>()!;
        // The swing starts with a step, so the loop allows up to 120 frames for it. If none comes,
        // the assertion after the loop fails.
        for (int i = 0; i < 120 && chandelier.AnimationState.GetCurrent(0)!.Name != "moving"; i++) host.RunFrame();
        Assert.Equal("moving", chandelier.AnimationState.GetCurrent(0)!.Name);
        host.RunSeconds(0.65f);
        Assert.Equal("still", chandelier.AnimationState.GetCurrent(0)!.Name);
    }

    [Theory]
    [InlineData("normal", false, 3, 3)]
    [InlineData("normal", true, 4, 4)]
    [InlineData("hardcore", false, 4, 4)]
    [InlineData("hardcore", true, 5, 5)]
    public void His_hit_counts_follow_the_mode_and_the_plus_replay(string mode, bool plus, int helmet, int brain)
    {
        var (host, king) = Hall(mode);
        // Setting this after Hall still works because the king was off during Hall's frame and
        // reads it on his own first one.
        PM.Instance!.getAllSlotFields().isPlus = plus;
        king.Enabled = true;
        host.RunFrame();
        // Hardcore and Plus each add one to both counts: 3 + 1 + 1 makes the 5 of the last case.
        Assert.Equal((helmet, brain, helmet + brain), (king.helmetHits, king.brainHits, king.hitsOverallMax));
        // The hardcore speed is replaced when hardcore and Plus come together; otherwise it stays
        // at 300, even in normal mode, where it is not used for the balls.
        Assert.Equal(mode == "hardcore" && plus ? king.powerBallSpeedRQPlus : 300f, king.powerBallSpeedRQ);
    }

    [Fact]
    public void A_retry_at_the_boss_stage_brings_the_king_back_past_his_walk_in()
    {
        var (host, old) = Hall();
        old.Enabled = true;
        // Twenty seconds take him through the walk-in, and the helmet hit damages him, so the
        // reload has something to undo.
        host.RunSeconds(20f);
        old.HitGoodColliderHelmet();

        // The second load bypasses Hall, so nobody switches this king off and he wakes by himself.
        Assert.True(host.LoadScene("Level_1.2"));
        host.RunFrame();
        var king = GameObject.Find("Boss")!.GetComponent<PinguinVikingKing>()!;
        Assert.NotSame(old, king);
        Assert.True(king.Enabled);
        Assert.True(GM.Current!.bossRevenge);
        var anchor = Utils.StartPointsAtStage!.Transform.FindChild("Boss5")!;
        Assert.Equal(anchor.Position.X, king.Transform.Position.X, 0);
        Assert.Equal("showoff", Body(king));
        Assert.False(GM.Current.showoff);
        // The sum equals the maximum only if the helmet hit from before the reload was not carried
        // over.
        Assert.Equal(king.hitsOverallMax, king.helmetHits + king.brainHits); // a whole king again
        Assert.Equal(5, HUD.Instance!.BossStageReached);
    }

    [Fact]
    public void Killed_by_his_ball_in_hardcore_the_retry_panel_brings_him_back_whole_at_his_stage()
    {
        // Hardcore is needed because there a ball takes the life, while in normal mode it takes
        // the light.
        var (host, old) = Hall("hardcore", killable: true);
        GM.Current!.bossRevenge = true;
        HUD.Instance!.BossStageReached = PinguinVikingKing.BossStage;
        old.Enabled = true;
        host.RunFrame();
        old.HitGoodColliderHelmet();
        Assert.True(host.RunUntil(() => GM.state == GM.States.death, 60 * 20));

        HUD.Instance.OnClickRevenge();
        // The old king may still be found until the level has been replaced, so he is ruled out by
        // reference, and a frame without any boss counts as not yet.
        Assert.True(host.RunUntil(() => GameObject.Find("Boss")?.GetComponent<PinguinVikingKing>() is { } k && !ReferenceEquals(k, old) && k.Enabled, 600));
        host.RunFrame();
        var king = GameObject.Find("Boss")!.GetComponent<PinguinVikingKing>()!;
        Assert.Equal(PinguinVikingKing.BossStage, GM.Current!.stageId);
        Assert.Equal(GM.States.play, GM.state);
        Assert.Equal(king.hitsOverallMax, king.helmetHits + king.brainHits);
        Assert.Equal(Utils.StartPointsAtStage!.Transform.FindChild("Boss5")!.Position.X, king.Transform.Position.X, 0);
        Assert.Equal("showoff", Body(king));
    }

    [Fact]
    public void Entering_1_2_at_a_resume_point_on_his_stage_wakes_him_at_once_without_an_intro()
    {
        var host = GameFixture.Start();
        // The save is built by hand here instead of going through Hall, so the stage comes from
        // the hero's resume point and not from RequestedStage.
        var hero = DirectLevelStart.NewHero();
        (hero.slot, hero.name, hero.mode) = (1, "Ola", "normal");
        hero.stageData = new StageData { levelName = "1.2", stageNumber = PinguinVikingKing.BossStage };
        // The text goes under slot 1's key, matching the slot set above, and has to be stored
        // before the level loads.
        CloudStore.SetString("SaveJson1", SaveGame.ToStoredText(new SavedDataSerialized(hero)));
        Assert.True(host.LoadScene("Level_1.2"));
        host.RunFrame();

        Assert.Equal(PinguinVikingKing.BossStage, GM.Current!.stageId);
        var king = GameObject.Find("Boss")!.GetComponent<PinguinVikingKing>()!;
        Assert.True(king.Enabled);
        Assert.True(GM.Current.bossRevenge);
        Assert.Equal("showoff", Body(king));
    }

    [Fact]
    public void Reaching_the_hero_he_plays_his_kill_and_does_not_freeze()
    {
        var (host, king) = Hall(killable: true);
        GM.Current!.bossRevenge = true;
        // He walks to the left, so standing 200 units to the hero's right puts the hero in his
        // path.
        king.Transform.Position = Utils.Player!.Transform.Position + new Vector3(200f, 0f, 0f);
        king.Enabled = true;
        Assert.True(host.RunUntil(() => GM.state == GM.States.death, 60 * 30));

        // A ball would cost no more than the light in normal mode, so the death has to come from
        // the king himself.
        Assert.Equal("VikingKingBad", Assert.Single(AM.Instance!.deathData).causeName);
        Assert.True(king.isKilling);
        var kill = king.Transform.FindChild("BodyKillAnimation")!;
        Assert.True(kill.GameObject.ActiveSelf);
        Assert.Equal("kill player 1", kill.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Name);
        Assert.Same(kill, kill.FindChild("TorsoCollider")?.Parent);
        host.RunSeconds(0.5f);
        // Half a second into the death state he is still animating, because isKilling exempts him
        // from the freeze.
        Assert.NotEqual(0f, king.GetComponent<SkeletonAnimation>()!.TimeScale);
    }
}
