/*
 * Runs a laser turret through its cycle in a headless level and checks it at chosen moments:
 * charging ("before fire"), ray on and sweeping ("fire"), trigger shot ("after fire"), rest, and
 * charging again. Progress is read from the animation on track 0, from GM's count of active
 * obstacles, which the turret raises when it starts charging and lowers when its trigger is hit,
 * and from the number of triggers in the scene. Each test loads a level at a stage before building
 * its turret, since the stage name passed to Build decides whether it starts by itself.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Tests.Enemies;

namespace Kavel.Game.Tests.Cannons;

public class LaserTurretTests
{
    /// <summary>
    /// Delays in seconds: First runs before the first charge, Next between the trigger's hit and
    /// the following charge. The RQ pair replaces them in hardcore mode at half the length.
    /// </summary>
    const float First = 1f, Next = 3f, FirstRQ = 0.5f, NextRQ = 1.5f;

    /// <summary>A turret on stage 3 of level 4.1, right of the stage's middle, its ray sweeping from the floor ahead of it towards the hero.</summary>
    static LaserTurret Turret(string levelStage = "4.1_3", float start = 240f, float end = 200f, string name = "LaserTurret")
    {
        // The level's own turret of that stage makes way for the one under test.
        if (name == "LaserTurret") GameObject.Find("LaserTurret")?.SetActive(false);
        // The head rests at 90 degrees and turns to start to fire, then sweeps to end in 4
        // seconds.
        return LaserTurretTemplate.Build(name, new Vector3(4450f, LevelLayout.GroundY, 0f), levelStage, 90f, start, end, 4f, First, Next, FirstRQ, NextRQ);
    }

    static string Track(LaserTurret t) => t.turretAniamtion!.AnimationState.GetCurrent(0)?.Name ?? AnimationState.None;

    /// <summary>
    /// Counts triggers already shot as well, as long as they are active in the scene, so the number
    /// grows with each firing.
    /// </summary>
    static int Triggers() => EngineObject.FindObjectsByType<TriggerUniversal>().Count;

    [Theory]
    [InlineData("normal", First, Next)]
    [InlineData("hardcore", FirstRQ, NextRQ)]
    public void A_turret_charges_fires_sweeps_and_after_its_trigger_is_shot_rests_and_starts_again(string mode, float first, float next)
    {
        var host = EnemyFixture.Level("4.1", 3);
        // Set before the turret is built, so that its very first delay already follows the mode.
        GM.setMode(mode);
        var turret = Turret();
        host.RunFrame();
        // Entered at its stage, it starts by itself after its first delay.
        Assert.Equal(90f, turret.laserHeadRotationZ);
        host.RunSeconds(first - 0.05f);
        // Checked 0.05 s before the delay is over and again 0.05 s after it, which pins the start
        // of the charge to a tenth of a second.
        Assert.Equal(0, GM.Instance.activeObstacles);
        host.RunSeconds(0.1f);
        Assert.Equal("before fire", Track(turret));
        Assert.Equal(1, GM.Instance.activeObstacles);
        Assert.Equal(1, Triggers());
        Assert.Same(turret.GameObject, turret.trigger!.GetComponent<TriggerUniversal>()!.source);
        Assert.False(turret.ray!.ActiveSelf);
        host.RunSeconds(0.5f);
        Assert.Equal(240f, turret.laserHeadRotationZ, 0.5f);
        // "before fire" done: the ray comes on, and half a second later sweeps.
        host.RunSeconds(0.5f);
        Assert.True(turret.ray.ActiveSelf);
        Assert.Equal("fire", Track(turret));
        host.RunSeconds(0.45f);
        Assert.Equal(240f, turret.laserHeadRotationZ, 0.5f);
        host.RunSeconds(2.05f);
        // The ray has been on for 2.5 s, of which the first half second is a wait. That leaves 2 s
        // of the 4 s sweep, half way from 240 to 200, so about 220 degrees.
        Assert.InRange(turret.laserHeadRotationZ, 215f, 225f);
        // The ray ends on the floor in front of the turret.
        var burn = turret.hit!.Transform.Position;
        Assert.InRange(burn.Y, LevelLayout.GroundY - 1f, LevelLayout.GroundY + 1f);
        Assert.InRange(burn.X, 3700f, 4440f);

        // A spear and a blast deliver the trigger's hit in one frame: released once.
        turret.GameObject.SendMessage("TriggerHit");
        turret.GameObject.SendMessage("TriggerHit");
        // A second release would take the count below zero or off another obstacle, so exactly 0
        // is expected.
        Assert.Equal(0, GM.Instance.activeObstacles);
        Assert.Equal("after fire", Track(turret));
        Assert.False(turret.ray.ActiveSelf);
        Assert.Equal(turret.hitStartPosition, turret.hit.Transform.Position);
        host.RunSeconds(0.55f);
        Assert.Equal(90f, turret.laserHeadRotationZ, 0.5f);
        // With the 0.55 s already run this stops 0.1 s short of the restart, and the next 0.15 s
        // go just past it: 1.4 s and 1.55 s in hardcore mode.
        host.RunSeconds(next - 0.65f);
        Assert.Equal(0, GM.Instance.activeObstacles);
        host.RunSeconds(0.15f);
        Assert.Equal(1, GM.Instance.activeObstacles);
        // Each charge makes a trigger of its own; the one shot earlier is still in the scene and
        // counted.
        Assert.Equal(2, Triggers());
        Assert.Equal("before fire", Track(turret));
    }

    [Fact]
    public void Shot_while_charging_the_ray_never_comes_on()
    {
        var host = EnemyFixture.Level("4.1", 3);
        var turret = Turret();
        host.RunSeconds(First + 0.3f);
        Assert.Equal("before fire", Track(turret));
        // Comes 0.3 s into a charge that takes about one second, so the 1.5 s that follow run well
        // past the moment the ray would have come on.
        turret.TriggerHit();
        host.RunSeconds(1.5f);
        Assert.False(turret.ray!.ActiveSelf);
        Assert.Equal(0, GM.Instance.activeObstacles);
    }

    [Theory]
    [InlineData("pending")]
    [InlineData("death")]
    [InlineData("other stage")]
    public void A_restart_that_finds_the_stage_over_a_change_pending_or_the_hero_dead_leaves_it_idle(string what)
    {
        var host = EnemyFixture.Level("4.1", 3);
        var turret = Turret();
        host.RunSeconds(First + 0.1f);
        turret.TriggerHit();
        // The change is made during the rest after the hit, so the restart finds it when the delay
        // runs out.
        switch (what)
        {
            case "pending": Utils.StartPointsAtStage!.GetComponent<StageManager>()!.moveStageInvoked = true; break;
            case "death": GM.setState("death"); break;
            default: GM.Instance.setStageId(4); break;
        }
        host.RunSeconds(Next + 2f);
        Assert.Equal(0, GM.Instance.activeObstacles);
        // The one trigger is that of the first firing; a restart would have added a second.
        Assert.Equal(1, Triggers());
        Assert.NotEqual("before fire", Track(turret));
    }

    [Fact]
    public void A_turret_off_its_stage_or_on_the_trains_stages_never_starts_by_itself()
    {
        var host = EnemyFixture.Level("5.2", 5);
        var own = Turret("4.1_3");
        // This one does match the level and stage, so it stays idle because of the stage itself
        // and not through a wrong name. Its own object name keeps the helper from switching off a
        // turret of the level.
        var dj = Turret("5.2_5", name: "LaserTurret_L2");
        host.RunSeconds(First + 3f);
        Assert.Equal(AnimationState.None, Track(own));
        Assert.Equal(AnimationState.None, Track(dj));
        // Driven by the train: a firing without trigger and no restart.
        dj.RunRoutine(dj.StartTurret(0f, false));
        host.RunSeconds(0.2f);
        Assert.Equal(1, GM.Instance.activeObstacles);
        Assert.Equal(0, Triggers());
        dj.TriggerHit();
        host.RunSeconds(Next + 1f);
        Assert.Equal(0, GM.Instance.activeObstacles);
        Assert.NotEqual("before fire", Track(dj));
    }

    [Fact]
    public void The_ray_kills_the_hero_it_sweeps_onto()
    {
        var host = EnemyFixture.Level("4.1", 3);
        var hero = Utils.Player!.Transform.Position;
        var head = new Vector3(4450f, LevelLayout.GroundY + LaserTurretTemplate.HeadHeight, 0f);
        // The angle from the turret's head to a point 80 above the hero's position. If the head is
        // as far to the right of that point as above it, Atan2 gives 45 and the result is 225,
        // down to the left.
        float at = 180f + MathF.Atan2(head.Y - (hero.Y + 80f), head.X - hero.X) * 180f / MathF.PI;
        // The sweep begins 20 degrees to one side of the hero and ends 5 degrees past him, so the
        // ray crosses him after 20 of 25 degrees, about 3.2 s into the sweep.
        Turret(start: at + 20f, end: at - 5f);
        Assert.True(host.RunUntil(() => GM.state == GM.States.death, 60 * 10));
        Assert.Equal("laser", AM.Instance!.deathData[^1].causeName, ignoreCase: true);
    }

    [Fact]
    public void On_every_beat_a_neon_slot_shows_another_colour_and_a_slot_with_an_unlisted_one_keeps_it()
    {
        var host = EnemyFixture.Level("5.1", 4);
        var turret = LaserTurretTemplate.Build("LaserTurret", new Vector3(6450f, LevelLayout.GroundY, 0f), "5.1_4", 90f, 240f, 200f, 4f, 1f, 3f, 1f, 3f, withTriggerPlatform: true);
        host.RunFrame();
        var skeleton = turret.turretAniamtion!.Skeleton;
        var platform = turret.laserTurretTriggerPlatform!.Skeleton;
        // The colour is drawn at random, so one beat could differ by luck; twelve in a row make a
        // repeated colour likely to show.
        for (int beat = 0; beat < 12; beat++)
        {
            string before = skeleton.FindSlot("Turret_Neon3")!.AttachmentName!, platformBefore = platform.FindSlot("Trigger_Neon")!.AttachmentName!;
            turret.RandomAttachmentsLaser();
            Assert.NotEqual(before, skeleton.FindSlot("Turret_Neon3")!.AttachmentName);
            Assert.NotEqual(platformBefore, platform.FindSlot("Trigger_Neon")!.AttachmentName);
            Assert.StartsWith("Turret_Neon3_", skeleton.FindSlot("Turret_Neon3")!.AttachmentName);
        }
        // An empty slot stands for one whose attachment is not among the listed colours, and the
        // call must leave it empty.
        skeleton.FindSlot("Turret_Neon")!.ClearAttachment();
        turret.RandomLaserAttachmentNotThisOne(turret.turretAniamtion, "Turret_Neon", false);
        Assert.Null(skeleton.FindSlot("Turret_Neon")!.AttachmentName);
    }
}
