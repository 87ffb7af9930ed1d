/*
 * Plays whole levels headless and checks what happened on the way as well as the stored result.
 * Each test starts its level, then gives PlayToEnd a callback that looks at the game after every
 * player frame and latches what it sees into flags, because a shut force field or a swept ray may
 * be gone by the end. The flags are asserted after the run, and StoredResult then reads the saved
 * slot. A death makes PlayToEnd retry the stage, which reloads the scene, so scene objects found
 * before the run may be replaced during it.
 */
using Kavel.Engine;
using Kavel.Game.Tests.EndLevel;

namespace Kavel.Game.Tests.Levels;

/// <summary>The world-3 levels and level 4.1 played headless by the scripted player from stage 1 to the stored result.</summary>
public class World3And4RunTests
{
    /// <summary>Plays until the end screen opens, with at most three retries a stage; each frame may check the level.</summary>
    static EndMenu PlayToEnd(HeadlessHost host, ScriptedPlayer player, int seconds, Action? everyFrame = null)
    {
        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        var deaths = new Dictionary<int, int>();
        // The limit counts passes of this loop; the 3 s wait and the two frames of a retry fall
        // inside one pass and do not use it up.
        for (int frame = 0; frame < 60 * seconds && !menu.Enabled; frame++)
        {
            player.Frame();
            everyFrame?.Invoke();
            if (GM.state != GM.States.death) continue;
            int stage = GM.Current!.stageId;
            // Deaths are counted per stage, not in a row: dying on stages 2, 2, 3 and 2 leaves
            // stage 2 at three, which still passes, and one more there fails.
            deaths[stage] = deaths.GetValueOrDefault(stage) + 1;
            // The message is built on each death, even when the check passes, so deathData must
            // already hold an entry here.
            Assert.True(deaths[stage] <= 3, $"died a fourth time on stage {stage} by {AM.Instance!.deathData[^1].causeName}");
            host.RunSeconds(3f);
            HUD.Instance!.OnClickRevenge();
            host.RunFrames(2);
            // The retry reloads the scene: the menu is a new one.
            menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        }
        Assert.True(menu.Enabled, $"stuck on stage {GM.Current!.stageId} in state {GM.state} after {player.Throws} throws, obstacles {GM.Current.activeObstacles}");
        // One more frame runs after the menu opens, before the callers read the stored slot.
        host.RunFrame();
        return menu;
    }

    static void StoredResult(string level, string next)
    {
        var stored = EndScreen.StoredSlot();
        // Single also fails the test when the level has no record or more than one.
        var record = stored.levelsData.Single(l => l.name == level);
        Assert.True(record.highscore > 0);
        Assert.Equal(next, stored.levelToUnlock);
        Assert.False(GameFixture.Logged("", LogLevel.Error), "an error was logged");
    }

    [Fact]
    public void Level_4_1_plays_from_stage_1_past_its_turret_and_force_fields_to_the_stored_result()
    {
        var host = GameFixture.Start("Level_4.1");
        var player = new ScriptedPlayer(host);
        var turret = GameObject.Find("LaserTurret")!.GetComponent<LaserTurret>()!;
        var fields = BackgroundManager4.BM4!;
        bool armedOnStage3 = false, bothShutOnStage4 = false, secondOpenedOnTheWay = false;
        PlayToEnd(host, player, 600, () =>
        {
            string stage = Utils.CurrentLevelStage();
            // A retry's reload brings a new turret.
            if (turret == null) turret = GameObject.Find("LaserTurret")!.GetComponent<LaserTurret>()!;
            // From the turret's start until its trigger is shot the stage is held by it.
            if (turret.armed && GM.state == GM.States.play)
            {
                // The |= keeps a flag true once any frame has set it, so one matching frame in the
                // whole run is enough.
                armedOnStage3 |= stage == "4.1_3";
                Assert.True(GM.Current!.activeObstacles >= 1, $"armed on {stage} with {GM.Current.activeObstacles} obstacles");
            }
            // A field counts as shut while its Collider child is active.
            bool shut1 = fields.forceField1_1!.Transform.FindChild("Collider")!.GameObject.ActiveSelf;
            bool shut2 = fields.forceField1_2!.Transform.FindChild("Collider")!.GameObject.ActiveSelf;
            if (stage == "4.1_4" && GM.state == GM.States.play) bothShutOnStage4 |= shut1 && shut2;
            // The stage still reads 4.1_4 while the hero is leaving it, so this catches the frames
            // of that move in which the first field is shut and the second already open.
            if (stage == "4.1_4" && GM.state == GM.States.moveStage) secondOpenedOnTheWay |= shut1 && !shut2;
        });
        Assert.True(armedOnStage3, "the turret fired on stage 3");
        Assert.True(bothShutOnStage4, "both force fields closed around stage 4");
        Assert.True(secondOpenedOnTheWay, "the second force field opened on the way to stage 5");
        StoredResult("4.1", "4.2");
    }

