/*
 * Tests what happens between a death and the replay: when the retry panel appears, when it accepts
 * input, which stage is replayed and which scores survive. ScreenFixture.Die sets the death state,
 * the HUD then shows the panel and later sets revengeEnabled, and a key release or OnClickRevenge
 * reloads the scene. GM and HUD live through that reload while the hero is made anew, so scores
 * can be compared on the same GM. Input before the arming, or while the game is paused, must
 * change nothing.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Screens;

public class RetryTests
{
    /// <summary>Level 1.1 in play for a few seconds, with enemies out.</summary>
    static HeadlessHost Playing(string mode = "normal", int stage = 1)
    {
        var host = GameFixture.Start("Level_1.1");
        // Mode and stage are set right after the start, so the seconds that follow are already
        // played with them.
        GM.setMode(mode);
        GM.Current!.setStageId(stage);
        host.RunSeconds(4f);
        Assert.Equal(GM.States.play, GM.state);
        return host;
    }

    /// <summary>
    /// One full stretch and release with the keyboard. Press and release each get a frame of their
    /// own, because the retry answers to the release and both have to be seen.
    /// </summary>
    static void ReleaseStretch(HeadlessHost host)
    {
        host.Input.Press(Key.Space);
        host.RunFrame();
        host.Input.Release(Key.Space);
        host.RunFrame();
    }

    [Fact]
    public void The_retry_panel_shows_after_a_death_and_a_release_once_armed_replays_the_stage_as_before()
    {
        var host = Playing();
        int pooledBefore = ScreenFixture.Pooled(1);
        var gm = GM.Current!;
        // Sets 500 banked points, 240 points of the running stage and a raised multiplier. The
        // retry must keep the 500 and put the others back to 0 and 1.
        gm.levelScore = 500;
        gm.changeStageScore(240);
        gm.increaseMultiplikator(0.3f);
        var hud = HUD.Instance!;
        var hero = Utils.Player;

        ScreenFixture.Die();
        host.RunFrame();
        // The panel comes with a delay: hidden one frame after the death, visible 0.15 s later,
        // and armed only after about another 0.4 s. The early release in between guards against a
        // retry by a key still held from play.
        Assert.False(ScreenFixture.RetryPanel!.ActiveSelf);
        host.RunSeconds(0.15f);
        Assert.True(ScreenFixture.RetryPanel!.ActiveSelf);
        ReleaseStretch(host); // too early: not yet armed
        Assert.Equal(GM.States.death, GM.state);
        host.RunSeconds(0.4f);
        Assert.True(hud.revengeEnabled);

        ReleaseStretch(host);
        host.RunFrame();
        Assert.Equal(GM.States.play, GM.state);
        Assert.True(hero == null, "the hero goes with the reload and a new one is made");
        Assert.NotNull(Utils.Player);
        Assert.Same(hud, HUD.Instance);
        Assert.False(ScreenFixture.RetryPanel!.ActiveSelf);
        Assert.Equal((1, 500, 0, 1f), (gm.stageId, gm.levelScore, gm.stageScore, gm.getMultiplikator()));
        // A retry's reload goes without the objectives card; the stage's enemies come again.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ScreenFixture.Loading.objectivePause);
        // The pool is compared with its size before the death, so enemies left over from the first
        // try or missing from the second would show.
        Assert.Equal(pooledBefore, ScreenFixture.Pooled(1));
        host.RunSeconds(4f);
        Assert.True(ScreenFixture.EnemiesOut() > 0);
    }

    [Fact]
    public void A_death_during_a_stage_move_still_offers_the_retry()
    {
        var host = Playing();
        // The death falls into a stage move, a state other than play, and must still lead to an
        // armed panel.
        GM.setState("moveStage");
        host.RunFrame();
        ScreenFixture.Die();
        host.RunSeconds(0.6f);
        Assert.True(ScreenFixture.RetryPanel!.ActiveSelf);
        Assert.True(HUD.Instance!.revengeEnabled);
    }

    /// <summary>
    /// A death on stage 3 replays stage 3 in normal mode. In hardcore it goes back to the last boss
    /// stage reached, and with none reached yet that is stage 1.
    /// </summary>
    [Theory]
    [InlineData("normal", 3, 3)]
    [InlineData("hardcore", 3, 1)]
    public void The_retry_replays_the_stage_of_the_death_in_normal_mode_and_the_boss_stage_reached_in_hardcore(string mode, int stage, int replayed)
    {
        var host = Playing(mode, stage);
        ScreenFixture.Die();
        host.RunSeconds(0.6f);
        HUD.Instance!.OnClickRevenge();
        host.RunFrame();
        Assert.Equal(replayed, GM.Current!.stageId);
    }

    [Fact]
    public void The_retry_input_is_ignored_while_paused()
    {
        var host = Playing();
        ScreenFixture.Die();
        host.RunSeconds(0.6f);
        ScreenFixture.Pause.OnPauseEnter();
        ReleaseStretch(host);
        // The panel was armed by then, so only the pause can have kept the release from starting a
        // retry.
        Assert.Equal(GM.States.death, GM.state);
    }

    [Fact]
    public void A_click_on_the_pause_menus_back_while_dead_only_resumes()
    {
        var host = Playing();
        ScreenFixture.Die();
        host.RunSeconds(0.6f);
        ScreenFixture.Pause.OnPauseEnter();
        host.RunFrame();
        // A click is itself a press and a release, the same gesture that starts a retry, so the
        // one that closes the menu must not be taken for both.
        ScreenFixture.Click(host, ScreenFixture.Pause.Transform.Find("Prompt_Back_Mobile/Back")!.GameObject);
        // Some extra frames, so that a retry started late by the same click would still be
        // noticed.
        host.RunFrames(3);
        Assert.False(GM.Current!.isPaused());
        Assert.Equal(GM.States.death, GM.state);
        Assert.False(GameFixture.Logged("Retry at stage"));
        // The next release retries.
        ReleaseStretch(host);
        Assert.True(GameFixture.Logged("Retry at stage"));
    }

    [Fact]
    public void A_hardcore_retry_drops_what_the_stages_it_replays_had_banked()
    {
        var host = GameFixture.Start();
        // The mode is stored before the level loads, so the level starts in hardcore.
        GameFixture.StoreHero(mode: "hardcore");
        Assert.True(host.LoadScene("Level_6.3"));
        host.RunFrame();
        var gm = GM.Current!;
        gm.setStageId(4);
        (gm.levelScore, gm.stageScore) = (0, 300);
        // Moving on banks the stage's points: stage 4 becomes 5 and its 300 go into the level
        // score. The next move adds 500, which makes 800 on stage 6.
        StageManager.Instance!.AfterMoveStage(bossStart: true);
        Assert.Equal((5, 300), (gm.stageId, gm.levelScore));
        // 6.3_6 banks 6.3_5 in both modes, but the boss stage reached stays 5.
        gm.stageScore = 500;
        StageManager.Instance.AfterMoveStage(bossStart: true);
        Assert.Equal((6, 800, 5), (gm.stageId, gm.levelScore, HUD.Instance!.BossStageReached));

        ScreenFixture.Die();
        host.RunSeconds(0.6f);
        HUD.Instance.OnClickRevenge();
        host.RunFrame();
        // The retry goes back to stage 5, so the 500 earned there are taken out again and 300
        // remain.
        Assert.Equal((5, 300), (GM.Current!.stageId, GM.Current.levelScore));
        GM.Current.stageScore = 500;
        StageManager.Instance.AfterMoveStage(bossStart: true);
        // Earning the 500 once more gives 800; had the retry kept them, the sum would be 1300.
        Assert.Equal(800, GM.Current.levelScore);
    }
}
