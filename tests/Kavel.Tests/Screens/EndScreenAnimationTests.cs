/*
 * Plays the end-of-level screen in a headless host and checks what it shows and which sounds it
 * starts. A test opens the menu through EndScreen, then either lets time run until ButtonsEnabled
 * is set or presses a key or pad button to skip. Skipping hides endBackground and shows
 * newEndBackground, so tests that skip look for their objects in the copy. Objects are found by
 * their path in the scene and sounds by their recorded event path, so renaming either breaks the
 * checks.
 */
using Kavel.Engine;
using Kavel.Game.Tests.EndLevel;

namespace Kavel.Game.Tests.Screens;

public class EndScreenAnimationTests
{
    /// <summary>
    /// Counts only records of the Start kind, so a sound begun twice gives 2 and its other records
    /// add nothing.
    /// </summary>
    static int Starts(string path) => AudioSystem.Recorder.For(path).Count(r => r.Kind == AudioRecordKind.Start);
    static int Sound(string name) => Starts(AudioEvents.SfxPrefix + name);
    static int Voice(string name) => Starts(AudioEvents.VoicePrefix + name);

    /// <summary>
    /// Score and hits must be set before Open, which works out the results from them. The medal
    /// count is replaced afterwards, so a test can pick it without playing for it. The score of
    /// 4321 is what the digit checks read as 0004321.
    /// </summary>
    static (EndScreen end, EndMenu menu) Opened(int medals)
    {
        var end = new EndScreen();
        end.Gm.levelScore = 4321;
        for (int i = 0; i < 4; i++) end.Hit();
        var menu = end.Open();
        // The medals are counted and saved by now; the presentation reads the field.
        menu.objectivesCompleted = medals;
        return (end, menu);
    }

