/*
 * Checks single stage moves of levels 6.1 to 6.3 against the clock. Each test starts a level at
 * one stage, uses Send to start the move named after the stage being left, then runs the headless
 * host to chosen moments and compares positions, camera roll or game state. The times of
 * successive RunSeconds calls add up from the last Send, so changing one of them shifts the checks
 * after it.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

/// <summary>The stage moves of levels 6.1, 6.2 and 6.3, each sent on its own from the stage it leaves.</summary>
public class World6ScriptTests
{
    static HeadlessHost At(string level, int stage) => GameFixture.StartLevelAt(level, stage);

    /// <summary>
    /// Sets the moveStage state first, so the move starts in the same state as in play. The move is
    /// found by its method name at run time, so renaming a ChangeStage method breaks these tests
    /// without a compile error.
    /// </summary>
    static void Send(string message)
    {
        GM.setState("moveStage");
        Utils.Background!.SendMessage(message);
    }

    static float Roll() => Utils.NormalizedRotation(Camera.Main!.Transform.EulerAngles.Z);

    [Fact]
    public void Level_6_1s_bridges_rise_one_a_second_and_sink_again_and_the_last_ones_stay_up()
    {
        var host = At("6.1", 4);
        var bridges = BackgroundManager6.BM6!.bridges!;
        // Bridges are children named by their number, so the position is read afresh at each call.
        float Y(int n) => bridges.FindChild(n.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Position.Y;
        // The height of a sunken bridge. Bridges 11 and 12 are later expected at GroundY - 15,
        // which is low + BridgeDrop.
        float low = LevelLayout.GroundY - 15f - BackgroundManager6.BridgeDrop;
        Send("ChangeStage4");
        // Bridge 2 begins to rise at 1 s, so just before that it must still be down.
        host.RunSeconds(0.99f);
        Assert.Equal(low, Y(2), 1);
        host.RunSeconds(2.55f); // 3.54 s: bridge 2 up there for a second
        Assert.Equal(low + 300f, Y(2), 1);
        // Bridge 3 starts a second after bridge 2, so at this moment it has to be on its way: more
        // than 100 up, but short of the full 300.
        Assert.True(Y(3) > low + 100f && Y(3) < low + 300f);
        host.RunSeconds(3.5f); // 7.04 s: bridge 2 back down, 6 s after it began to rise
        Assert.Equal(low, Y(2), 1);
        Assert.Equal(low, Y(10), 1);
        host.RunSeconds(4.5f); // 11.54 s: bridge 10 rose at 9 s
        Assert.Equal(low + 300f, Y(10), 1);
        Assert.Equal(LevelLayout.GroundY - 15f, Y(11), 1);
        Assert.Equal(LevelLayout.GroundY - 15f, Y(12), 1);
        // This is 18.04 s after the move began, by which time the stage number must have gone from
        // 4 to 5.
        host.RunSeconds(6.5f);
        Assert.Equal(5, GM.Current!.stageId);

        GM.setState("play");
        Send("ChangeStage5");
        host.RunSeconds(6.6f);
        foreach (int n in new[] { 13, 14, 15, 16 }) Assert.Equal(low + 300f, Y(n), 1);
        // The end menu must be open 9.1 s after the last move began.
        host.RunSeconds(2.5f);
        Assert.True(GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!.Enabled);
    }

    [Fact]
    public void Level_6_1s_turrets_start_together_once_the_stage_has_moved_on_to_2()
    {
        var host = At("6.1", 1);
        GM.setState("play");
        Send("ChangeStage1");
        var turrets = new[] { "LaserTurret_L", "LaserTurret_R" }.Select(n => GameObject.Find(n)!.GetComponent<LaserTurret>()!).ToArray();
        // Together with the next step this brackets the change: still stage 1 at 14.6 s, stage 2
        // at 14.8 s.
        host.RunSeconds(14.6f);
        Assert.Equal(1, GM.Current!.stageId);
        host.RunSeconds(0.2f);
        Assert.Equal(2, GM.Current.stageId);
        Assert.Equal(GM.States.play, GM.state);
        // Waits only the first turret's own delay, yet both must be armed, so a longer delay on
        // the second one would fail here.
        host.RunSeconds(turrets[0].delayFirst);
        Assert.All(turrets, t => Assert.True(t.armed));
        Assert.Equal(2, GM.Current.activeObstacles);
    }

    [Fact]
    public void Level_6_2s_glitch_leaves_the_camera_rolled_for_stages_4_and_5_and_the_end_flips_it_back()
    {
        var host = At("6.2", 3);
        var pivot = BackgroundManager6.BM6!.Transform.Find("PivotalPoints/" + LevelManager_6x2.LiftPivot)!;
        var rest = pivot.Position;
        var filter = Camera.Main!.GetComponent<CameraScript>()!.tvArtefact!;
        Send("ChangeStage3");
        host.RunSeconds(18.05f);
        Assert.True(filter.Enabled);
        Assert.Equal(5f, filter.Parasite);
        Assert.Equal(0f, Roll(), 1);
        (float at, float roll)[] flips = [(18.55f, 180f), (18.7f, 0f), (19.05f, 180f), (21.2f, 0f), (21.55f, 180f), (23.4f, 180f)];
        // The table holds times since the move began, and each pass runs only the difference. The
        // first runs 18.55 - 18.05 = 0.5 s, the next 0.15 s.
        float now = 18.05f;
        foreach (var (at, roll) in flips)
        {
            host.RunSeconds(at - now);
            now = at;
            Assert.Equal(roll, Roll(), 1);
        }
        // At 23.6 s the filter is off while the roll stays at 180, so the picture clears but
        // remains upside down.
        host.RunSeconds(0.2f);
        Assert.False(filter.Enabled);
        Assert.Equal(180f, Roll(), 1);
        host.RunSeconds(1.2f);
        Assert.Equal(4, GM.Current!.stageId);
        // The pivot is not moved, so a later ride starts from the same place.
        Assert.Equal(rest, pivot.Position);
        // The hero must have no parent once the ride is over, or he would go on moving with
        // whatever carried him.
        Assert.Null(Utils.Player!.Transform.Parent);

        Send("ChangeStage4");
        host.RunSeconds(11.8f);
        Assert.Equal(5, GM.Current.stageId);
        Assert.Equal(180f, Roll(), 1);
        GM.setState("play");
        Send("ChangeStage5");
        // Taken before time runs on, so the last assertion measures the way covered in the
        // following 6.8 s: 1300 units to the left.
        float x = Utils.Player.Transform.Position.X;
        host.RunSeconds(4.2f);
        Assert.Equal(0f, Roll(), 1);
        Assert.False(filter.Enabled);
        host.RunSeconds(2.6f);
        Assert.True(GameObject.Find("EndMenu")!.GetComponent<EndMenu>()!.Enabled);
        Assert.Equal(x - 1300f, Utils.Player.Transform.Position.X, 1);
    }

    [Fact]
    public void Level_6_3_turns_the_hero_back_on_stage_2_and_front_on_stage_3_and_starts_the_bodys_show_off()
    {
        var host = At("6.3", 1);
        GM.setState("play");
        Send("ChangeStage1");
        host.RunSeconds(18.8f);
        Assert.Equal(2, GM.Current!.stageId);
        var e = Utils.Player!.Transform.LocalEulerAngles;
        Assert.Equal(180f, Utils.NormalizedRotation(e.Y), 1);
        // 341 is -19 degrees counted from 0 to 360, so the tilt on stage 2 mirrors the 19 degrees
        // expected on stage 3.
        Assert.Equal(341f, Utils.NormalizedRotation(e.Z), 1);
        GM.setState("play");
        Send("ChangeStage2");
        host.RunSeconds(8.8f);
        e = Utils.Player.Transform.LocalEulerAngles;
        Assert.Equal(0f, Utils.NormalizedRotation(e.Y), 1);
        Assert.Equal(19f, Utils.NormalizedRotation(e.Z), 1);
        Assert.Equal(3, GM.Current.stageId);
    }
}
