/*
 * Checks parts of the world 2 scripts on a headless host (the waves, the set-up of level 2.2 at a
 * later stage, its lift ride) and the gate trigger that ends level 3.1. At loads a level directly
 * at a given stage; most tests then send the stage flow's messages by hand and read the scene at
 * set times. The trigger test only borrows level 1.1 as a scene and builds its own gate and
 * trigger.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

public class World2ScriptTests
{
    /// <summary>
    /// The level starts at the stage that RequestedStage holds when the scene loads, so stage and
    /// mode are set after the fixture starts and before LoadScene.
    /// </summary>
    static HeadlessHost At(string level, int stage, string mode = "normal")
    {
        var host = GameFixture.Start();
        GM.setMode(mode);
        DirectLevelStart.RequestedStage = stage;
        Assert.True(host.LoadScene(SceneCatalogue.LevelScene(level)));
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Each new set-up comes more than a second into a sway. Starting from the current place would
    /// break the equality with the rest, and sways piled on one another would leave the range
    /// checked at the end.
    /// </summary>
    [Fact]
    public void Every_set_up_sways_the_waves_once_from_their_rest_so_retries_do_not_pile_up_or_creep()
    {
        var host = At("2.1", 2);
        var bm = BackgroundManager2.BM2!;
        // A set-up puts each wave back at its rest before it sways.
        Utils.Background!.SendMessage("StartStageSetup", 2);
        float rest1 = bm.seaWave1!.Transform.Position.X, rest2 = bm.seaWave2!.Transform.Position.X;
        host.RunSeconds(1.3f);
        Assert.NotEqual(rest1, bm.seaWave1.Transform.Position.X);
        for (int i = 0; i < 3; i++)
        {
            Utils.Background!.SendMessage("StartStageSetup", 2);
            Assert.Equal(rest1, bm.seaWave1.Transform.Position.X);
            Assert.Equal(rest2, bm.seaWave2.Transform.Position.X);
            host.RunSeconds(1.1f);
        }
        // One sway each: out by 20 to 39 and never further.
        for (int i = 0; i < 200; i++)
        {
            host.RunFrame();
            // Wave 1 sways towards greater x and wave 2 towards smaller x, so the second
            // subtraction is turned round and both offsets run from 0 to 39.
            Assert.InRange(bm.seaWave1.Transform.Position.X - rest1, -0.01f, 39.01f);
            Assert.InRange(rest2 - bm.seaWave2.Transform.Position.X, -0.01f, 39.01f);
        }
    }

    [Fact]
    public void Level_2_2_started_at_stage_3_has_the_platform_waiting_there_and_at_stage_5_the_sky_and_moon_stay_off()
    {
        At("2.2", 3);
        var floe = GameObject.Find(LevelManagerWorld2.FloatingGroundName)!;
        Assert.Equal(LevelManager_2x2.FloatingGroundStage3X, floe.Transform.Position.X);
        Assert.Equal(Level_2_2.FloatingStart.Y, floe.Transform.Position.Y);

        // This loads the level afresh, so floe from the first half no longer counts and the script
        // and lifts are looked up anew.
        At("2.2", 5);
        var script = Utils.Background!.GetComponent<LevelManager_2x2>()!;
        Assert.False(script.sky!.ActiveSelf);
        Assert.False(script.sun!.ActiveSelf);
        var lifts = GameObject.Find(LevelManagerWorld2.LiftsName)!.GetComponent<Lifts>()!;
        Assert.Equal("Ground", lifts.mountain!.GetComponent<Renderer>()!.SortingLayerName);
        Assert.Equal("Background", lifts.liftUp!.Renderer.SortingLayerName);
    }

    [Fact]
    public void The_lift_ride_up_to_the_boss_stage_hides_the_hero_fades_him_in_and_out_and_lands_him_on_the_peak()
    {
        var host = At("2.2", 4);
        // The ride is timed from its message alone, so no enemies are to be spawned during it.
        NewSpawnManager.NSM!.Enabled = false;
        GM.setState("moveStage");
        Utils.Background!.SendMessage("ChangeStage4");
        var hero = Utils.Player!.GetComponent<SkeletonAnimation>()!;
        (float at, float alpha)[] table = [(9.4f, 1f), (9.6f, 0f), (10.4f, 0f), (11f, 0.5f), (12.6f, 1f), (15.5f, 1f), (16f, 0.5f), (17f, 0f), (18.6f, 1f)];
        // Times are taken from one start and not added up wait by wait, so a frame of overshoot in
        // one wait does not carry into the next. The rows at 0.5 fall halfway through a fade:
        // alpha is 0 at 10.4 s, 0.5 at 11 s and 1 by 12.6 s.
        float start = Time.TimeSinceStart;
        foreach (var (at, alpha) in table)
        {
            host.RunUntil(() => Time.TimeSinceStart - start >= at, 60 * 30);
            Assert.True(MathF.Abs(alpha - hero.Skeleton.A) < 0.06f, $"at {at} s the hero's alpha is {hero.Skeleton.A}, not {alpha}");
        }
        host.RunUntil(() => Time.TimeSinceStart - start >= 22.5f, 60 * 30);
        Assert.Equal(5, GM.Current!.stageId);
        Assert.Null(Utils.Player!.Transform.Parent);
        Assert.Equal(new Vector2(Level_2_2.HeroX5, Level_2_2.PeakTop), new Vector2(Utils.Player.Transform.Position.X, Utils.Player.Transform.Position.Y));
        Assert.Equal(Level_2_2.CameraY5, Camera.Main!.Transform.Position.Y, 1f);
    }

    /// <summary>
    /// Counted from the hits, the gate starts between 1.9 s and 2.1 s and the level ends between
    /// 3.9 s and 4.1 s. The second hit must not bring a second end, so the count is read again at
    /// 8.1 s.
    /// </summary>
    [Fact]
    public void The_gate_trigger_stays_when_shot_opens_the_gate_two_seconds_later_and_ends_level_3_1_four_seconds_after_once()
    {
        var host = At("1.1", 1);
        var gate = new GameObject("SnakeGate").AddComponent<SkeletonAnimation>().Use(HazardTemplates.TriggerSkeleton);
        // The template brings a TriggerUniversal with it. GateTrigger is added beside it and the
        // plain one destroyed, with a frame run before the hits, so that GateTrigger alone answers
        // TriggerHit.
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>(TriggerUniversal.TemplatePath)!);
        var plain = copy.GetComponent<TriggerUniversal>()!;
        var trigger = copy.AddComponent<GateTrigger>();
        EngineObject.Destroy(plain);
        trigger.snakeGate = gate;
        host.RunFrame();
        var probe = Utils.Background!.AddComponent<EndProbe>();
        trigger.SendMessage("TriggerHit");
        trigger.SendMessage("TriggerHit");
        host.RunSeconds(1.9f);
        Assert.NotEqual("start", gate.AnimationState.GetCurrent(0)?.Name);
        host.RunSeconds(0.2f);
        Assert.Equal("start", gate.AnimationState.GetCurrent(0)!.Name);
        host.RunSeconds(1.8f);
        Assert.Equal(0, probe.ends);
        host.RunSeconds(0.2f);
        Assert.Equal(1, probe.ends);
        host.RunSeconds(4f);
        Assert.True(trigger != null);
        Assert.Equal(1, probe.ends);
    }

    /// <summary>
    /// Counts the level's end from the Background object it is added to. The message finds the
    /// method by name, so the name must match the one the trigger sends.
    /// </summary>
    sealed class EndProbe : Behaviour
    {
        public int ends;
        public void EndLevel_3x1() => ends++;
    }
}
