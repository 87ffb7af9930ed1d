/*
 * Checks how StageManager moves a level from one stage to the next: a clear starts a wait, the
 * wait sends a ChangeStage message to the level script, and AfterMoveStage, called back by that
 * script, raises the stage number and resumes play. Timing and reload tests use the small
 * StageScene level and its recording script; tests of messages, score banking and boss stages load
 * numbered levels. GM holds the shared state, so each test starts a fresh run through GameFixture
 * or StageScene before touching it.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Stages;

public class StageFlowTests
{
    /// <summary>The stage scene with an empty stage 1, which clears at the first test.</summary>
    static HeadlessHost Cleared()
    {
        var host = StageScene.Load();
        // The empty row list has to be in place before the first frame, since that frame is where
        // the clear is tested and logged.
        StageScene.Give([]);
        host.RunFrame();
        Assert.Equal(1, StageScene.Clears());
        return host;
    }

    /// <summary>
    /// Counts cards whether showing or put away, so a difference between two counts means that a
    /// card was made or removed.
    /// </summary>
    static int Cards() => Camera.Main!.Transform.Children.Count(c => c.GameObject.Name == "StageNumber");

    /// <summary>
    /// Leaves out the StartStageSetup entries that the script records in the same list.
    /// </summary>
    static IEnumerable<string> Changes() => StageScene.Script.heard.Where(m => m.StartsWith("ChangeStage", StringComparison.Ordinal));

    [Fact]
    public void A_clear_becomes_a_stage_change_after_2_1_seconds()
    {
        var host = Cleared();
        host.RunSeconds(2f);
        Assert.Empty(Changes());
        Assert.Equal(GM.States.play, GM.state);

        // 2 s plus 0.15 s is 2.15 s, just past the 2.1 s wait, so the two checks close in on the
        // moment from both sides.
        host.RunSeconds(0.15f);
        Assert.Equal(["ChangeStage1"], Changes());
        Assert.Equal(GM.States.moveStage, GM.state);
        Assert.Equal("PlayerMoveStage", Utils.Player!.GetComponent<Renderer>()!.SortingLayerName);
        Assert.Equal(1, GM.Current!.stageId); // the counter moves on only when the level script calls back
    }

    [Fact]
    public void A_death_during_the_wait_cancels_the_stage_change()
    {
        var host = Cleared();
        host.RunSeconds(1f);
        // One second into the wait. The 3 s that follow reach well past 2.1 s, so a wait that was
        // still alive would have sent its message.
        GM.setState("death");
        host.RunSeconds(3f);
        Assert.Empty(Changes());
        Assert.Equal(GM.States.death, GM.state);
    }

    [Fact]
    public void A_reload_during_the_wait_cancels_the_stage_change_and_sets_the_stage_up_again()
    {
        var host = Cleared();
        host.RunSeconds(1f);
        // The level camera is kept through the reload, with the card of the level's start still on it.
        int cards = Cards();
        // GM keeps the stage number through the reload, which is why the second setup message
        // below carries 3 and not 1.
        GM.Current!.setStageId(3);
        Assert.True(host.LoadScene(StageScene.Name));
        // Checked before any frame runs: the load itself has to leave the flag clear, or the new
        // scene would begin as if a change were under way.
        Assert.False(StageScene.Flow.moveStageInvoked);
        host.RunSeconds(3f);

        Assert.Empty(Changes());
        // One list holds both setups because the recording script is kept through the reload and
        // the newly loaded copy destroys itself.
        Assert.Equal(["StartStageSetup 1", "StartStageSetup 3"], StageScene.Script.heard);
        var anchor = GameObject.Find("StartPointsAtStage")!.Transform.Find("9.1/Camera3")!;
        Assert.Equal(anchor.Position, Camera.Main!.Transform.Position);
        Assert.Equal(cards, Cards()); // a reload shows no stage card of its own
    }

    [Fact]
    public void Start_shows_the_stage_card_and_completing_a_change_starts_the_next_stage()
    {
        var host = StageScene.Load();
        StageScene.Give([StageScene.Template("Grunt")], StageScene.Spawn("Grunt", 2, 1f));
        host.RunFrame();
        Assert.Equal(["StartStageSetup 1"], StageScene.Script.heard);
        Assert.NotNull(Camera.Main!.Transform.FindChild("StageNumber"));
        // From here the script answers each stage change by calling AfterMoveStage 5 s later. With
        // the default of -1 it would record the message and the change would stay open.
        StageScene.Script.callBackAfter = 5f;

        // The message goes out after about 2.1 s and the callback follows 5 s later, at about 7.1
        // s, so 7.2 s ends just after stage 2 has begun.
        host.RunSeconds(2.2f + 5f);
        Assert.Equal(2, GM.Current!.stageId);
        Assert.Equal(GM.States.play, GM.state);
        Assert.False(StageScene.Flow.moveStageInvoked);
        Assert.Equal("Player", Utils.Player!.GetComponent<Renderer>()!.SortingLayerName);
        Assert.Equal(["Grunt_1"], StageScene.Spawner.enemiesTransform!.Transform.Children.Select(c => c.GameObject.Name));
        var cards = Camera.Main.Transform.Children.Where(c => c.GameObject.Name == "StageNumber").ToList();
        Assert.Single(cards); // stage 1's card is gone after its 7 s, stage 2's shows
        Assert.Equal("2", cards[0].FindChild("Number")!.GameObject.GetComponent<TextRenderer>()!.Text);
    }

    /// <summary>
    /// A null message means that the level has no change to announce at that stage. Level 1.1, for
    /// example, expects one for stages 4 and 5 but none for 6.
    /// </summary>
    [Theory]
    [InlineData("1.1", 4, "ChangeStage4")]
    [InlineData("1.1", 5, "ChangeStage5")]
    [InlineData("1.2", 5, null)]
    [InlineData("5.1", 5, "ChangeStage5")]
    [InlineData("5.1", 6, "ChangeStage6")]
    [InlineData("1.1", 6, null)]
    [InlineData("6.3", 6, "ChangeStage6")]
    [InlineData("6.3", 7, null)]
    public void The_stage_change_message_is_sent_only_where_the_level_expects_it(string level, int stage, string? message)
    {
        GameFixture.Start("Level_" + level);
        Assert.Equal(message, StageManager.Instance!.ChangeStageMessage(level, stage));
    }

    /// <summary>
    /// Each row starts with a stage score of 300 and a level score of 1000. Banking gives 1300 and
    /// 0; otherwise the two stay at 1000 and 300, as when hardcore moves from stage 1 to 2.
    /// </summary>
    [Theory]
    [InlineData("1.1", "normal", 1, true, 1)]
    [InlineData("1.1", "hardcore", 1, false, 1)]
    [InlineData("1.2", "hardcore", 4, true, 5)]  // into the boss stage: recorded and banked
    [InlineData("1.2", "normal", 4, true, 1)]
    [InlineData("6.3", "hardcore", 5, true, 1)]  // into 6.3_6: banked in both modes, the record unchanged
    public void The_stage_score_is_banked_by_mode(string level, string mode, int from, bool banked, int bossStageReached)
    {
        var host = GameFixture.Start();
        GameFixture.StoreHero(mode: mode);
        Assert.True(host.LoadScene("Level_" + level));
        host.RunFrame();
        // The boss record is read from a HUD, so one is made when the loaded level has none.
        var hud = HUD.Instance ?? new GameObject("HUD").AddComponent<HUD>();
        var gm = GM.Current!;
        gm.setStageId(from);
        gm.stageScore = 300;
        gm.levelScore = 1000;

        // The flag is true for the rows that start from stage 4, since 4 + 1 is 5, and false for
        // those from 1 and 5.
        StageManager.Instance!.AfterMoveStage(bossStart: gm.stageId + 1 == 5);

        Assert.Equal(from + 1, gm.stageId);
        Assert.Equal(banked ? (1300, 0) : (1000, 300), (gm.levelScore, gm.stageScore));
        Assert.Equal(bossStageReached, hud.BossStageReached);
    }

    [Fact]
    public void Completing_the_change_into_a_boss_stage_keeps_the_intro_in_charge()
    {
        var host = GameFixture.Start("Level_1.2");
        host.RunFrame();
        GM.Current!.setStageId(4);
        GM.setState("moveStage");
        // The holder and the card count are taken before the call, so that the checks after it can
        // tell "left alone" from "replaced".
        var holder = NewSpawnManager.NSM!.enemiesTransform;
        int cards = Camera.Main!.Transform.Children.Count(c => c.GameObject.Name == "StageNumber");

        StageManager.Instance!.AfterMoveStage(true);

        Assert.Equal(5, GM.Current.stageId);
        Assert.Equal(GM.States.moveStage, GM.state);
        Assert.Same(holder, NewSpawnManager.NSM.enemiesTransform); // nothing pooled
        Assert.Equal(cards, Camera.Main.Transform.Children.Count(c => c.GameObject.Name == "StageNumber")); // no stage card
    }

    /// <summary>
    /// The first row is the one that resumes, at stage 3. Each of the next three changes one
    /// condition (hardcore mode, another level, a plus save) and falls back to stage 1; the last
    /// has nothing beyond stage 1 to resume.
    /// </summary>
    [Theory]
    [InlineData("9.1", 3, false, "normal", 3)]
    [InlineData("9.1", 3, false, "hardcore", 1)]
    [InlineData("1.1", 3, false, "normal", 1)]
    [InlineData("9.1", 3, true, "normal", 1)]
    [InlineData("9.1", 1, false, "normal", 1)]
    public void A_level_starts_at_the_resume_point_only_when_it_applies(string savedLevel, int savedStage, bool savedPlus, string mode, int start)
    {
        // The save and the mode are set before the scene loads, because the start stage is already
        // read right after the load, with no frame run.
        StageScene.Load(() =>
        {
            GM.setMode(mode);
            Resources.Load<SavedData>(SavedData.CurrentPath)!.slotFields.stageData =
                new StageData { levelName = savedLevel, stageNumber = savedStage, isPlus = savedPlus };
        });
        Assert.Equal(start, StageScene.Flow.startStage);
        Assert.Equal(start, GM.Current!.stageId);
        Assert.Equal(GM.States.play, GM.state);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(-180f)]
    public void The_stage_card_reads_upright_on_a_camera_rolled_upside_down(float roll)
    {
        var host = StageScene.Load();
        StageScene.Give([]);
        host.RunFrame();
        var camera = Camera.Main!;
        camera.Transform.EulerAngles = new Vector3(0f, 0f, roll);

        StageScene.Flow.InstantiateStageNumber(4);

        // Stage 1's card is still showing and hangs on the same camera, so the new card is the
        // last child of that name.
        var card = camera.Transform.Children.Last(c => c.GameObject.Name == "StageNumber");
        // Upright on screen: turned exactly as the camera, so that the view's roll does not show on it.
        float relative = Utils.NormalizedRotation(card.EulerAngles.Z - camera.Transform.EulerAngles.Z);
        // Angles wrap at 360, so a tiny negative difference reads as nearly 360 and has to pass as
        // well.
        Assert.True(relative < 0.01f || relative > 359.99f, $"the card is turned {relative} degrees on screen");
        Assert.Equal(Utils.NormalizedRotation(roll), Utils.NormalizedRotation(card.EulerAngles.Z), 0.01f);
        Assert.Equal(new Vector3(0f, 0f, 1f), card.LocalPosition);
        Assert.Equal("4", card.FindChild("Number")!.GameObject.GetComponent<TextRenderer>()!.Text);
    }
}
