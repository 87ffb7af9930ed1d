/*
 * Plays the tutorial of level 1.1 from start to end, by touch and with a pad. TutorialRun brings a
 * new hero to the point where the spear can be thrown, works out aims that hit the totem's targets
 * and offers the throw lesson as one step. The tests build on that: three single throws, then a
 * throw split by the attack power, then the sensitivity step (touch only), the end message and the
 * start of the stage. Progress is read from target tags, open panels and the flags of SpawnSystem,
 * and the count of pooled enemies shows when the stage begins.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Tutorial;

/// <summary>Level 1.1 with a new hero, played through its tutorial by touch (the mouse) or with a pad.</summary>
sealed class TutorialRun
{
    /// <summary>
    /// AimAt computes the arc from these two, so they have to match the speed and fall of a spear
    /// thrown at full stretch, or the throws miss.
    /// </summary>
    const float Speed = 150f, Gravity = 10f;
    /// <summary>
    /// Long enough for full stretch, which the speed above assumes; a shorter hold would make the
    /// spear fall short.
    /// </summary>
    const int HoldFrames = 45;

    public HeadlessHost Host { get; }
    public bool Pad { get; }
    public SpawnSystem Ss => SpawnSystem.SS!;
    public Game.Kavel Spear => Utils.Kavel!.GetComponent<Game.Kavel>()!;
    public GameObject Totem => Ss.trikavelTotem!;

    public TutorialRun(bool pad)
    {
        Pad = pad;
        // Loads no level yet: the hero has to be a new one before Level_1.1 comes up.
        Host = GameFixture.Start(tutorial: true);
        Host.LoadScene("Level_1.1");
        if (pad)
        {
            // The pad is attached and chosen before the first frame, so the tutorial begins with
            // the pad's lessons and not those for touch.
            Host.Input.AttachPad();
            ControllerManager.Instance!.setPad(true);
        }
        Host.RunFrame();
        // A throw is possible only after the opening animation, so each test can throw as soon as
        // the constructor returns.
        Assert.True(Host.RunUntil(() => !Spear.levelStartAnimation && Spear.canRelease, 600));
        GM.setState("play");
    }

    public GameObject Target(int i) => Totem.Transform.Find("TotemFollower/Target" + i)!.GameObject;

    /// <summary>
    /// The tag is what marks a target as the one to hit next, so it is read here in place of any
    /// look or colour.
    /// </summary>
    public bool Lit(int i) => Target(i).Tag == "TutorialTarget";

    public GameObject? Panel(string name) => Ss.tutorial!.FindChild(name)?.GameObject;

    /// <summary>
    /// A panel that does not exist counts as closed, so a false result does not prove that the name
    /// is right.
    /// </summary>
    public bool Open(string name) => Panel(name) is { ActiveSelf: true };

    /// <summary>The flatter full-speed aim whose arc passes through (dx, dy).</summary>
    static float AimAt(float dx, float dy)
    {
        // With t as the tangent of the angle, the arc through the point gives k*t*t - dx*t + (dy +
        // k) = 0, and the minus sign picks the flatter root. For dx = 100 and dy = 0, k is 2.22, t
        // is 0.0222 and the aim about 1.27 degrees.
        float k = Gravity * dx * dx / (2f * Speed * Speed);
        // Negative when the point is out of reach, and the root is then NaN. dx has to be above 0
        // too: at 0 the next step divides zero by zero.
        float disc = dx * dx - 4f * k * (dy + k);
        float t = (dx - MathF.Sqrt(disc)) / (2f * k);
        return MathF.Atan(t) * 180f / MathF.PI;
    }

    /// <summary>
    /// Throws at full stretch at target <paramref name="i"/>, with the mouse or the pad's first button; with
    /// <paramref name="split"/> the attack power is fired a little into the flight ("a", or the pad's Action3).
    /// Returns once the spear has flown.
    /// </summary>
    public void ThrowAt(int i, bool split = false)
    {
        var at = Target(i).Transform.Position;
        if (Pad) Host.Input.PressPad(PadControl.Action1);
        else Host.Input.Touch(0, 640f, 360f);
        for (int f = 0; f < HoldFrames; f++)
        {
            // Worked out again in each frame, since the start point may move while the spear is
            // being stretched.
            float aim = AimAt(at.X - Spear.StartPointX, at.Y - Spear.StartPointY);
            // All three angles get the same value in each frame, so the aim is already at rest
            // when the spear is let go.
            Spear.angleInHandDesired = Spear.angleInHandLast = Spear.angleInHand = Utils.NormalizedRotation(aim);
            Host.RunFrame();
        }
        if (Pad) Host.Input.ReleasePad(PadControl.Action1);
        else Host.Input.Lift(0);
        // The power splits a spear in flight, so the key may come only after the release has taken
        // effect.
        Host.RunFrames(8);
        if (split)
        {
            if (Pad) Host.Input.HoldPad(PadControl.Action3, 2);
            else Host.Input.Hold(Key.A, 2);
        }
        Host.RunSeconds(3f);
    }

    /// <summary>Through the throw lesson: each lit target in turn.</summary>
    public void ThrowLesson()
    {
        // Target 1 lights up some time after the start, so the lesson waits for it; after that
        // each hit has to pass the light on to the next target alone.
        Assert.True(Host.RunUntil(() => Lit(1), 600));
        Assert.False(Lit(2) || Lit(3));
        ThrowAt(1);
        Assert.Equal((false, true, false), (Lit(1), Lit(2), Lit(3)));
        ThrowAt(2);
        Assert.Equal((false, false, true), (Lit(1), Lit(2), Lit(3)));
        ThrowAt(3);
        Assert.True(Ss.trikavelPhase);
    }

    public int PooledEnemies => NewSpawnManager.NSM!.pooledEnemies.Count;
}

public class TutorialTests
{
    [Fact]
    public void With_touch_a_new_hero_learns_the_throw_the_three_spears_and_the_sensitivity_then_plays_the_stage()
    {
        var run = new TutorialRun(pad: false);
        Assert.True(GM.Current!.tutorial);
        Assert.True(run.Open("Aim + Shooting"));
        Assert.True(run.Ss.tutorialTouch!.GameObject.ActiveSelf);
        // The totem has risen, the aiming finger shows, and no enemy waits in the wings.
        run.Host.RunSeconds(4.5f);
        Assert.True(run.Totem.ActiveSelf);
        Assert.True(run.Ss.tutorialTouch!.fingerRight!.ActiveSelf);
        // An empty pool shows that the stage's enemies are held back for as long as the tutorial
        // runs.
        Assert.Equal(0, run.PooledEnemies);

        run.ThrowLesson();
        Assert.True(run.Open("TrikavelNew"));
        Assert.False(run.Open("Aim + Shooting"));
        Assert.Equal((true, true, true), (run.Lit(1), run.Lit(2), run.Lit(3)));
        Assert.Equal(1.5f, run.Ss.hudObject!.Transform.LocalScale.X / run.Ss.hudObjectStartScale.X, 0.6f);

        // An ordinary throw at a lit target does not pass the lesson; three spears do.
        run.ThrowAt(2);
        Assert.False(run.Ss.endPanelShown);
        // Makes the attack power ready at once, so the split throw does not depend on how much of
        // a cooldown is left.
        run.Pm().ResetCooldown(0);
        run.ThrowAt(2, split: true);
        Assert.True(run.Ss.endPanelShown);
        Assert.True(GameFixture.Logged("Unlocked achievement: FIRST_POWER_USED"));
        // The enlarged display has to return to exactly the scale it had before the lesson.
        Assert.Equal(run.Ss.hudObjectStartScale, run.Ss.hudObject!.Transform.LocalScale);

        // The sensitivity step, its arrows and its "Next".
        Assert.True(run.Open("Sensitivity"));
        // Its arrows are the settings' own, in steps of 0.5.
        float before = ControllerManager.Instance!.GetSensitivityTouch();
        // Invoking the button runs the handler wired to it, so the wiring is checked along with
        // the step of 0.5.
        run.Ss.tutorial!.Find("Sensitivity/Text 2/Right")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(before + 0.5f, ControllerManager.Instance!.GetSensitivityTouch(), 3);
        Assert.Equal((before + 0.5f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
            run.Ss.tutorial!.Find("Sensitivity/Text 2/Option")!.GameObject.GetComponent<Text>()!.Text);
        Assert.True(run.Host.RunUntil(() => run.Open("SensitivityDone"), 600));
        run.Ss.tutorial!.Find("SensitivityDone/Next")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        run.Host.RunSeconds(1.2f);
        Assert.True(run.Open("End msg"));
        // Input is shut off when the end message opens and comes back about 3 seconds later, as
        // the check further down shows.
        Assert.True(run.Ss.inputDisabled);
        // The spears stuck in the targets went with the sinking totem.
        Assert.DoesNotContain(EngineObject.FindObjectsByType<BulletMovement>(), b => b.Transform.IsChildOf(run.Totem.Transform));

        // Skip: a tap from 3 seconds on ends it at once, and only once.
        run.Host.RunSeconds(3.2f);
        Assert.False(run.Ss.inputDisabled);
        Assert.True(run.Open("Press space"));
        Assert.Equal(0, run.PooledEnemies);
        run.Host.Input.Tap(0, 640f, 360f);
        run.Host.RunFrames(2);
        Assert.False(GM.Current!.tutorial);
        Assert.False(run.Ss.tutorialRunning);
        int pooled = run.PooledEnemies;
        Assert.True(pooled > 0);
        // Kept to compare after the wait: if the message's own end also ran after the skip, the
        // pool would be filled again with other enemies.
        var first = NewSpawnManager.NSM!.pooledEnemies[0].enemy;
        run.Host.RunSeconds(4f);
        Assert.Same(first, NewSpawnManager.NSM!.pooledEnemies[0].enemy);
        Assert.False(run.Totem.ActiveSelf);
        Assert.False(run.Open("End msg"));
        Assert.False(run.Open("Sensitivity"));
        // The slot's own powers are back in their slots, and the power taught counts as learned.
        Assert.Equal("Multiplikation", run.Pm().GetPowerup(0)!.name);
        Assert.True(run.Pm().getAllSlotFields().powers.Single(p => p.powerName == "Multiplikation").isLearned);
    }

    [Fact]
    public void The_sensitivity_step_answers_the_arrow_keys_and_Enter()
    {
        var run = new TutorialRun(pad: false);
        run.ThrowLesson();
        // The split throw alone passes the lesson; the ordinary throw tried in the test above is
        // not a needed step.
        run.ThrowAt(2, split: true);
        Assert.True(run.Host.RunUntil(() => run.Open("SensitivityDone"), 600));
        float before = ControllerManager.Instance!.GetSensitivityTouch();
        // Held for a single frame, so it counts as one step of 0.5.
        run.Host.Input.Hold(Key.RightArrow, 1);
        run.Host.RunFrames(3);
        Assert.Equal(before + 0.5f, ControllerManager.Instance!.GetSensitivityTouch(), 3);
        run.Host.Input.Hold(Key.Enter, 1);
        run.Host.RunSeconds(1.2f);
        Assert.True(run.Open("End msg"));
    }

    [Fact]
    public void The_end_messages_skip_waits_while_the_pause_menu_is_open()
    {
        var run = new TutorialRun(pad: false);
        run.ThrowLesson();
        run.ThrowAt(2, split: true);
        Assert.True(run.Host.RunUntil(() => run.Open("SensitivityDone"), 600));
        run.Ss.tutorial!.Find("SensitivityDone/Next")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        // Passes the 3 seconds without input, so from here a key would skip the message if the
        // game were not paused.
        run.Host.RunSeconds(4.5f);
        Assert.False(run.Ss.inputDisabled);

        var pause = GameObject.Find("EndMenu")!.Transform.FindChild("Pause")!.GameObject.GetComponent<Pause>()!;
        pause.OnPauseEnter();
        // This press falls into the pause and must have no effect then or later; only the new
        // press after resuming ends the tutorial.
        run.Host.Input.Hold(Key.Space, 1);
        run.Host.RunFrames(3);
        Assert.True(run.Ss.tutorialRunning);
        Assert.Equal(0f, Time.TimeScale);
        pause.OnClickResume();
        run.Host.RunFrames(2);
        run.Host.Input.Hold(Key.Space, 1);
        run.Host.RunFrames(3);
        Assert.False(run.Ss.tutorialRunning);
    }

    [Fact]
    public void The_sensitivity_rows_value_is_written_when_the_tutorial_starts_and_as_stored_then_when_the_row_shows()
    {
        var run = new TutorialRun(pad: false);
        var row = run.Ss.tutorial!.Find("Sensitivity/Text 2/Option")!.GameObject.GetComponent<Text>()!;
        // The row is still hidden here, so its text can only have been written at the start and
        // not when it was shown.
        Assert.False(row.GameObject.ActiveInHierarchy);
        Assert.Equal(Menu.CurrentSensitivity("Y").ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), row.Text);
        // Makes sure the value stored below differs from the first one; otherwise the last check
        // would prove nothing.
        Assert.NotEqual("3.5", row.Text);

        // Written straight to the store, past the arrows, so the row can show it only by reading
        // the setting again.
        Prefs.SetFloat("mobileSensitivityY", 3.5f);
        run.ThrowLesson();
        run.ThrowAt(2, split: true);
        Assert.True(run.Host.RunUntil(() => row.GameObject.ActiveInHierarchy, 600));
        Assert.Equal("3.5", row.Text);
    }

    [Fact]
    public void With_a_pad_the_lessons_fade_in_and_the_end_comes_five_seconds_after_the_end_message()
    {
        var run = new TutorialRun(pad: true);
        var pad = run.Ss.tutorialGamePad!;
        Assert.False(run.Open("Aim + Shooting"));
        Assert.False(run.Ss.tutorialTouch!.GameObject.ActiveSelf);
        run.Host.RunSeconds(1.5f);
        Assert.True(pad.m_ThrowKavelBackground!.GameObject.ActiveSelf);
        // Background, step 1 text and image, divider, step 2: 0.4 s each with three pauses of 0.6 s.
        Assert.Equal((1f, 0f), (pad.m_ThrowKavelBackground!.Alpha, pad.m_ThrowStep2Image!.Alpha));
        // This brings the time to 5 seconds, by when the whole fade-in is over.
        run.Host.RunSeconds(3.5f);
        Assert.Equal(1f, pad.m_ThrowStep2Image!.Alpha);

        run.ThrowLesson();
        // The throw lesson cleared the game's tutorial flag 1.5 seconds after the second target.
        Assert.False(GM.Current!.tutorial);
        Assert.False(pad.m_ThrowKavelBackground!.GameObject.ActiveSelf);
        Assert.True(pad.m_TrikavelBackground!.GameObject.ActiveSelf);
        // The tutorial flag is already off, yet nothing is pooled: with a pad the flag alone does
        // not say that the stage may start.
        Assert.Equal(0, run.PooledEnemies);

        run.ThrowAt(1, split: true);
        Assert.True(run.Ss.endPanelShown);
        Assert.False(run.Open("Sensitivity"));
        run.Host.RunSeconds(1.5f);
        Assert.True(run.Open("End msg"));
        // The pad gets no prompt for skipping; its end message runs out by itself.
        Assert.False(run.Open("Press space"));
        Assert.Equal(0, run.PooledEnemies);
        // Together with the 1.5 seconds above this makes 6 after the throw, enough for the message
        // to open and its five seconds to pass.
        run.Host.RunSeconds(4.5f);
        Assert.True(run.PooledEnemies > 0);
        Assert.False(run.Ss.tutorialRunning);
        Assert.False(pad.m_TrikavelBackground!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_reload_during_the_pads_three_spear_lesson_pools_nothing_and_the_tutorial_goes_on()
    {
        var run = new TutorialRun(pad: true);
        run.ThrowLesson();
        // This is what makes the case special: the reload finds the flag off although the lesson
        // is still going on, and must not take that for a finished tutorial.
        Assert.False(GM.Current!.tutorial);
        HUD.Instance!.OnClickRevenge();
        run.Host.RunFrames(3);
        Assert.Equal(0, run.PooledEnemies);
        Assert.True(run.Ss.trikavelPhase);
        Assert.True(run.Totem.ActiveSelf);

        // The reload plays the opening animation again, so the test has to wait and set the play
        // state just as the constructor does.
        Assert.True(run.Host.RunUntil(() => !run.Spear.levelStartAnimation && run.Spear.canRelease, 600));
        GM.setState("play");
        run.ThrowAt(3, split: true);
        Assert.True(run.Ss.endPanelShown);
        run.Host.RunSeconds(6.5f);
        Assert.True(run.PooledEnemies > 0);
    }

    [Fact]
    public void A_hero_who_has_done_the_tutorial_starts_the_stage_at_once_and_a_level_without_the_totem_never_teaches_it()
    {
        var host = GameFixture.Start("Level_1.1");
        host.RunFrame();
        Assert.False(GM.Current!.tutorial);
        Assert.True(NewSpawnManager.NSM!.pooledEnemies.Count > 0);
        // The totem may be missing or just inactive; either is right for a hero who has done the
        // tutorial.
        Assert.False(SpawnSystem.SS!.trikavelTotem != null && SpawnSystem.SS!.trikavelTotem!.ActiveSelf);

        host = GameFixture.Start("Level_1.2", tutorial: true);
        host.RunFrame();
        Assert.False(GM.Current!.tutorial && SpawnSystem.SS!.tutorialRunning);
        Assert.True(SpawnSystem.TutorialCompleted());
    }

    [Theory]
    [InlineData("Line 1.5", 1.5f)]
    [InlineData("Title 0.5", 0.5f)]
    [InlineData("Text 2", 2f)]
    [InlineData("Line", 0f)]
    [InlineData("Line x", 0f)]
    [InlineData("Line 1.5 more", 1.5f)]
    public void A_panel_childs_delay_is_the_number_after_its_first_blank(string name, float delay) =>
        Assert.Equal(delay, SpawnSystem.ChildDelay(name));
}

static class TutorialRunExtensions
{
    /// <summary>
    /// The argument is ignored and there is one current PM, so after a reload this gives whichever
    /// PM is current then; it only lets a test write run.Pm().
    /// </summary>
    public static PM Pm(this TutorialRun _) => PM.Instance!;
}