    [Fact]
    public void Level_3_1_plays_from_stage_1_over_the_hill_to_the_gate_and_its_trigger_to_the_stored_result()
    {
        var host = GameFixture.Start("Level_3.1");
        var player = new ScriptedPlayer(host);
        bool conditional = false, gateShot = false;
        PlayToEnd(host, player, 600, () =>
        {
            // After the last walk the play goes on conditionally at stage 5 until the gate's trigger is shot.
            if (GM.state == GM.States.conditionalPlay)
            {
                conditional = true;
                Assert.Equal(5, GM.Current!.stageId);
            }
            gateShot |= BackgroundManager3.BM3!.tolvaTrigger!.GetComponent<GateTrigger>()!.ended;
        });
        Assert.True(GameFixture.Logged(">>>> CHANGE STAGE 3.1_5 <<<<"));
        Assert.True(conditional && gateShot);
        // The walk to the gate brings no sixth stage: the level ends with the id still at 5.
        Assert.Equal(5, GM.Current!.stageId);
        StoredResult("3.1", "3.2");
    }

    [Fact]
    public void Level_3_2_plays_from_stage_1_through_the_eye_s_death_to_the_stored_result()
    {
        var host = GameFixture.Start("Level_3.2");
        var player = new ScriptedPlayer(host);
        bool mechStopped = false, gunCleared = false, sawRay = false, sawRockets = false;
        PlayToEnd(host, player, 900, () =>
        {
            string stage = Utils.CurrentLevelStage();
            // The trigger has to be seen ended while the stage is still 3.2_2; a mech or trigger
            // that is missing on some frame just leaves the flag as it was.
            if (stage == "3.2_2" && GameObject.Find("SnakeMech")?.GetComponent<SnakeMech>() is { } mech && mech.trigger != null
                && mech.trigger!.GetComponent<TriggerUniversal>() is { ended: true }) mechStopped = true;
            // An unarmed gun alone proves nothing, as it could be one that has not been set up
            // yet; harpoonGunInitialized rules that out, and the obstacle count shows the stage
            // has been released.
            if (stage == "3.2_3" && GameObject.Find("HarpoonGunAutomatic")?.GetComponent<HarpoonGunAutomatic>() is { armed: false, harpoonGunInitialized: true }
                && GM.Current!.activeObstacles == 0) gunCleared = true;
            if (GameObject.Find("AncientEye")?.GetComponent<AncientEye>() is { } eye)
            {
                sawRay |= eye.attackState == "ray";
                sawRockets |= !eye.noRockets;
            }
        });
        // Looked up after the run, since a retry during the fight would have brought a new eye.
        var boss = GameObject.Find("AncientEye")!.GetComponent<AncientEye>()!;
        Assert.True(boss.bossDead);
        Assert.True(mechStopped, "the snake mech's trigger was shot");
        Assert.True(gunCleared, "the automatic gun's trigger brought the obstacles back to 0");
        Assert.True(sawRay && sawRockets, "the eye swept its ray and fired rockets");
        StoredResult("3.2", "4.1");
    }
}
