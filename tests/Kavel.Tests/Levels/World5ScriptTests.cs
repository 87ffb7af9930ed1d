/*
 * Checks timed steps of levels 5.1 and 5.2: when a turret wakes, how the boss intro leads into the
 * show-off, and how 5.1 ends. Each test starts a level at a stage, sends the change that leaves
 * it, and runs the host to just before and just after a step is due. The waits add up from that
 * change.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

public class World5ScriptTests
{
    static HeadlessHost At(string level, int stage) => GameFixture.StartLevelAt(level, stage);

    /// <summary>The stage change as the stage flow sends it: "moveStage", then the message to the background.</summary>
    static void Change(int stage)
    {
        GM.setState("moveStage");
        Utils.Background!.SendMessage("ChangeStage" + stage);
    }

    [Theory]
    [InlineData("5.1", 3, 13.7f)]
    [InlineData("5.2", 3, 12.7f)]
    public void The_turret_starts_only_once_the_change_into_its_stage_has_completed(string level, int from, float done)
    {
        var host = At(level, from);
        var turret = GameObject.Find("LaserTurret")!.GetComponent<LaserTurret>()!;
        Change(from);
        host.RunSeconds(done - 0.1f);
        Assert.Equal(from, GM.Current!.stageId);
        // For 5.1 the stage is still 3 at 13.6 s; this wait goes to 0.1 s past the change at 13.7
        // s, then through delayFirst with another 0.1 s to spare.
        host.RunSeconds(0.2f + turret.delayFirst + 0.1f);
        Assert.Equal(from + 1, GM.Current.stageId);
        // Its own stage test found its stage: it fires, with its trigger out.
        Assert.True(turret.firing);
        Assert.NotNull(turret.trigger);
    }

    [Fact]
    public void Into_5_2_s_boss_stage_the_intro_hands_over_and_the_show_off_begins_8_s_after_it()
    {
        var host = At("5.2", 4);
        var dj = GameObject.Find("DjTrain")!.GetComponent<DjTrain>()!;
        Assert.Equal("before booth showoff", dj.booth!.AnimationState.GetCurrent(0)!.Name);
        Change(4);
        host.RunSeconds(LevelManager_5x2.IntroDelay - 0.1f);
        Assert.Equal(4, GM.Current!.stageId);
        host.RunSeconds(0.2f);
        Assert.Equal(5, GM.Current.stageId);
        Assert.Equal(GM.States.moveStage, GM.state);
        // Brings the total to ShowoffDelay less 0.1 s, so the next 0.2 s steps across the moment
        // the show-off begins.
        host.RunSeconds(LevelManager_5x2.ShowoffDelay - LevelManager_5x2.IntroDelay - 0.2f);
        Assert.Equal("before booth showoff", dj.booth.AnimationState.GetCurrent(0)!.Name);
        host.RunSeconds(0.2f);
        Assert.Equal("booth showoff", dj.booth.AnimationState.GetCurrent(0)!.Name);
        Assert.Equal(1, GM.Current.bossPhase);
        // The hero rides the ramp from the left pad; play begins 4.5 s into the show-off.
        Assert.Equal("RampFollower", Utils.Player!.Transform.Parent!.GameObject.Name);
        host.RunSeconds(4.6f);
        Assert.Equal(GM.States.play, GM.state);
    }

    [Fact]
    public void Level_5_1_ends_with_the_hero_running_off_to_the_right_and_the_end_screen_after_6_s()
    {
        var host = At("5.1", 6);
        float x = Utils.Player!.Transform.Position.X;
        Change(6);
        host.RunSeconds(5.9f);
        Assert.False(GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!.Enabled);
        // At 7.1 s the menu is open and the hero has run 1500 units right, while the stage id
        // stays 6.
        host.RunSeconds(1.2f);
        Assert.True(GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!.Enabled);
        Assert.Equal(x + 1500f, Utils.Player!.Transform.Position.X, 1f);
        Assert.Equal(6, GM.Current!.stageId);
    }
}
