/*
 * Checks the stage scripts of levels 1.1 and 1.2, and in nine levels that a retry stops a stage
 * change, by running a headless host for set times and reading the scene around the moment an
 * event is due. Level loads a scene with the hero's kill colliders off, Change starts a move, and
 * Anchor and Prop find the start points and scenery to compare with. The tests lean on static
 * state such as GM.Current, LevelManager.LM and Utils.Player, so each begins with Level, which
 * starts the game fixture again.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Levels;

public class LevelScriptTests
{
    static HeadlessHost Level(string id, string mode = "normal")
    {
        var host = GameFixture.Start();
        // A level started directly plays in slot 1's mode.
        GameFixture.StoreHero(mode: mode);
        Assert.True(host.LoadScene("Level_" + id));
        host.RunFrame();
        // These moves run with the stage's enemies still walking in; the hero must not die of them.
        Utils.Player!.GetComponent<Game.Player>()!.ActivateKillColliders(false);
        return host;
    }

    /// <summary>
    /// Searches under the child of the start points named by the current level, so a level must be
    /// loaded first. A missing anchor comes back as null and fails at the caller.
    /// </summary>
    static Transform Anchor(string path) => Utils.StartPointsAtStage!.Transform.Find(Utils.CurrentLevel() + "/" + path)!;

    /// <summary>The stage change as the stage flow starts it: state "moveStage", then the message.</summary>
    static void Change(int stage)
    {
        // The number is that of the stage being left: Change(1) sends ChangeStage1, and the game
        // stands on stage 2 once that move is over.
        GM.Current!.setStageId(stage);
        GM.setState("moveStage");
        Utils.Background!.SendMessage("ChangeStage" + stage);
    }

    static float HeroX => Utils.Player!.Transform.Position.X;

    /// <summary>
    /// Stage 3 is set up again 2 s into the move away from it. The 16 s that follow leave time for
    /// a surviving move to finish (in 1.2 the one from stage 3 takes 8.267 s), and that would have
    /// raised stageId to 4.
    /// </summary>
    [Theory]
    [InlineData("1.1")]
    [InlineData("1.2")]
    [InlineData("2.1")]
    [InlineData("3.1")]
    [InlineData("3.2")]
    [InlineData("4.1")]
    [InlineData("5.1")]
    [InlineData("5.2")]
    [InlineData("6.1")]
    public void A_retry_drops_the_stage_change_it_cut_short(string level)
    {
        var host = Level(level);
        Change(3);
        host.RunSeconds(2f);
        // The retry's reload sets the stage up again on the kept script: the old change must not complete.
        Utils.Background!.SendMessage("StartStageSetup", 3);
        GM.setState("play");
        host.RunSeconds(16f);
        Assert.Equal(3, GM.Current!.stageId);
    }

    /// <summary>
    /// A delay of 0.5 s and a run of 3 s bring the hero in at 3.5 s. The waits add up to checks at
    /// 0.45 s (still at the start), 2.9 s (the animation is already "after running"), 3.45 s (not
    /// there yet) and 3.55 s (on the end point).
    /// </summary>
    [Fact]
    public void The_hero_run_ends_on_its_end_point_after_its_delay_plus_its_time()
    {
        var host = Level("1.1");
        var script = LevelManager.LM!;
        // The routine is started by hand, without the stage change around it, so the script's
        // moving objects have to be set first.
        script.SetMovingObjects();
        float start = HeroX;
        script.StartRoutine(script.PlayerMovement(0.5f, 3f, start, start + 600f));

        host.RunSeconds(0.45f);
        Assert.Equal(start, HeroX, 0.01f);
        host.RunSeconds(2.45f);
        Assert.Equal("after running", Utils.Player!.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)?.Name);
        host.RunSeconds(0.55f);
        Assert.NotEqual(start + 600f, HeroX);
        host.RunSeconds(0.1f);
        Assert.Equal(start + 600f, HeroX, 0.01f);
    }

    /// <summary>
    /// Anchor and hero get different rotations beforehand, a roll of 0.3 and half a turn of yaw, so
    /// they can only match afterwards if the hero took the anchor's.
    /// </summary>
    [Fact]
    public void A_move_turns_the_hero_as_the_anchor_of_the_stage_it_leaves_and_heads_for_the_next()
    {
        var host = Level("1.1");
        Anchor("Player2").Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.3f);
        Utils.Player!.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
        GM.Current!.setStageId(2);

        var script = LevelManager.LM!;
        script.GeneralStageChange();

        // The call only names the target: newStageId is 2 + 1 = 3, while stageId still holds the
        // stage being left.
        Assert.Equal(3, script.newStageId);
        Assert.Equal(2, GM.Current.stageId);
        Assert.Equal(Anchor("Player2").Rotation, Utils.Player.Transform.Rotation);
    }

    [Fact]
    public void Level_1_1_moves_hero_camera_and_planes_to_the_next_stage_and_calls_back_at_10_7_seconds()
    {
        var host = Level("1.1");
        var planes = GameObject.Find("BackgroundManager")!.GetComponent<BackgroundManager>()!.parallaxPlanes;
        // Assert.All and the loop at the end pass on an empty list, so the list must first be
        // shown to hold planes.
        Assert.NotEmpty(planes);
        Assert.All(planes, p => Assert.Equal(0f, p.plane!.Transform.Position.Y)); // stage 1 is every plane's zero line

        Change(1);
        host.RunSeconds(10.6f);
        Assert.Equal(1, GM.Current!.stageId);
        Assert.Equal(GM.States.moveStage, GM.state);
        host.RunSeconds(0.2f);
        Assert.Equal(2, GM.Current.stageId);
        Assert.Equal(GM.States.play, GM.state);

        Assert.Equal(Anchor("Player2").Position.X, HeroX, 0.01f);
        Assert.Equal(Anchor("Camera2").Position.X, Camera.Main!.Transform.Position.X, 0.01f);
        var points = Utils.StartPointsAtStage!.Transform;
        foreach (var p in planes)
        {
            // PositionAt gives the spot where a set-up for stage 2 would place the plane, so a
            // plane that was moved must end where a freshly placed one stands.
            var rest = p.PositionAt(points, 2);
            Assert.Equal(rest.X, p.plane!.Transform.Position.X, 0.01f);
            Assert.Equal(rest.Y, p.plane.Transform.Position.Y, 0.01f);
        }
    }

    /// <summary>
    /// Stage 5 has no next stage in 1.1, so the hero runs 1500 units on, the end is logged between
    /// 5.9 s and 7.1 s, and stageId stays 5. The roll of 0.2 differs from the anchor's rotation to
    /// show that this run, unlike a move between stages, leaves the hero's rotation alone.
    /// </summary>
    [Fact]
    public void Level_1_1_ends_with_the_hero_running_off_and_no_stage_change()
    {
        var host = Level("1.1");
        GM.Current!.setStageId(5);
        Utils.Player!.Transform.Position = Anchor("Player5").Position;
        var turned = Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.2f);
        Utils.Player.Transform.Rotation = turned;
        float start = HeroX;
        Change(5);

        host.RunSeconds(5.9f);
        Assert.False(GameFixture.Logged("Level 1.1 ends"));
        host.RunSeconds(1.2f);
        Assert.True(GameFixture.Logged("Level 1.1 ends"));
        Assert.Equal(start + 1500f, HeroX, 0.01f);
        Assert.Equal(5, GM.Current.stageId);
        Assert.Equal(turned, Utils.Player.Transform.Rotation);
    }

    /// <summary>
    /// Each row holds a stage and the seconds its move takes, checked 0.05 s to either side: for
    /// stage 3, stageId is still 3 at 8.217 s and is 4 at 8.317 s, with the camera at the x of
    /// Camera4.
    /// </summary>
    [Theory]
    [InlineData(1, 10.7f)]
    [InlineData(2, 13.2f)]
    [InlineData(3, 8.267f)]
    public void Level_1_2_calls_the_stage_flow_back_when_each_move_is_over(int stage, float callBack)
    {
        var host = Level("1.2");
        Change(stage);
        host.RunSeconds(callBack - 0.05f);
        Assert.Equal(stage, GM.Current!.stageId);
        host.RunSeconds(0.1f);
        Assert.Equal(stage + 1, GM.Current.stageId);
        Assert.Equal(Anchor("Camera" + (stage + 1)).Position.X, Camera.Main!.Transform.Position.X, 0.01f);
    }

    static Transform Prop(string path) => GameObject.Find("BackgroundManager")!.Transform.Find(path)!;

    /// <summary>
    /// At 2.55 s bridge2 is down while bridge3 is still higher, which shows that they sink in turn;
    /// by 6.55 s every bridge listed in BackgroundManager1.Bridges is down.
    /// </summary>
    [Fact]
    public void Level_1_2_sinks_its_bridges_one_after_another_on_the_way_to_stage_3()
    {
        var host = Level("1.2");
        Change(2);
        host.RunSeconds(2.55f);
        Assert.Equal(LevelManager_1x2.BridgeSunkY, Prop("Level/Bridge/bridge2").Position.Y, 0.01f);
        Assert.True(Prop("Level/Bridge/bridge3").Position.Y > LevelManager_1x2.BridgeSunkY);
        host.RunSeconds(4f);
        foreach (var bridge in BackgroundManager1.Bridges)
            Assert.Equal(LevelManager_1x2.BridgeSunkY, Prop("Level/Bridge/" + bridge).Position.Y, 0.01f);
        Assert.True(Prop("Level/Bridge/bridge1").Position.Y > LevelManager_1x2.BridgeSunkY); // only the four named bridges sink
    }

    /// <summary>
    /// The move ends between 10.7 s and 10.8 s, but the state stays moveStage for the intro: the
    /// king is enabled by 13.8 s and play has begun by 24.8 s.
    /// </summary>
    [Fact]
    public void Level_1_2_moves_into_the_boss_stage_opens_the_gate_and_wakes_the_king_in_its_intro()
    {
        var host = Level("1.2");
        float gateY = Prop("Level/Castle/gate").Position.Y;
        var king = GameObject.Find("Boss")!.GetComponent<PinguinVikingKing>()!;
        Assert.False(king.Enabled);
        Utils.Player!.Transform.Position = Anchor("Player4").Position;
        Change(4);

        host.RunSeconds(10.7f);
        Assert.Equal(4, GM.Current!.stageId);
        Assert.Equal(gateY + 300f, Prop("Level/Castle/gate").Position.Y, 0.01f);
        Assert.Equal(GM.Current.getCameraSize() * 1.222f, Camera.Main!.OrthographicSize, 0.01f);

        host.RunSeconds(0.1f);
        Assert.Equal(Anchor("Camera5").Position, Camera.Main.Transform.Position);
        Assert.Equal(5, GM.Current.stageId);
        Assert.Equal(GM.States.moveStage, GM.state);
        Assert.Equal("Cutscene", Utils.Player.GetComponent<Renderer>()!.SortingLayerName);
        host.RunSeconds(3f);
        Assert.True(king.Enabled);
        Assert.Equal(GM.States.moveStage, GM.state);
        host.RunSeconds(11f);
        Assert.Equal(GM.States.play, GM.state);
        host.RunSeconds(5f);
        Assert.Equal(5, GM.Current.stageId); // no message follows the boss stage
    }

    /// <summary>
    /// The 14 s outlast the 13.2 s move from stage 2, so the bridge is sunk before the reload in
    /// both rows. As the props survive the load, the bridge keeps its sunken height unless the
    /// set-up puts it back.
    /// </summary>
    [Theory]
    [InlineData("hardcore", true)]
    [InlineData("normal", false)]
    public void A_retry_in_1_2_puts_gate_and_bridges_back_only_in_hardcore(string mode, bool restored)
    {
        var host = Level("1.2", mode);
        var bridge = Prop("Level/Bridge/bridge2");
        float start = bridge.Position.Y;
        Change(2);
        host.RunSeconds(14f);
        Assert.Equal(LevelManager_1x2.BridgeSunkY, bridge.Position.Y, 0.01f);

        Assert.True(host.LoadScene("Level_1.2"));
        host.RunFrame();
        Assert.Same(bridge, Prop("Level/Bridge/bridge2")); // the root and its props outlive the reload
        Assert.Equal(restored ? start : LevelManager_1x2.BridgeSunkY, bridge.Position.Y, 0.01f);
    }

    /// <summary>
    /// The script survives the reload but the hero does not, so a reference kept from the first
    /// load would point at a destroyed object. The stage is set before the load, which is why the
    /// planes are expected at their rest for stage 3.
    /// </summary>
    [Fact]
    public void Setting_a_stage_up_again_after_a_reload_rebinds_the_new_hero_and_places_the_planes_once_more()
    {
        var host = Level("1.2");
        var script = LevelManager.LM!;
        var sea = Prop("Seas/FarSeaFar").GameObject;
        GM.Current!.setStageId(3);

        Assert.True(host.LoadScene("Level_1.2"));
        host.RunFrame();

        Assert.Same(script, LevelManager.LM);
        Assert.Same(Utils.Player, script.player);
        Assert.False(script.player!.IsDestroyed);
        var points = Utils.StartPointsAtStage!.Transform;
        foreach (var p in script.parallaxPlanes) Assert.Equal(p.PositionAt(points, 3), p.plane!.Transform.Position);
        Assert.True(Tween.IsTweening(sea));
    }

    /// <summary>
    /// A sway that began from wherever the layer stood would start more than 8 units further out
    /// after each reload. Instead every round must come back to within 0.5 of the same rest.
    /// </summary>
    [Fact]
    public void The_sea_sways_from_its_rest_after_every_reload_and_does_not_drift()
    {
        var host = Level("1.2");
        var sea = Prop("Seas/CloseSeaClose");
        // The start positions are stored in the order of SeaLayers, so the layer's index there
        // finds its rest. The layer's own x would not do, as it may already be swaying.
        float rest = BackgroundManager1.BM1!.seaStartPositions[Array.IndexOf(LevelManager_1x2.SeaLayers, "Seas/CloseSeaClose")].X;
        for (int reload = 0; reload < 3; reload++)
        {
            // Reload while the layer is well out on its sway.
            Assert.True(host.RunUntil(() => sea.Position.X > rest + 8f, 600));
            Assert.True(host.LoadScene("Level_1.2"));
            float min = float.MaxValue, max = float.MinValue;
            for (int i = 0; i < 300; i++)
            {
                host.RunFrame();
                min = MathF.Min(min, sea.Position.X);
                max = MathF.Max(max, sea.Position.X);
            }
            Assert.Equal(rest, min, 0.5f);
            Assert.InRange(max, rest + 9.5f, rest + 29.5f);
        }
    }

    /// <summary>
    /// Shares of 0 put a plane at the origin whatever the stage or camera, so the object at (5, 5,
    /// 5) must go to zero and stay there through the move. The plane without an object comes first
    /// in the list, so the second is reached only if the first is passed over.
    /// </summary>
    [Fact]
    public void Planes_without_an_object_are_skipped_and_a_plane_of_no_share_stays_at_the_origin()
    {
        var host = Level("1.1");
        var script = LevelManager.LM!;
        var still = new GameObject("Still");
        still.Transform.Position = new Vector3(5f, 5f, 5f);
        script.parallaxPlanes = [new ParallaxPlane(null, 0.5f, 0.5f), new ParallaxPlane(still, 0f, 0f)];

        script.ParallaxPlanesStartPosition(3);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
        script.MoveParallaxPlanes(1f, 0f, Anchor("Camera4").Position);
        host.RunSeconds(1.1f);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
        Assert.False(GameFixture.Logged("", LogLevel.Warning));
    }
}
