/*
 * Checks the timing of single scripted steps in levels 3.1, 3.2 and 4.1 without playing them
 * through. Level loads a scene at a wanted stage, with the spawner off unless asked for, and
 * Change then sends the stage change by hand. The tests run the host to just before a step is due,
 * check that it has not happened, run a little further and check that it has. The waits add up
 * from the last Change or trigger hit, so altering one shifts every check after it.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>The world-3 and level-4.1 scripts' own steps, each from a level started at the stage it needs.</summary>
public class World3ScriptTests
{
    static HeadlessHost Level(string id, int stage = 1, bool spawns = false)
    {
        GameFixture.Start();
        GameFixture.StoreHero();
        // The stage is requested before the scene loads, so the level comes up already at it.
        DirectLevelStart.RequestedStage = stage;
        var host = new HeadlessHost();
        Assert.True(host.LoadScene("Level_" + id));
        // Without its enemies a stage would clear at once.
        if (!spawns && NewSpawnManager.NSM is { } spawner) spawner.Enabled = false;
        host.RunFrame();
        Utils.Player!.GetComponent<Game.Player>()!.ActivateKillColliders(false);
        return host;
    }

    /// <summary>
    /// The number names the stage being left: Change(3) in level 4.1 ends with stage 4. The id is
    /// set first, so a test can jump ahead without playing the stages between.
    /// </summary>
    static void Change(int stage)
    {
        GM.Current!.setStageId(stage);
        GM.setState("moveStage");
        Utils.Background!.SendMessage("ChangeStage" + stage);
    }

    /// <summary>
    /// A missing skeleton or an empty track gives AnimationState.None, so a test fails on the
    /// comparison and not on a null.
    /// </summary>
    static string Track(SkeletonAnimation? s) => s?.AnimationState.GetCurrent(0)?.Name ?? AnimationState.None;

    [Fact]
    public void Level_3_1_entered_at_stage_3_finds_its_light_bridge_built()
    {
        Level("3.1", 3);
        Assert.Equal("start2", Track(BackgroundManager3.BM3!.tolvaBridge));
    }

    [Fact]
    public void Level_3_1_builds_its_bridge_on_the_way_up_the_hill()
    {
        var host = Level("3.1", 2);
        Change(2);
        // The bridge must start between 8.9 and 9.1 s after the change; the statue has followed by
        // 12.6 s.
        host.RunSeconds(8.9f);
        Assert.NotEqual("start", Track(BackgroundManager3.BM3!.tolvaBridge));
        host.RunSeconds(0.2f);
        Assert.Equal("start", Track(BackgroundManager3.BM3!.tolvaBridge));
        host.RunSeconds(3.5f);
        Assert.Equal("start", Track(BackgroundManager3.BM3!.tolvaStatue));
    }

    [Fact]
    public void Level_3_1_walks_to_the_gate_without_a_stage_change_and_its_trigger_comes_on_5_s_later()
    {
        var host = Level("3.1", 5);
        Change(5);
        var trigger = BackgroundManager3.BM3!.tolvaTrigger!;
        // At 4.05 s the walk is over and conditional play is on, but the trigger is still hidden;
        // at 5.05 s it is out.
        host.RunSeconds(4.05f);
        Assert.Equal(GM.States.conditionalPlay, GM.state);
        Assert.False(trigger.ActiveSelf);
        host.RunSeconds(1f);
        Assert.True(trigger.ActiveSelf);
        Assert.Equal(5, GM.Current!.stageId);
        // The hero stands at the sixth anchor, within 1 unit, although the stage id stays 5.
        Assert.Equal(LevelLayout.All["3.1"].HeroAnchor(6).X, Utils.Player!.Transform.Position.X, 1f);
        Assert.False(GameFixture.Logged(">>>> CHANGE STAGE 3.1_6 <<<<"));

        // Shot: 4 s later the level's end walk; the end screen 6 s after that.
        trigger.SendMessage("TriggerHit");
        trigger.SendMessage("TriggerHit");
        host.RunSeconds(4.1f);
        Assert.True(GM.Current.showoff);
        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        // Counted from the hits, the menu is still closed at 9.9 s and open at 10.2 s: 4 s to the
        // end walk and 6 s more.
        host.RunSeconds(5.8f);
        Assert.False(menu.Enabled);
        host.RunSeconds(0.3f);
        Assert.True(menu.Enabled);
    }

    static bool Shut(SkeletonAnimation field) => field.Transform.FindChild("Collider")!.GameObject.ActiveSelf;

    [Fact]
    public void Level_4_1_shuts_both_force_fields_behind_the_hero_and_opens_the_second_on_the_way_on()
    {
        var host = Level("4.1", 3);
        var bm4 = BackgroundManager4.BM4!;
        Change(3);
        // The second field shuts first, between 13.95 and 14.05 s, and the first has joined it by
        // 15.05 s, when the stage is already 4.
        host.RunSeconds(13.95f);
        Assert.False(Shut(bm4.forceField1_2!) || Shut(bm4.forceField1_1!));
        host.RunSeconds(0.1f);
        Assert.True(Shut(bm4.forceField1_2!));
        Assert.False(Shut(bm4.forceField1_1!));
        Assert.Equal("start forcefield1", Track(bm4.forceField1_2));
        host.RunSeconds(1f);
        Assert.True(Shut(bm4.forceField1_1!));
        Assert.Equal(4, GM.Current!.stageId);

        Change(4);
        host.RunSeconds(2.95f);
        Assert.True(Shut(bm4.forceField1_2!));
        // Opening falls between 2.95 and 3.05 s into the move; the first field has to stay shut
        // behind the hero.
        host.RunSeconds(0.1f);
        Assert.False(Shut(bm4.forceField1_2!));
        Assert.Equal("stop forcefield1", Track(bm4.forceField1_2));
        Assert.True(Shut(bm4.forceField1_1!));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Level_4_1_entered_at_stage_4_begins_shut_in_and_at_stage_5_with_neither_shut(int stage, bool shut)
    {
        Level("4.1", stage);
        var bm4 = BackgroundManager4.BM4!;
        Assert.Equal(shut, Shut(bm4.forceField1_1!));
        Assert.Equal(shut, Shut(bm4.forceField1_2!));
    }

    [Fact]
    public void Level_4_1_starts_its_turret_as_stage_3_begins_and_its_last_stage_opens_the_end_screen_3_s_on()
    {
        var host = Level("4.1", 2, spawns: true);
        var turret = GameObject.Find("LaserTurret")!.GetComponent<LaserTurret>()!;
        Change(2);
        host.RunSeconds(10.75f);
        Assert.Equal(3, GM.Current!.stageId);
        // The wait is read from the turret itself, so it follows a change of delayFirst.
        host.RunSeconds(turret.delayFirst);
        Assert.True(turret.armed);
        Assert.Equal(1, GM.Current.activeObstacles);

        // Jumps from stage 3 straight to the last one, whose change leads to the end screen
        // instead of another stage.
        Change(5);
        var menu = GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!;
        host.RunSeconds(2.9f);
        Assert.False(menu.Enabled);
        host.RunSeconds(0.2f);
        Assert.True(menu.Enabled);
    }

    [Fact]
    public void Level_3_2_takes_the_hero_down_the_double_lift_to_the_upper_lift_s_point()
    {
        var host = Level("3.2", 3);
        Change(3);
        // The hero must be exactly on the exit point by 8.05 s. The lift is drawn on the
        // PlayerMoveStage layer then, is back on Background by 11.65 s, and stage 4 has begun by
        // 15.85 s.
        host.RunSeconds(7.95f);
        var exit = Transform(("PlayerPivotPoints/3_2"));
        Assert.NotEqual(exit.Position, Utils.Player!.Transform.Position);
        host.RunSeconds(0.1f);
        Assert.Equal(exit.Position, Utils.Player!.Transform.Position);
        Assert.Equal("PlayerMoveStage", BackgroundManager3.BM3!.liftDown!.Renderer.SortingLayerName);
        host.RunSeconds(3.6f);
        Assert.Equal("Background", BackgroundManager3.BM3!.liftDown!.Renderer.SortingLayerName);
        host.RunSeconds(4.2f);
        Assert.Equal(4, GM.Current!.stageId);
    }

    /// <summary>
    /// The path is looked up below the background object, not from the scene's root.
    /// </summary>
    static Transform Transform(string path) => Utils.Background!.Transform.Find(path)!;
}
