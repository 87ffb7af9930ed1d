/*
 * Tests the pause menu of a level: the ways to open it, what stops while it is open, its buttons,
 * and the cases in which it must stay shut. Most tests start from Playing, open the menu by input
 * or by OnPauseEnter, and compare Pause.currentState with Time.TimeScale and GM's paused flag,
 * which have to change together. With time at 0 the host must be run unscaled if seconds are to
 * pass. A reload replaces the scene, so the menu is looked up again afterwards.
 */
using Kavel.Engine;

namespace Kavel.Game.Tests.Screens;

public class PauseTests
{
    static HeadlessHost Playing()
    {
        var host = GameFixture.Start("Level_1.1");
        host.RunSeconds(2f);
        return host;
    }

    /// <summary>
    /// Opens the menu by one named route. Each route also lets go of its input or gives the focus
    /// back, so that nothing is still held when the test goes on. An unknown name does nothing and
    /// fails at the caller's check for the main state.
    /// </summary>
    static void Open(HeadlessHost host, string how)
    {
        switch (how)
        {
            case "Escape":
                ScreenFixture.Press(host, Key.Escape);
                break;
            case "Command":
                // The pad must be attached before its button can be pressed, and it stays attached
                // for the rest of the test.
                host.Input.AttachPad();
                host.Input.PressPad(PadControl.Command);
                host.RunFrame();
                host.Input.ReleasePad(PadControl.Command);
                host.RunFrame();
                break;
            case "HUD button":
                ScreenFixture.Click(host, HUD.Instance!.Transform.Find("PlayerBar/PauseTouch")!.GameObject);
                break;
            case "focus":
                // Losing the focus is what opens the menu; getting it back must not close it
                // again.
                host.Input.SetFocus(false);
                host.RunFrame();
                host.Input.SetFocus(true);
                host.RunFrame();
                break;
        }
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Command")]
    [InlineData("HUD button")]
    [InlineData("focus")]
    public void Each_way_in_stops_time_and_Escape_resumes_with_nothing_changed(string how)
    {
        var host = Playing();
        var spear = Utils.Kavel!.GetComponent<Game.Kavel>()!;
        // Kept from before the pause, to show at the end that the stage did not move.
        int stage = GM.Current!.stageId;
        Open(host, how);
        var pause = ScreenFixture.Pause;
        Assert.Equal(Pause.State.Main, pause.currentState);
        Assert.Equal((0f, true), (Time.TimeScale, GM.Current!.isPaused()));
        Assert.True(pause.pausePanel!.ActiveSelf);
        // The HUD's pause button is locked while the menu is open and has to be released on
        // resume.
        Assert.False(HUD.Instance!.Transform.Find("PlayerBar/PauseTouch")!.GameObject.GetComponent<Button>()!.Interactable);
        Assert.False(spear.stretchStarted, "the click on the pause button starts no stretch");
        // A second of unscaled time, as the game clock stands still; the menu must not close by
        // itself.
        host.RunSeconds(1f, scaled: false);
        Assert.Equal(Pause.State.Main, pause.currentState);

        ScreenFixture.Press(host, Key.Escape);
        Assert.Equal(Pause.State.UnPaused, pause.currentState);
        Assert.Equal((1f, false), (Time.TimeScale, GM.Current!.isPaused()));
        // The pointer is left as the player had it: free and visible for aiming with the mouse.
        Assert.Equal((true, CursorLockMode.None), (Cursor.Visible, Cursor.LockState));
        Assert.False(pause.pausePanel.ActiveSelf);
        Assert.True(HUD.Instance!.Transform.Find("PlayerBar/PauseTouch")!.GameObject.GetComponent<Button>()!.Interactable);
        Assert.Equal((stage, GM.States.play), (GM.Current!.stageId, GM.state));
    }

    [Fact]
    public void With_a_pad_the_resume_button_shows_and_is_selected_and_the_menu_wraps()
    {
        var host = GameFixture.Start("Level_1.1");
        // Set before the menu opens, because the resume button and the first selection are
        // expected as soon as OnPauseEnter returns.
        ControllerManager.Instance!.setPad(true);
        host.RunSeconds(1f);
        var pause = ScreenFixture.Pause;
        pause.OnPauseEnter();
        Assert.True(pause.resume!.GameObject.ActiveSelf);
        Assert.Same(pause.resume.GameObject, pause.eventSystem!.CurrentSelectedGameObject);
        // A step of 1 goes from resume to reload and a step of -1 goes back. The selection is read
        // from the event system, which is where the pad's confirm button takes it from.
        pause.MenuPadDecision(1);
        Assert.Same(pause.reload!.GameObject, pause.eventSystem.CurrentSelectedGameObject);
        pause.MenuPadDecision(-1);
        Assert.Same(pause.resume.GameObject, pause.eventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void The_reload_is_greyed_out_during_a_stage_move_and_reads_by_mode()
    {
        var host = Playing();
        var pause = ScreenFixture.Pause;
        Assert.Equal("RESTART STAGE", pause.reload!.Transform.FindChild("Text")!.GameObject.GetComponent<TextGraphic>()!.Text);
        // The state is set before each opening, and the menu is closed and opened again in
        // between, so each check reads the button as a fresh opening leaves it.
        GM.setState("moveStage");
        pause.OnPauseEnter();
        Assert.False(pause.reload.Interactable);
        pause.OnClickResume();
        GM.setState("play");
        pause.OnPauseEnter();
        Assert.True(pause.reload.Interactable);
    }

    /// <summary>
    /// Both rows expect one death. Reloading alive records one with the cause "suicide"; reloading
    /// after a death must leave the recorded "Wurst" as the only entry.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    public void A_reload_from_the_menu_counts_one_death_and_none_more_after_a_death(bool diedFirst, int deaths)
    {
        var host = Playing();
        if (diedFirst)
        {
            ScreenFixture.Die();
            host.RunFrame();
        }
        var pause = ScreenFixture.Pause;
        pause.OnPauseEnter();
        pause.OnClickReload();
        host.RunFrame();
        Assert.Equal(deaths, AM.Instance!.Deaths());
        Assert.Equal(diedFirst ? "Wurst" : "suicide", AM.Instance.deathData[0].causeName);
        // One frame after the click the level is already in play at full speed, so this reload
        // shows no objectives card. The menu is fetched anew because the reload made a new one.
        Assert.Equal((1f, GM.States.play, Pause.State.UnPaused), (Time.TimeScale, GM.state, ScreenFixture.Pause.currentState));
    }

    [Fact]
    public void Neither_keys_nor_focus_open_the_menu_over_the_end_screen()
    {
        var host = Playing();
        var end = ScreenFixture.EndMenu;
        // Switching the component on is enough to stand for an open end screen; no level has to be
        // finished for it.
        end.Enabled = true;
        host.RunFrame();
        ScreenFixture.Press(host, Key.Escape);
        host.Input.SetFocus(false);
        host.RunFrame();
        Assert.Equal(Pause.State.UnPaused, ScreenFixture.Pause.currentState);
    }

    [Fact]
    public void On_a_boss_stage_pausing_and_resuming_logs_no_error()
    {
        var host = GameFixture.Start();
        // Requested before the scene loads, since the level picks its first stage while starting.
        DirectLevelStart.RequestedStage = PinguinVikingKing.BossStage;
        Assert.True(host.LoadScene("Level_1.2"));
        host.RunSeconds(3f);
        // Makes sure the test is in the case it is about: on a boss stage the pause button is
        // driven by an animator, which pausing and resuming also touch.
        Assert.True(HUD.Instance!.Transform.Find("PlayerBar/PauseTouch")!.GameObject.GetComponent<Animator>()!.Enabled, "the boss bar moved the pause button");
        // Drops what the start of the level logged, so that the check below sees only the pausing.
        Log.ClearEntries();
        // The second round opens the menu from a state that a resume has left behind.
        for (int i = 0; i < 2; i++)
        {
            ScreenFixture.Press(host, Key.Escape);
            Assert.Equal(Pause.State.Main, ScreenFixture.Pause.currentState);
            ScreenFixture.Press(host, Key.Escape);
            Assert.Equal(Pause.State.UnPaused, ScreenFixture.Pause.currentState);
        }
        // Warnings count as well as errors, and the messages are selected so that a failure shows
        // their text.
        Assert.Empty(Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        host.RunSeconds(0.5f);
        // After both rounds the button must still have the size the boss bar gives it, 0.8, and
        // not be back at full size.
        Assert.Equal(0.8f, HUD.Instance!.Transform.Find("PlayerBar/PauseTouch")!.LocalScale.X, 3);
    }
}
