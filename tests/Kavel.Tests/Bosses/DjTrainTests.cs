/*
 * Plays the DjTrain fight of level 5.2 headless and checks hit counts, collider tags, ramp angles
 * and saved progress. Fight loads the scene at a chosen stage: 5 is the first phase with claws,
 * lasers and the two big hit points, 6 the second with the conveyor, switches and side hit points.
 * The tests then call the boss's own methods (EnableBigHitpoint, HitDj, SwitchHit,
 * LaserTriggerHit) or let simulated time pass. Calls made back to back with no frame between them
 * stand for two spears landing together. The managers (GM, PM, Utils) are reached through statics,
 * so each test begins with its own Fight.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Bosses;

public class DjTrainTests
{
    /// <summary>Level 5.2 entered at a boss stage (a retry there), the hero unkillable unless asked.</summary>
    internal static (HeadlessHost host, DjTrain dj) Fight(int stage = 5, string mode = "normal", bool plus = false, bool killable = false)
    {
        var host = GameFixture.Start();
        GameFixture.StoreHero(mode: mode);
        // The stored hero and the requested stage have to be in place before LoadScene, which
        // enters the level with them.
        DirectLevelStart.RequestedStage = stage;
        Assert.True(host.LoadScene("Level_5.2"));
        // The boss takes its tuning on its first frame.
        PM.Instance!.getAllSlotFields().isPlus = plus;
        host.RunFrame();
        // Kill colliders go off so that a long run cannot end in the hero's death and leave the
        // play state halfway through a test.
        if (!killable) Utils.Player!.GetComponent<Game.Player>()!.ActivateKillColliders(false);
        return (host, GameObject.Find("DjTrain")!.GetComponent<DjTrain>()!);
    }

    /// <summary>
    /// A missing part or HitpointState throws here instead of reading as closed, so a False result
    /// does mean a closed hit point.
    /// </summary>
    static bool Open(SkeletonAnimation? hitpoint) => hitpoint!.GetComponent<HitpointState>()!.isDisabled == false;

    /// <summary>
    /// The tag sits on a nested collider, not on the part itself. A struck-out or closed part reads
    /// "Ball", an open one "DjHitpoint" or "DjSwitch".
    /// </summary>
    static string Tag(SkeletonAnimation? part) => part!.Transform.Find("HitpointFollower/HitpointCollider")!.GameObject.Tag;

    [Theory]
    [InlineData("normal", false, 6, 4)]
    [InlineData("normal", true, 7, 5)]
    [InlineData("hardcore", false, 7, 5)]
    [InlineData("hardcore", true, 8, 6)]
    public void Each_mode_and_Plus_fights_with_its_own_tuning_set(string mode, bool plus, int phase1, int phase2)
    {
        var (_, dj) = Fight(mode: mode, plus: plus);
        Assert.Equal(phase1, dj.hitsOverallPhase1);
        Assert.Equal(phase2, dj.hitsOverallPhase2);
        // The running count starts from the first phase's number; the second phase's number is
        // loaded at the phase change.
        Assert.Equal(phase1, dj.hitsOverall);
        Assert.Equal(phase1, dj.hitsOverallMax);
        // The plain normal set is compared with literal numbers, the other three with the variant
        // fields the boss must have copied into his working ones. Hardcore with Plus lands in the
        // discard arm.
        var expected = (mode, plus) switch
        {
            ("normal", false) => (dj.increaseBallSpeed, dj.conveyorSpeed, dj.speedMultiplierPhase2) == (0.8f, 110f, 1.15f),
            ("normal", true) => (dj.increaseBallSpeed, dj.conveyorSpeed) == (dj.increaseBallSpeedPlus, dj.conveyorSpeedPlus),
            ("hardcore", false) => (dj.increaseBallSpeed, dj.conveyorSpeed) == (dj.increaseBallSpeedRQ, dj.conveyorSpeedRQ),
            _ => (dj.increaseBallSpeed, dj.conveyorSpeed) == (dj.increaseBallSpeedRQPlus, dj.conveyorSpeedRQPlus),
        };
        Assert.True(expected);
    }

    [Fact]
    public void A_retry_at_stage_5_starts_with_the_right_claw_whose_drop_opens_its_hit_point_and_turns_the_ramp()
    {
        var (host, dj) = Fight();
        Assert.Equal(1, GM.Current!.bossPhase);
        Assert.Equal(GM.PlayerPlaces.Left, GM.Current.getPlayerPlace());
        // The hero rides the ramp from the left pad.
        Assert.Equal("RampFollower", Utils.Player!.Transform.Parent!.GameObject.Name);
        Assert.Equal(DjTrain.RampTilt, dj.RampAngle(), 2);
        var claw = dj.clawR2!.Transform;
        float outX = claw.Position.X;

        // The waits add up: the checks below fall at 1.9, 4.1, 9.6, 10.3 and 12.1 s, so changing
        // one wait shifts all that follow it.
        host.RunSeconds(1.9f);
        Assert.False(Open(dj.hitpointR));
        host.RunSeconds(2.2f);
        // Slid in by 675 and opened: the hit point of its side is open and struck as "DjHitpoint".
        Assert.Equal(outX - DjTrain.ClawSlide, claw.Position.X, 1);
        Assert.True(Open(dj.hitpointR));
        Assert.Equal("DjHitpoint", Tag(dj.hitpointR));
        Assert.False(Open(dj.hitpointL));
        var ball = Assert.Single(GameObject.FindObjectsByType<DjBall>());
        // With no parent the ball does not travel along with the claw.
        Assert.Null(ball.Transform.Parent);

        // The drop (0.7 s) and 5 s on, the ramp tilts the other way; a second later the hit point closes.
        host.RunSeconds(5.5f);
        Assert.True(Open(dj.hitpointR));
        // The turn need only have begun here; the full opposite tilt is checked 0.7 s later.
        Assert.True(dj.RampAngle() < DjTrain.RampTilt);
        host.RunSeconds(0.7f);
        Assert.Equal(-DjTrain.RampTilt, dj.RampAngle(), 1);
        Assert.False(Open(dj.hitpointR));
        Assert.Equal("Ball", Tag(dj.hitpointR));
        // The left claw comes next: a single one (only kind 1 until a laser trigger is shot).
        host.RunSeconds(1.8f);
        Assert.True(Open(dj.hitpointL));
    }

    [Fact]
    public void Two_spears_in_an_open_hit_point_in_one_frame_cost_one_hit_and_a_closed_one_costs_none()
    {
        var (host, dj) = Fight();
        int max = dj.hitsOverall;
        // Opening the hit point directly saves the wait of about four seconds for the claw.
        dj.EnableBigHitpoint("R");
        dj.HitDj(dj.hitpointR!.GameObject);
        // No frame runs between the two hits, so the first must close the hit point within its own
        // call for the second to be ignored.
        dj.HitDj(dj.hitpointR!.GameObject);
        Assert.Equal(max - 1, dj.hitsOverall);
        Assert.False(Open(dj.hitpointR));
        Assert.Equal("Ball", Tag(dj.hitpointR));
        // An odd count left makes the next attack the lasers.
        Assert.Equal((max - 1) % 2 != 0, dj.nextLaserAttack);
        dj.HitDj(dj.hitpointL!.GameObject);
        Assert.Equal(max - 1, dj.hitsOverall);
        host.RunFrame();
    }

    [Fact]
    public void The_laser_trigger_hit_acts_once_and_widens_the_attack_kinds()
    {
        var (host, dj) = Fight();
        // The retry's own claw attack is stopped, so that whatever attacks later comes from the
        // trigger hit.
        dj.StopAllRoutines();
        dj.stopLaser = false;
        // The state of a running laser attack is set by hand: not yet stopped, with the lower
        // trigger active.
        dj.laserTriggerActive = dj.laserTriggerDown;
        dj.LaserTriggerHit();
        dj.LaserTriggerHit();
        Assert.Equal(2, dj.randomMode);
        Assert.True(dj.stopLaser);
        // One after-laser step: one single claw attack follows, not two chains.
        host.RunSeconds(1.5f);
        Assert.False(dj.nextLaserAttack);
        host.RunSeconds(2.5f);
        // Which side opens is left free, so both are counted. A sum of 2 would mean that the
        // doubled hit had started two chains.
        int open = (Open(dj.hitpointL) ? 1 : 0) + (Open(dj.hitpointR) ? 1 : 0);
        Assert.Equal(1, open);
    }

    [Fact]
    public void A_laser_attack_fires_the_booth_lasers_rocks_the_ramp_and_waits_for_its_trigger()
    {
        var (host, dj) = Fight();
        // Routines and tweens are stopped separately, as a leftover ramp tween would go on turning
        // the ramp under the laser attack.
        dj.StopAllRoutines();
        Tween.CancelAll(dj.GameObject);
        dj.nextLaserAttack = true;
        dj.StartRoutine(dj.RampMovement("L", "1", false));
        host.RunSeconds(1f);
        Assert.True(dj.turretL!.firing && dj.turretR!.firing);
        host.RunSeconds(2.5f);
        var trigger = dj.laserTriggerActive;
        Assert.NotNull(trigger);
        var collider = trigger!.Transform.Find("TriggerFollower/TriggerCollider")!.GameObject;
        Assert.Equal("DjLaserTrigger", collider.Tag);
        Assert.True(collider.GetComponent<Collider2D>()!.Enabled);
        // The ramp is sampled somewhere in its swing, so it is only required to be off level.
        Assert.NotEqual(0f, dj.RampAngle());
        // The hit goes by method name to the root object, so this string must keep matching the
        // boss's LaserTriggerHit.
        collider.Transform.Root.GameObject.SendMessage("LaserTriggerHit");
        host.RunFrame();
        Assert.False(collider.GetComponent<Collider2D>()!.Enabled);
        Assert.False(dj.turretL.firing || dj.turretR.firing);
        // The after-laser step tilts the ramp to one side.
        host.RunSeconds(0.6f);
        // Either side is accepted, hence the absolute value.
        Assert.Equal(DjTrain.RampTilt, MathF.Abs(dj.RampAngle()), 1);
    }

    [Fact]
    public void Switches_open_side_hit_points_one_at_a_time()
    {
        var (host, dj) = Fight(stage: 6);
        Assert.Equal(2, GM.Current!.bossPhase);
        // The left switch opens first.
        Assert.Equal("DjSwitch", Tag(dj.switchL));
        Assert.Equal("Ball", Tag(dj.switchR));
        dj.SwitchHit("Switch_L");
        // The first hit has already closed the switch, so this one must change nothing.
        dj.SwitchHit("Switch_L");
        Assert.True(Open(dj.hitpointSideL));
        Assert.Equal("Ball", Tag(dj.switchL));
        // Missed: after 2.5 s the side hit point closes and the same switch opens again.
        host.RunSeconds(2.6f);
        Assert.False(Open(dj.hitpointSideL));
        Assert.Equal("DjSwitch", Tag(dj.switchL));

        dj.SwitchHit("Switch_L");
        int hits = dj.hitsOverall;
        float speed = dj.conveyorSpeed;
        dj.HitDj(dj.hitpointSideL!.GameObject);
        dj.HitDj(dj.hitpointSideL!.GameObject);
        Assert.Equal(hits - 1, dj.hitsOverall);
        // One hit takes the normal speed of 110 to 126.5 (times 1.15); counting both would give
        // about 145.5.
        Assert.Equal(speed * dj.speedMultiplierPhase2, dj.conveyorSpeed, 3);
        // A hit opens the other switch instead, and the reset does not come.
        Assert.Equal("DjSwitch", Tag(dj.switchR));
        // Three seconds outlast the 2.5 s reset, so a reset still pending would have reopened the
        // left switch by now.
        host.RunSeconds(3f);
        Assert.Equal("Ball", Tag(dj.switchL));
    }

    [Fact]
    public void The_conveyor_reverses_once_per_frame_and_keeps_the_hero_between_the_belts_ends()
    {
        var (host, dj) = Fight(stage: 6);
        Assert.True(dj.conveyorWorking);
        float speed = dj.conveyorSpeed;
        dj.ChangeConveyorDirection();
        dj.ChangeConveyorDirection();
        // Had both calls counted, the speed would be back at its first sign.
        Assert.Equal(-speed, dj.conveyorSpeed);
        var (min, max) = dj.ConveyorRange();
        var hero = Utils.Player!.Transform;
        for (int i = 0; i < 60 * 12; i++)
        {
            host.RunFrame();
            // ConveyorRange is relative to the boss, so the hero's position is brought into the
            // same frame before comparing; one unit of slack is allowed at each end.
            float x = hero.Position.X - dj.Transform.Position.X;
            Assert.InRange(x, min - 1f, max + 1f);
        }
        // A new frame lifts the once-per-frame limit, so the next call turns the belt back.
        host.RunFrame();
        dj.ChangeConveyorDirection();
        Assert.Equal(speed, dj.conveyorSpeed);
    }

    [Fact]
    public void The_first_phase_s_last_hit_moves_to_stage_6_banks_and_saves_a_resume_point()
    {
        var (host, dj) = Fight();
        // A known stage score makes the banking visible: the 500 must move to the level score and
        // leave zero behind.
        GM.Current!.stageScore = 500;
        int level = GM.Current.levelScore;
        dj.hitsOverall = 1;
        dj.EnableBigHitpoint("L");
        dj.HitDj(dj.hitpointL!.GameObject);
        Assert.Equal(6, GM.Current.stageId);
        Assert.Equal(2, GM.Current.bossPhase);
        Assert.Equal(level + 500, GM.Current.levelScore);
        Assert.Equal(0, GM.Current.stageScore);
        // No frame has run since the hit, so the resume point is saved within HitDj itself.
        var point = PM.Instance!.getAllSlotFields().stageData!;
        Assert.Equal(("5.2", 6), (point.levelName, point.stageNumber));
        Assert.Equal(GM.States.moveStage, GM.state);
        host.RunSeconds(13f);
        Assert.Equal(GM.States.play, GM.state);
        Assert.True(dj.conveyorWorking);
        Assert.Equal(dj.hitsOverallPhase2, dj.hitsOverall);
        Assert.Equal("ConveyorPoint", Utils.Player!.Transform.Parent!.GameObject.Name);
    }

    [Fact]
    public void In_hardcore_the_phase_change_stays_on_stage_5()
    {
        var (_, dj) = Fight(mode: "hardcore");
        dj.hitsOverall = 1;
        dj.EnableBigHitpoint("R");
        dj.HitDj(dj.hitpointR!.GameObject);
        // The phase advances while the stage stays, so in hardcore one cannot be worked out from
        // the other.
        Assert.Equal(5, GM.Current!.stageId);
        Assert.Equal(2, GM.Current.bossPhase);
    }

    [Fact]
    public void The_last_hit_wrecks_the_booth_and_the_walking_dj_s_death_ends_the_level_once()
    {
        var (host, dj) = Fight(stage: 6);
        dj.hitsOverall = 1;
        dj.SwitchHit("Switch_L");
        dj.HitDj(dj.hitpointSideL!.GameObject);
        Assert.Equal(0, dj.hitsOverall);
        Assert.False(dj.conveyorWorking);
        host.RunSeconds(7f);
        Assert.Equal(GM.States.play, GM.state);
        var walker = dj.djWurst!.GetComponent<DjWurst>()!;
        Assert.True(walker.Enabled);
        Assert.Equal(DjWurst.KilledName, walker.GameObject.Name);
        Assert.True(Utils.Kavel!.GetComponent<Kavel>()!.leftSideLooking);
        float x = walker.Transform.Position.X;
        host.RunSeconds(1f);
        Assert.True(walker.Transform.Position.X > x, "the DJ walks at the hero, who stands right of him");

        // The second report must be ignored. The count runs over the whole log, so a leftover
        // entry from another fight would fail it too.
        dj.DjWurstKilled();
        dj.DjWurstKilled();
        Assert.Equal(1, Log.Entries.Count(e => e.Message == "Level 5.2 ends"));
        host.RunSeconds(4f);
        Assert.True(GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!.Enabled);
    }
}
