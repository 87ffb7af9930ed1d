/*
 * Plays the Golem fight of level 4.2 headless, from either of its two phases, and checks timing,
 * hit counts, the life bar and the order of attacks. Tests strike through HitGolem with the name
 * of a part, move the hero with StandOn, and recognise the attack under way by the head's
 * animation name from Head. To reach a given attack quickly they write the golem's counters:
 * sumHandAttacks raised to changeRatio makes the next attack one of the head's, while a
 * changeRatio of 100 keeps those out of the run. The first phase counts down hitsOverall, the
 * second hitsOverallPhase2, and both drain the same HUD bar that Bar reads.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Bosses;

public class GolemTests
{
    /// <summary>Level 4.2 entered at a stage of the fight: the golem wakes itself there; the hero cannot die unless asked.</summary>
    static (HeadlessHost host, Golem golem) Fight(int stage = Golem.BossStage, string mode = "normal", bool killable = false)
    {
        var host = GameFixture.StartLevelAt("4.2", stage, mode, killable);
        GM.setState("play");
        var golem = GameObject.Find("Golem")!.GetComponent<Golem>()!;
        Assert.True(golem.Enabled, "the golem wakes itself in its fight");
        host.RunFrame();
        return (host, golem);
    }

    /// <summary>
    /// An empty track gives the None name, so callers can compare without a null check.
    /// </summary>
    static string Head(Golem g) => g.headSkeleton!.AnimationState.GetCurrent(0)?.Name ?? AnimationState.None;

    static void StandOn(Golem g, int pad)
    {
        // Pad 1 draws the left fist or left sweep, pad 3 the right sweep, and pad 2 is the middle.
        // A call for the pad the hero already stands on does nothing.
        var pads = g.teleports!;
        if (pad != pads.currentTeleport) pads.HitTeleport(pads.PadOf(pad)!);
    }

    static float Bar() => HUD.Instance!.bossLifeBar!.FillAmount;

    [Fact]
    public void A_tick_comes_attackTime_after_the_last_as_it_stands_then_so_a_head_hit_speeds_up_the_ticks_after_it()
    {
        var (host, golem) = Fight();
        Assert.Equal(1, GM.Current!.bossPhase);
        golem.changeRatio = 100f;
        golem.attackTime = 5f;
        var starts = new List<float>();
        float t0 = Time.TimeSinceStart;
        bool hit = false;
        string last = Head(golem);
        for (int i = 0; i < 60 * 15; i++)
        {
            host.RunFrame();
            string now = Head(golem);
            // A start is counted on the change into the animation, so the many frames it lasts add
            // one entry.
            if (now == "before fire down" && last != now) starts.Add(Time.TimeSinceStart - t0);
            last = now;
            // The head is hit about a second after the first tick, when the second is already
            // scheduled. That wait must therefore stay at 5 s and the one after it be shorter.
            if (!hit && starts.Count == 1 && Time.TimeSinceStart - t0 > 3f)
            {
                golem.HitGolem("LaserHead", Vector3.Zero);
                hit = true;
            }
        }
        // The first tick 2 s in (the retry's), the next 5 s later as scheduled then, the one after at the shortened time.
        Assert.True(starts.Count >= 3, string.Join(", ", starts));
        Assert.InRange(starts[0], 1.95f, 2.05f);
        Assert.InRange(starts[1] - starts[0], 4.95f, 5.05f);
        float shortened = 5f * (1f - golem.attackTimeDecrease);
        Assert.InRange(starts[2] - starts[1], shortened - 0.05f, shortened + 0.05f);
        // Three ticks fit into the run: at about 2 s, at 7 s, and one shortened wait later.
        Assert.Equal(3, golem.sumHandAttacks);
    }

    [Fact]
    public void A_fist_slams_the_heros_side_pad_shows_its_hit_point_and_two_spears_on_its_last_hit_count_once()
    {
        var (host, golem) = Fight();
        golem.changeRatio = 100f;
        StandOn(golem, 1);
        var pad = golem.teleports!.teleport1!;
        // The hero must still be on pad 1 when the golem picks his target; leaving earlier would
        // draw another attack.
        host.RunUntil(() => golem.leftHandAttack, 60 * 5);
        // Off the pad before the fist comes down.
        StandOn(golem, 2);
        host.RunSeconds(2.6f);
        // The pad under the fist is shut by its collider alone and stays active and visible.
        Assert.False(pad.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.True(pad.ActiveSelf);
        Assert.Equal(GolemTemplate.HallFloor.Y + GolemTemplate.FistHitY, golem.handLeft!.Transform.Position.Y, 0);
        host.RunSeconds(0.5f);
        var target = golem.handLeft.Transform.FindChild("HandCollider")!.GetComponent<Collider2D>()!;
        Assert.True(target.Enabled, "the hit point is open");

        int overall = golem.hitsOverall;
        // One hit left makes the next spear the fist's last.
        golem.hitsFistLeft = 1;
        float bar = Bar();
        golem.HitGolem("HandLeft", Vector3.Zero);
        // Without a guard this second spear would take the fist to -1 and a second share off the
        // bar.
        golem.HitGolem("HandLeft", Vector3.Zero);
        Assert.Equal(0, golem.hitsFistLeft);
        Assert.Equal(overall - 1, golem.hitsOverall);
        Assert.Equal(bar - 1f / golem.hitsOverallMax, Bar(), 3);
        Assert.True(golem.leftHandDestroyed);
        // Losing a fist lowers the ratio by one, from 100 to 99, so the head's attacks come after
        // fewer hand attacks.
        Assert.Equal(99f, golem.changeRatio);
        Assert.False(target.Enabled);
        Assert.Equal("hand explosion", golem.handLeft.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Name);

        // The slam ends, the pad comes back; the destroyed fist returns from further out and is free again.
        host.RunSeconds(2.6f);
        Assert.True(pad.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.False(golem.leftHandAttack);
        Assert.Equal(golem.fistLeftStartPostition.X, golem.handLeft.Transform.Position.X, 0);
    }

    [Theory]
    [InlineData("normal", 6)]
    [InlineData("hardcore", 5)]
    public void The_last_head_hit_ends_the_sweep_extra_hits_count_for_nothing_and_the_second_phase_begins_on_its_stage(string mode, int phase2Stage)
    {
        var (host, golem) = Fight(mode: mode);
        // Standing on the left pad makes the coming head attack the left sweep.
        StandOn(golem, 1);
        // Fists spent: the head's one hit is all that is left.
        (golem.hitsFistLeft, golem.hitsFistRight, golem.hitsHead) = (0, 0, 1);
        golem.hitsOverall = 1;
        // The counter is whole and the ratio a float, hence the cast. Reaching the ratio turns the
        // next tick into a head attack.
        golem.sumHandAttacks = (int)golem.changeRatio;
        host.RunUntil(() => Head(golem) == "before fire left phase 1 loop", 60 * 6);
        var good = golem.laserLeft!.Transform.Find("LaserHead/HeadColliderGood")!.GameObject;
        Assert.Equal("GolemHand", good.Tag);
        // The hero leaves for the middle once the sweep has chosen its side; the attack does not
        // follow him.
        StandOn(golem, 2);
        host.RunSeconds(2.6f);
        Assert.True(golem.laserLeft.Transform.FindChild("Ray")!.GameObject.ActiveSelf, "the sweep is on");

        float bar = Bar();
        golem.HitGolem("LaserHead", Vector3.Zero);
        golem.HitGolem("LaserHead", Vector3.Zero);
        Assert.Equal(0, golem.hitsHead);
        Assert.Equal(0, golem.hitsOverall);
        Assert.Equal(bar - 1f / golem.hitsOverallMax, Bar(), 3);
        Assert.False(golem.laserLeft.Transform.FindChild("Ray")!.GameObject.ActiveSelf, "the sweep is cut short");
        host.RunSeconds(0.25f);
        Assert.Equal("after fire left phase 1", Head(golem));
        Assert.Equal(90f, golem.laserRotationLeft, 1);

        host.RunUntil(() => GM.Current!.bossPhase == 2, 60 * 8);
        Assert.True(golem.phase2Triggered);
        Assert.Equal("showoff phase 2", Head(golem));
        Assert.True(golem.head!.Transform.FindChild("ColliderPhase2")!.GetComponent<Collider2D>()!.Enabled);
        host.RunSeconds(5.1f);
        // The boss phase is 2 in both modes, but the stage moves to 6 in normal mode and stays 5
        // in hardcore.
        Assert.Equal(phase2Stage, GM.Current!.stageId);
        Assert.Equal("inside", golem.lastAttack);
        // Like a stage change, the phase change leaves a resume point (normal mode keeps them).
        var resume = PM.Instance!.getAllSlotFields().stageData;
        if (mode == "normal") Assert.Equal(6, resume.stageNumber);
        else Assert.NotEqual(6, resume.stageNumber);
    }

    [Fact]
    public void Staying_in_the_middle_through_the_angry_eyes_kills_the_hero_through_the_burn_handed_to_his_laser_box()
    {
        // The hero has to be killable here, since his death is the result under test.
        var (host, golem) = Fight(killable: true);
        golem.sumHandAttacks = (int)golem.changeRatio;
        host.RunUntil(() => Head(golem) == "before fire angry", 60 * 5);
        // Two checks bracket the burn: alive 2.2 s after the eyes begin, dead by 2.4 s.
        host.RunSeconds(2.2f);
        Assert.NotEqual(GM.States.death, GM.state);
        host.RunSeconds(0.2f);
        Assert.Equal(GM.States.death, GM.state);
        Assert.Equal("Laser", AM.Instance!.deathData.Last().causeName);
        Assert.Equal(135f, golem.headSkeleton!.Skeleton.FindBone("l eye")!.Rotation);
    }

    [Fact]
    public void From_the_middle_the_angry_eyes_follow_the_hero_to_a_side_with_that_sides_laser()
    {
        var (host, golem) = Fight();
        golem.sumHandAttacks = (int)golem.changeRatio;
        host.RunUntil(() => Head(golem) == "before fire angry", 60 * 5);
        StandOn(golem, 3);
        // By this moment a hero who stayed in the middle would be dead, as the test above shows.
        host.RunSeconds(2.4f);
        // A prefix match accepts both the lead-in and its loop, whose name adds a word at the end.
        Assert.StartsWith("before fire right phase 1", Head(golem));
        // The head attack sets the count back to zero, so the hand attacks are counted afresh.
        Assert.Equal(0, golem.sumHandAttacks);
    }

    [Fact]
    public void Entering_at_stage_6_starts_the_second_phase_with_the_inward_sweep_and_the_cycle_goes_round_faster_each_time()
    {
        var (host, golem) = Fight(Golem.Phase2Stage);
        Assert.Equal(2, GM.Current!.bossPhase);
        Assert.False(golem.handLeft!.ActiveSelf);
        Assert.Null(golem.headSkeleton!.Skeleton.FindSlot("Jaw")!.AttachmentName);
        Assert.Equal("Shield_Back", golem.headSkeleton.Skeleton.FindSlot("Shield_Back")!.AttachmentName);
        var front = golem.head!.Transform.FindChild("ColliderPhase2")!;
        Assert.True(front.GetComponent<Collider2D>()!.Enabled);
        Assert.True(golem.teleports!.teleport1!.ActiveSelf);

        // Both lists open with the attack already under way, so waits[i] is the wait in force when
        // order[i] began.
        var order = new List<string> { golem.lastAttack };
        var waits = new List<float> { golem.attackTimePhase2 };
        bool openInRotation = false, openInSweep = false;
        float speed = MathF.Abs(golem.discoRotationSpeed);
        var speeds = new List<float>();
        for (int i = 0; i < 60 * 70 && order.Count < 6; i++)
        {
            host.RunFrame();
            // An attack is noticed by its name changing, which works because the cycle never
            // repeats a name back to back.
            if (golem.lastAttack != order[^1])
            {
                order.Add(golem.lastAttack);
                waits.Add(golem.attackTimePhase2);
            }
            bool open = front.GameObject.Tag == "GolemHand";
            if (open && golem.lastAttack.StartsWith("rotation", StringComparison.Ordinal)) openInRotation = true;
            if (open && !golem.lastAttack.StartsWith("rotation", StringComparison.Ordinal)) openInSweep = true;
            // The sign gives the direction of the spin, so only the magnitude is kept, and only
            // when it differs from the last one noted.
            if (golem.discoRotation && (speeds.Count == 0 || MathF.Abs(golem.discoRotationSpeed) != speeds[^1])) speeds.Add(MathF.Abs(golem.discoRotationSpeed));
        }
        Assert.Equal(["inside", "rotation1", "outside", "rotation2", "inside", "rotation1"], order);
        // The cut compounds: after five attacks the wait is the first one times (1 -
        // attackTimeDecreasePhase2) to the fifth power.
        for (int i = 1; i < waits.Count; i++) Assert.Equal(waits[i - 1] * (1f - golem.attackTimeDecreasePhase2), waits[i], 3);
        Assert.True(openInSweep);
        Assert.False(openInRotation, "the shield stays shut in a rotation");
        // The first rotation already spins one increase above the starting speed, the second two.
        Assert.Equal(speed + golem.discoRotationSpeedIncrease, speeds[0], 3);
        Assert.Equal(speed + 2 * golem.discoRotationSpeedIncrease, speeds[1], 3);
    }

    [Fact]
    public void The_killing_front_hit_counts_once_lets_the_sweep_play_out_then_the_golem_dies_and_the_end_screen_opens()
    {
        var (host, golem) = Fight(Golem.Phase2Stage);
        var front = golem.head!.Transform.FindChild("ColliderPhase2")!;
        // Shut: a hit does nothing.
        int hits = golem.hitsOverallPhase2;
        golem.HitGolem("Head", Vector3.Zero);
        Assert.Equal(hits, golem.hitsOverallPhase2);

        host.RunUntil(() => front.GameObject.Tag == "GolemHand", 60 * 10);
        golem.hitsOverallPhase2 = 1;
        // The bar is set to match the single hit left; from a fuller bar the killing hit would not
        // bring it to zero.
        HUD.Instance!.bossLifeBar!.FillAmount = 1f / golem.hitsOverallMaxPhase2;
        golem.HitGolem("Head", Vector3.Zero);
        golem.HitGolem("Head", Vector3.Zero);
        Assert.True(golem.isDead);
        Assert.Equal(0, golem.hitsOverallPhase2);
        Assert.Equal(0f, Bar(), 3);
        Assert.Equal(GM.States.moveStage, GM.state);
        Assert.Equal("Broken_Back", golem.headSkeleton!.Skeleton.FindSlot("Back")!.AttachmentName);
        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        // The sweep is not cut short: its end comes when it would have.
        float killed = Time.TimeSinceStart;
        host.RunUntil(() => Head(golem) == "after fire two inside", 60 * 6);
        // The kill falls just as the shield opens, so a sweep that ran its course must still last
        // over two seconds.
        Assert.True(Time.TimeSinceStart - killed > 2f, $"the sweep ended {Time.TimeSinceStart - killed} s after the kill");
        host.RunUntil(() => Head(golem) == "golem death", 60 * 2);
        Assert.False(front.GetComponent<Collider2D>()!.Enabled);
        // The menu is pinned to between 5.4 and 5.6 s after the death animation is first seen.
        host.RunSeconds(5.4f);
        Assert.False(menu.Enabled);
        host.RunSeconds(0.2f);
        Assert.True(menu.Enabled);
    }
}