    /// <summary>
    /// The goals shown are the completed ones and the first one missed: with 1 medal, goal 1
    /// succeeds and goal 2 fails. With 3 medals nothing fails, and the row All comes last instead.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "1", "2" }, "sehr gut")]
    [InlineData(2, new[] { "1", "2", "3" }, "fantastich")]
    [InlineData(3, new[] { "1", "2", "3", "All" }, "uber")]
    public void The_goals_come_one_by_one_and_only_the_last_medal_stays(int medals, string[] goals, string voice)
    {
        var (end, menu) = Opened(medals);
        Assert.True(end.Host.RunUntil(() => menu.ButtonsEnabled, 60 * 30));
        // States and sounds are read only after two more seconds, so one that started late or
        // twice would be caught as well.
        end.Host.RunSeconds(2f);

        var t = menu.endBackground!.Transform;
        var shown = new[] { "1", "2", "3", "All" }.Where(g => t.Find("Objectives/" + g)!.GameObject.ActiveSelf);
        Assert.Equal(goals, shown);
        for (int n = 1; n <= 3; n++)
        {
            var medal = t.Find("Medals/" + n)!.GameObject;
            // A medal may be put away by shrinking as well as by being switched off, so an active
            // one counts as standing only above half its size.
            bool stands = medal.ActiveSelf && medal.Transform.LocalScale.X > 0.5f;
            Assert.Equal(n == medals, stands);
        }
        string expected = medals == 3 ? "EndscreenObjectiveAllCompleted" : "EndscreenObjectiveFailed";
        // goals[^1] is the last row shown: the missed goal, or All when each goal was met.
        Assert.Equal(expected, t.Find("Objectives/" + goals[^1])!.GameObject.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal(1, Voice(voice));
        Assert.Equal(medals, Sound("objective completed"));
        Assert.Equal(medals == 3 ? 0 : 1, Sound("objective failed"));
        Assert.True(t.Find("Opinions/" + medals)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_digits_roll_then_stop_from_the_right_and_the_buttons_come_once_the_leftmost_stops()
    {
        var (end, menu) = Opened(1);
        end.Host.RunSeconds(1.5f);
        // Ordered from left to right: n0 is the highest digit and n6 the units, so joining the
        // texts gives the score with leading zeros.
        var digits = (EndScreenPoints[])[menu.n0!, menu.n1!, menu.n2!, menu.n3!, menu.n4!, menu.n5!, menu.n6!];
        Assert.All(digits, d => Assert.True(d.isCounting));
        // unSkippable comes between the two ends of the roll: the units have stopped, the leftmost
        // digit still turns and the buttons are still off. From here on a key no longer skips.
        Assert.True(end.Host.RunUntil(() => menu.unSkippable, 60 * 30));
        Assert.False(digits[6].isCounting);
        Assert.True(digits[0].isCounting);
        Assert.False(menu.ButtonsEnabled);
        Assert.True(end.Host.RunUntil(() => menu.ButtonsEnabled, 60));
        Assert.Equal("0004321", string.Concat(digits.Select(d => d.pointText!.Text)));
        // Too late to skip now.
        ScreenFixture.Press(end.Host, Key.Space);
        Assert.False(menu.skipped);
    }

    [Fact]
    public void A_key_during_the_rows_skips_to_the_final_layout_silently_with_the_buttons()
    {
        var (end, menu) = Opened(2);
        end.Host.RunSeconds(2f);
        ScreenFixture.Press(end.Host, Key.Space);
        Assert.True(menu.skipped);
        Assert.True(GameFixture.Logged("SKIP"));
        // The running layout is hidden and a finished copy takes its place, so everything below is
        // looked up in the copy.
        Assert.False(menu.endBackground!.ActiveSelf);
        var copy = menu.newEndBackground!;
        Assert.True(copy.ActiveInHierarchy);
        var t = copy.Transform;
        Assert.True(t.FindChild("RestartButton")!.GameObject.ActiveSelf && t.FindChild("MapButton")!.GameObject.ActiveSelf);
        Assert.Equal("0004321", string.Concat(Enumerable.Range(0, 7).Select(i => t.Find("Points/n" + i)!.GameObject.GetComponent<TextGraphic>()!.Text)));
        Assert.All(EndMenu.StatRows, row => Assert.True(t.Find("Stats/" + row + "/Value")!.GameObject.ActiveInHierarchy));
        Assert.True(t.Find("Medals/2")!.GameObject.ActiveSelf);
        Assert.False(t.Find("Medals/1")!.GameObject.ActiveSelf);
        Assert.Equal("EndscreenObjectiveFailedOpen", t.Find("Objectives/3")!.GameObject.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(t.FindChild("Highscore")!.GameObject.ActiveSelf);

        // The count taken right after the skip must not change over the next twelve seconds:
        // sounds that the cancelled presentation still had ahead, such as the voice for two
        // medals, must not play.
        int sounds = AudioSystem.Recorder.Count(AudioRecordKind.Start);
        end.Host.RunSeconds(12f);
        Assert.Equal(sounds, AudioSystem.Recorder.Count(AudioRecordKind.Start));
        Assert.Equal(0, Voice("fantastich"));
        // Exactly one entry, so the single key press did not trigger the skip on several frames.
        Assert.Single(Log.Entries, e => e.Message == "SKIP");
    }

    [Fact]
    public void The_style_row_counts_up_over_the_achievements()
    {
        var end = new EndScreen();
        end.Gm.levelScore = 1000;
        end.Hit();
        end.Am.obtainedAchievements.Add(new ObtainedAchievement { name = "Longshot", multipliedPoints = 100f });
        end.Am.obtainedAchievements.Add(new ObtainedAchievement { name = "Quickshot", multipliedPoints = 150f });
        var menu = end.Open();
        Assert.True(end.Host.RunUntil(() => menu.ButtonsEnabled, 60 * 30));
        // One sound for each of the two achievements, as their names are shown in turn.
        Assert.Equal(2, Sound("show achievement name"));
        var style = menu.stats!.Transform.Find("StyleRatio")!;
        // The counting copy lies in the row beside its value: it ends on the ratio the value shows.
        var texts = style.GetComponentsInChildren<TextGraphic>().Select(x => x.Text).ToList();
        // Two texts must match: the value itself and the counting copy, which has to finish on the
        // same ratio.
        Assert.Equal(2, texts.Count(x => x == menu.styleRatio));
    }

    [Theory]
    [InlineData("1.1", "Map")]
    [InlineData("6.3", "Story")]
    public void The_map_button_goes_to_the_world_map_or_after_the_last_level_to_the_story(string level, string scene)
    {
        var end = new EndScreen(level);
        var menu = end.Open();
        // Skips the presentation so that the copy's map button can be clicked at once.
        ScreenFixture.Press(end.Host, Key.Space);
        var map = menu.newEndBackground!.Transform.FindChild("MapButton")!.GameObject;
        ScreenFixture.Click(end.Host, map);
        end.Host.RunSeconds(0.3f);
        // The menu is disabled soon after the click, before the scene is checked, so it no longer
        // reacts while the change is under way.
        Assert.False(menu.Enabled);
        end.Host.RunSeconds(1f);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void With_a_pad_the_map_button_is_selected_and_left_or_right_toggles_to_restart()
    {
        var (end, menu) = Opened(1);
        ControllerManager.Instance!.setPad(true);
        end.Host.Input.AttachPad();
        end.Host.RunFrame();
        // Press and release each get a frame of their own, so the menu sees the button go down and
        // come up again as separate changes.
        end.Host.Input.PressPad(PadControl.Action1);
        end.Host.RunFrame();
        end.Host.Input.ReleasePad(PadControl.Action1);
        end.Host.RunFrame();
        Assert.True(menu.skipped, "a pad button skips too");
        // The selection comes with a short delay after the skip: nothing is selected at first, and
        // a quarter of a second later the map button is.
        Assert.Null(menu.eventSystem!.CurrentSelectedGameObject);
        end.Host.RunSeconds(0.25f);
        Assert.Same(menu.mapButton!.GameObject, menu.eventSystem.CurrentSelectedGameObject);
        end.Host.Input.PressPad(PadControl.DPadLeft);
        end.Host.RunFrame();
        end.Host.Input.ReleasePad(PadControl.DPadLeft);
        end.Host.RunFrame();
        Assert.Same(menu.restartButton!.GameObject, menu.eventSystem.CurrentSelectedGameObject);
    }
}
