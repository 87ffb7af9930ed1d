/*
 * Checks the in-game display in a headless run of level 1.2: score cells, popups, multiplier
 * label, miss window and achievement queue. Level starts the game without enemy spawns and hands
 * back the host, the HUD and the spear, so points and misses come only from the calls a test
 * makes. Tests start the HUD's routines themselves, advance time through the host, and read the
 * result from the scene tree, from GM's score or from recorded sounds. Several tests sample a
 * popup at fixed times on its first showing and demand the same values when the kept object is
 * shown again, so reuse must reset its text, place, scale and alpha.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Interface;

public class HUDTests
{
    /// <summary>
    /// Spawns are switched off after the scene is loaded but before its first frame, so no enemy
    /// can appear and change the score. The HUD and the spear are read only after that frame.
    /// </summary>
    static (HeadlessHost host, HUD hud, Kavel spear) Level()
    {
        var host = GameFixture.Start("Level_1.2");
        Enemies.EnemyFixture.NoSpawns();
        host.RunFrame();
        var hud = HUD.Instance!;
        Assert.NotNull(hud);
        var spear = Utils.Kavel!.GetComponent<Kavel>()!;
        return (host, hud, spear);
    }

    /// <summary>
    /// Counts only the entries of type "miss", so light lost for another reason does not disturb
    /// the tests of the miss window.
    /// </summary>
    static int NoLightPenalties() => AM.Instance!.noTolvaData.Count(n => n.type == "miss");

    /// <summary>
    /// Joins the cells from score0, the leading digit, to score6, the units, so that a swapped or
    /// unpadded cell shows up in the text.
    /// </summary>
    static string Cells(HUD hud) =>
        string.Concat(new[] { hud.score0, hud.score1, hud.score2, hud.score3, hud.score4, hud.score5, hud.score6 }.Select(c => c!.Text));

    /// <summary>
    /// Counts starts only; other kinds of record for the same sound are left out, so one playing
    /// counts once.
    /// </summary>
    static int Played(string sound) =>
        AudioSystem.Recorder.For(AudioEvents.SfxPrefix + sound).Count(r => r.Kind == AudioRecordKind.Start);

    /// <summary>
    /// The last two rows lie above what seven digits can hold and must stop at 9999999 instead of
    /// wrapping or losing the leading digit.
    /// </summary>
    [Theory]
    [InlineData(0, "0000000")]
    [InlineData(42, "0000042")]
    [InlineData(9_999_999, "9999999")]
    [InlineData(10_000_000, "9999999")]
    [InlineData(123_456_789, "9999999")]
    public void The_seven_cells_show_the_stage_and_level_score_zero_padded_and_at_most_seven_nines(int total, string shown)
    {
        var (host, hud, _) = Level();
        // The total is split over level and stage score to prove that the display adds them.
        // Subtracting the half keeps odd totals exact: 9,999,999 becomes 4,999,999 and 5,000,000.
        GM.Instance.changeLevelScore(total / 2);
        GM.Instance.changeStageScore(total - total / 2);
        host.RunFrame();
        Assert.Equal(shown, Cells(hud));
        Assert.Equal(shown, hud.getCurrentScore());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_recording_switches_hide_the_popup_texts_while_the_points_still_count(bool scoreActive, bool hudActive)
    {
        var (host, hud, _) = Level();
        var record = Camera.Main!.GetComponent<Record>()!;
        Assert.True(record.scoreActive && record.hudActive, "on from the first frame");
        (record.scoreActive, record.hudActive) = (scoreActive, hudActive);
        // The first round uses the switches of the test row, the second has both turned on. The
        // second round gets the spares used in the first, so a text left disabled there would be
        // caught.
        for (int round = 0; round < 2; round++)
        {
            hud.ShowEnemyScore(Vector3.Zero, 25f, "");
            hud.ShowMissHit(Vector3.Zero);
            // This shows a card without booking points, unlike ShowAchievementStart; the total at
            // the end depends on it.
            hud.StartRoutine(hud.ShowAchievement("Longshot", "+100"));
            hud.StartRoutine(hud.ShowHeadshot("x 3 HEADSHOT"));
            host.RunFrame();
            var score = hud.Transform.FindChild("ScoreContainer")!.Children[0].GameObject.GetComponent<TextGraphic>()!;
            var card = hud.Transform.FindChild("AchievementContainer")!.Children[0];
            var headshot = hud.Transform.FindChild("HeadshotContainer")!.Children[0];
            Assert.Equal(scoreActive, score.Enabled);
            Assert.Equal(hudActive, card.FindChild("Name")!.GameObject.GetComponent<TextGraphic>()!.Enabled);
            Assert.Equal(hudActive, card.FindChild("Points")!.GameObject.GetComponent<TextGraphic>()!.Enabled);
            Assert.Equal(hudActive, headshot.FindChild("Name")!.GameObject.GetComponent<TextGraphic>()!.Enabled);
            // The spares come back for the next round: a switch turned back on shows them again.
            host.RunSeconds(4.5f);
            (record.scoreActive, record.hudActive) = (true, true);
            (scoreActive, hudActive) = (true, true);
        }
        // Two rounds of 25 at the base multiplier. A hidden popup has still been counted.
        Assert.Equal(50, GM.Instance.getStageScore());
    }

    [Fact]
    public void Points_are_the_base_score_times_the_multiplier_truncated_while_the_popup_rounds()
    {
        var (host, hud, _) = Level();
        GM.Instance.increaseMultiplikator(0.1f);
        var at = new Vector3(120f, -40f, 0f);
        hud.ShowEnemyScore(at, 25f, "");
        // 25 x 1.1 is 27.5: the score drops the fraction and books 27, while the popup rounds and
        // reads 28.
        Assert.Equal(27, GM.Instance.getStageScore());
        var popup = Assert.Single(hud.Transform.FindChild("ScoreContainer")!.Children);
        Assert.Equal("28", popup.GameObject.GetComponent<TextGraphic>()!.Text);
        Assert.Equal(at.X, popup.Position.X, 2);
        Assert.Equal(at.Y + 45f, popup.Position.Y, 2);
        // An empty label text must not create a multiplier popup.
        Assert.Empty(hud.Transform.FindChild("MultiContainer")!.Children);

        host.RunSeconds(1.85f);
        // Its time is up: out of view, out of the container, kept for the next kill.
        Assert.False(popup.GameObject.activeInHierarchy);
        Assert.Empty(hud.Transform.FindChild("ScoreContainer")!.Children);
    }

    /// <summary>
    /// Advances the game first and reads afterwards, so calls in a row add up: 0.35 and then 0.5
    /// samples the popup at 0.85 s. The position is taken relative to the parent, and the tuple
    /// compares by value and without tolerance, so a reused popup has to match exactly.
    /// </summary>
    static (string text, Vector3 local, Vector3 scale, float alpha, Quaternion rotation) PopupAfter(HeadlessHost host, Transform popup, float seconds)
    {
        host.RunSeconds(seconds);
        var label = popup.GameObject.GetComponent<TextGraphic>()!;
        return (label.Text, popup.Position - popup.Parent!.Position, popup.LocalScale, label.Color.A, popup.LocalRotation);
    }

    [Fact]
    public void A_kept_popup_shows_the_next_kills_points_and_label_as_a_new_one_does()
    {
        var (host, hud, _) = Level();
        var scores = hud.Transform.FindChild("ScoreContainer")!;
        var labels = hud.Transform.FindChild("MultiContainer")!;
        var at = new Vector3(120f, -40f, 0f);
        GM.Instance.increaseMultiplikator(0.1f);
        hud.ShowEnemyScore(at, 25f, "+10%");
        var first = Assert.Single(scores.Children);
        var firstLabel = Assert.Single(labels.Children);
        // The tuple's parts run from left to right, which gives samples at 0.35 s and 0.85 s after
        // the kill. The label below is read at the later moment, as its call adds no time.
        var fresh = (PopupAfter(host, first, 0.35f), PopupAfter(host, first, 0.5f));
        var freshLabel = PopupAfter(host, firstLabel, 0f);
        // Waits until both popups have gone back; a kill before that would take another copy and
        // the checks for the same object would fail.
        host.RunSeconds(1.9f);

        // Three more kills, each after the last one's popups are gone: the same two objects every time.
        for (int kill = 2; kill <= 4; kill++)
        {
            hud.ShowEnemyScore(at, 25f, "+10%");
            var popup = Assert.Single(scores.Children);
            var label = Assert.Single(labels.Children);
            Assert.Same(first, popup);
            Assert.Same(firstLabel, label);
            Assert.True(popup.GameObject.activeInHierarchy);
            Assert.Equal(Vector3.Zero, popup.LocalScale); // grows in from nothing, as a new one
            Assert.Equal(fresh, (PopupAfter(host, popup, 0.35f), PopupAfter(host, popup, 0.5f)));
            Assert.Equal(freshLabel, PopupAfter(host, label, 0f));
            host.RunSeconds(1.9f);
        }
        Assert.Equal(27 * 4, GM.Instance.getStageScore()); // 25 x 1.1 truncated, four times

        // Two at once: the kept one and a new copy; both are kept afterwards.
        hud.ShowEnemyScore(at, 25f, "");
        hud.ShowEnemyScore(at + new Vector3(200f, 0f, 0f), 10f, "");
        Assert.Equal(2, scores.ChildCount);
        // 27.5 is shown as 28 and 10 x 1.1 as 11, in the order of the kills, so the second popup
        // did not overwrite the first.
        Assert.Equal(new[] { "28", "11" }, scores.Children.Select(c => c.GameObject.GetComponent<TextGraphic>()!.Text));
        host.RunSeconds(1.9f);
        Assert.Empty(scores.Children);
    }

    [Fact]
    public void A_multiplier_step_adds_nothing_and_shows_only_its_label()
    {
        var (host, hud, _) = Level();
        // Zero points with a label is the call for a multiplier step: the score popup is skipped,
        // not shown as 0.
        hud.ShowEnemyScore(Vector3.Zero, 0f, "+10%");
        host.RunFrame();
        Assert.Equal(0, GM.Instance.getStageScore());
        Assert.Empty(hud.Transform.FindChild("ScoreContainer")!.Children);
        var label = Assert.Single(hud.Transform.FindChild("MultiContainer")!.Children);
        Assert.Equal("+10%", label.GameObject.GetComponent<TextGraphic>()!.Text);
    }

    /// <summary>
    /// The steps are added to a base of 1. A gain of 0.05 is too small to show: the label stays at
    /// +0% and the animator in HudMultiEnd, the state it also rests in at the start.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "+10%", "HudMultiStart")]
    [InlineData(0.5f, "+50%", "HudMultiGrow")]
    [InlineData(0.05f, "+0%", "HudMultiEnd")]
    public void The_multiplier_label_reads_the_gain_in_percent(float steps, string label, string animation)
    {
        var (_, hud, _) = Level();
        // The base value shows from the start.
        Assert.Equal("+0%", hud.multi!.Text);
        Assert.True(hud.multi.Transform.LocalScale.X > 0.5f);
        Assert.True(hud.multiAnimator!.IsInState("HudMultiEnd"));
        GM.Instance.increaseMultiplikator(steps);
        hud.MultiplikatorUpdate(false, false);
        Assert.Equal(label, hud.multi.Text);
        Assert.True(hud.multiAnimator.IsInState(animation));
    }

    [Fact]
    public void A_reset_shows_the_base_value_and_plays_the_sound_of_1_0_unless_silenced()
    {
        var (_, hud, _) = Level();
        // Neither the start of the level nor the update at 1.3 below may play the sound of 1.0, so
        // the single start counted at the end belongs to the reset.
        Assert.Equal(0, Played("multiplikator 1.0"));
        GM.Instance.increaseMultiplikator(0.3f);
        hud.MultiplikatorUpdate(false, true);
        GM.Instance.setMultiplikator(1);
        hud.MultiplikatorUpdate(true, false);
        Assert.Equal("+0%", hud.multi!.Text);
        Assert.Equal(1, Played("multiplikator 1.0"));
    }

    /// <summary>
    /// The name has one decimal, so the float error in 2.0000002 must vanish, and values above two
    /// share the sound of 2.0.
    /// </summary>
    [Theory]
    [InlineData(1f, "multiplikator 1.0")]
    [InlineData(1.3f, "multiplikator 1.3")]
    [InlineData(2.0000002f, "multiplikator 2.0")]
    [InlineData(3.3f, "multiplikator 2.0")]
    public void The_multiplier_sound_names_the_multiplier_up_to_two(float m, string sound) =>
        Assert.Equal(sound, HUD.MultiplierSoundName(m));

    [Fact]
    public void Ten_steps_of_a_tenth_reach_two_and_sound_as_two()
    {
        var (_, hud, _) = Level();
        for (int i = 0; i < 10; i++) GM.Instance.increaseMultiplikator(0.1f);
        // Guards the premise: 0.1 has no exact binary form, and ten additions miss 2 by a little.
        // Were the sum exact, the test would no longer prove that label and sound round it.
        Assert.NotEqual(2f, GM.Instance.getMultiplikator());
        hud.MultiplikatorUpdate(false, false);
        Assert.Equal("+100%", hud.multi!.Text);
        Assert.Equal(1, Played("multiplikator 2.0"));
    }

    /// <summary>
    /// The window runs from the latest miss, not from the first. The misses fall at 0, 1.9 and 3.8
    /// s; the third is far from the first, yet it counts as number three because neither gap
    /// reaches two seconds.
    /// </summary>
    [Fact]
    public void Three_misses_within_the_window_cost_the_penalty_at_the_third_and_only_once()
    {
        var (host, hud, spear) = Level();
        for (int i = 0; i < 3; i++)
        {
            hud.StartRoutine(hud.ShowMiss());
            Assert.True(hud.missPanel!.ActiveSelf);
            if (i < 2) host.RunSeconds(1.9f);
        }
        Assert.Equal(1, NoLightPenalties());
        Assert.True(spear.noTolva);
        Assert.Equal(1, AudioSystem.Recorder.For(AudioEvents.VoicePrefix + "nein").Count(r => r.Kind == AudioRecordKind.Start));
        // Misses four and five still raise the counter, but the penalty belongs to the third and
        // is not booked again while the window is open.
        hud.StartRoutine(hud.ShowMiss());
        hud.StartRoutine(hud.ShowMiss());
        Assert.Equal(5, hud.misses);
        Assert.Equal(1, NoLightPenalties());
        // Just over two seconds without a miss closes the window: the count returns to zero and
        // the panel is hidden.
        host.RunSeconds(2.05f);
        Assert.Equal(0, hud.misses);
        Assert.False(hud.missPanel!.ActiveSelf);
    }

    [Fact]
    public void A_miss_more_than_the_window_after_the_one_before_opens_a_new_window()
    {
        var (host, hud, spear) = Level();
        hud.StartRoutine(hud.ShowMiss());
        host.RunSeconds(1.9f);
        hud.StartRoutine(hud.ShowMiss());
        // The gap of 2.1 s ends the window that held two misses. The next one therefore counts as
        // the first of a new window, and no penalty falls due although it is the third overall.
        host.RunSeconds(2.1f);
        hud.StartRoutine(hud.ShowMiss());
        Assert.Equal(1, hud.misses);
        Assert.Equal(0, NoLightPenalties());
    }

    [Fact]
    public void A_stage_change_right_after_play_closes_the_window_and_lifts_the_penalty()
    {
        var (host, hud, spear) = Level();
        // Three misses with no time between them are enough for the penalty, so the stage change
        // below meets an open window and a spear without its light.
        for (int i = 0; i < 3; i++) hud.StartRoutine(hud.ShowMiss());
        Assert.True(spear.noTolva);
        GM.setState("moveStage");
        host.RunFrame();
        // No time has passed for the window to run out by itself, so the count can be zero only
        // because the new state closed it.
        Assert.Equal(0, hud.misses);
        Assert.False(hud.missPanel!.ActiveSelf);
        Assert.False(spear.noTolva);
    }

    [Fact]
    public void A_kept_miss_label_wobbles_and_sinks_where_the_next_miss_struck_as_a_new_one_does()
    {
        var (host, hud, _) = Level();
        // Spares hang under the HUD with the same name prefix, so the search takes only the active
        // one. Assert.Single also fails if a miss shows two labels.
        Transform Shown() => Assert.Single(hud.Transform.Children, c => c.GameObject.Name.StartsWith("MissScore", StringComparison.Ordinal) && c.GameObject.activeInHierarchy);
        (Vector3, Vector3, float) After(Transform label, float seconds)
        {
            host.RunSeconds(seconds);
            return (label.Position - hud.Transform.Position, label.LocalScale, label.GameObject.GetComponent<TextGraphic>()!.Color.A);
        }
        hud.ShowMissHit(new Vector3(100f, 50f, 0f));
        var first = Shown();
        // The samples fall at 0.35 s and 0.95 s after the miss; with the further second below, the
        // label must be hidden by 1.95 s.
        var fresh = (After(first, 0.35f), After(first, 0.6f));
        host.RunSeconds(1f);
        Assert.False(first.GameObject.activeInHierarchy);

        // The same spot as before, so that the samples can be compared value by value. A start
        // position or alpha left from the first showing would differ.
        hud.ShowMissHit(new Vector3(100f, 50f, 0f));
        Assert.Same(first, Shown());
        Assert.Equal(fresh, (After(first, 0.35f), After(first, 0.6f)));
    }

    [Fact]
    public void A_death_right_after_play_destroys_the_popups_and_closes_the_window()
    {
        var (host, hud, _) = Level();
        hud.ShowEnemyScore(Vector3.Zero, 100f, "+10%");
        hud.ShowMissHit(Vector3.Zero);
        hud.StartRoutine(hud.ShowMiss());
        GM.setState("death");
        host.RunFrame();
        // The three shown and the spares made with the HUD all go.
        Assert.True(hud.elementsToDestroy.Count >= 3);
        // The list still holds the references, so the comparison relies on the engine's equality,
        // by which a destroyed object equals null.
        Assert.All(hud.elementsToDestroy, popup => Assert.True(popup == null));
        Assert.Equal(0, hud.misses);
    }

    [Fact]
    public void Achievements_earned_together_show_one_after_the_other_and_book_their_points_when_shown()
    {
        var (host, hud, _) = Level();
        hud.StartRoutine(hud.ShowAchievementStart("Fast Kill", "50", 50f, 0));
        hud.StartRoutine(hud.ShowAchievementStart("Longshot", "75", 75f, 0));
        // Only the first achievement has been booked. The second waits in line and brings its 75
        // points when its card appears.
        Assert.Equal(50, GM.Instance.getStageScore());
        var container = hud.Transform.FindChild("AchievementContainer")!;
        Assert.Single(container.Children);
        Assert.Equal(1, Played("achievement"));

        float waited = 0f;
        // Steps frame by frame to measure when the second card sounds. The limit of 2 s ends the
        // loop if it never does, and the range check below then fails.
        while (Played("achievement") < 2 && waited < 2f)
        {
            host.RunFrame();
            waited += host.FrameStep;
        }
        // The second card follows about 0.9 to 1.0 s after the first. The extra thousandth absorbs
        // the rounding error of the summed frame steps.
        Assert.InRange(waited, 0.9f - 1e-3f, 1.0f + 1e-3f);
        Assert.Equal(125, GM.Instance.getStageScore());
        // The first card is still on view when the second comes, so the container holds both.
        Assert.Equal(2, container.Children.Count);
    }

    [Fact]
    public void A_kept_achievement_card_shows_the_next_achievement_as_a_new_one_does()
    {
        var (host, hud, _) = Level();
        var container = hud.Transform.FindChild("AchievementContainer")!;
        // Samples both texts of a card at 0.05, 0.5 and 1.0 s, since the waits add up. The queries
        // are lazy, but spreading them into the list runs them here and in order, so both parts
        // are read before the next wait. The boxed tuples compare by value.
        List<object> Card(Transform card) => [.. new[] { 0.05f, 0.45f, 0.5f }.SelectMany(t =>
        {
            host.RunSeconds(t);
            return new[] { "Name", "Points" }.Select(part =>
            {
                var p = card.FindChild(part)!;
                var text = p.GameObject.GetComponent<TextGraphic>()!;
                return (object)(text.Text, p.LocalPosition, p.LocalScale, text.Color.A, p.GameObject.ActiveSelf);
            });
        })];

        hud.StartRoutine(hud.ShowAchievementStart("Fast Kill", "50", 50f, 0));
        var first = Assert.Single(container.Children);
        var fresh = Card(first);
        // One second has passed in Card, so the card is 4.5 s old here and must have left the
        // container.
        host.RunSeconds(3.5f);
        Assert.Empty(container.Children);

        for (int time = 2; time <= 3; time++)
        {
            hud.StartRoutine(hud.ShowAchievementStart("Fast Kill", "50", 50f, 0));
            var card = Assert.Single(container.Children);
            Assert.Same(first, card);
            Assert.Equal(fresh, Card(card));
            host.RunSeconds(3.5f);
            Assert.Empty(container.Children);
        }
        Assert.Equal(150, GM.Instance.getStageScore());
    }

    /// <summary>
    /// 24.5 gives 25, where rounding halves to even would give 24. A small negative value keeps its
    /// sign and reads -0.
    /// </summary>
    [Theory]
    [InlineData(24.5f, "25")]
    [InlineData(-24.5f, "-25")]
    [InlineData(0.3f, "0")]
    [InlineData(-0.3f, "-0")]
    public void Points_show_rounded_to_whole_with_halves_away_from_zero(float points, string shown)
    {
        Assert.Equal(shown, HUD.RoundedPoints(points));
        Assert.Equal(shown, HUD.RoundedPoints(points)); // the kept text
    }

    [Fact]
    public void A_card_names_its_achievement_in_the_language_of_its_moment()
    {
        var (host, hud, _) = Level();
        var container = hud.Transform.FindChild("AchievementContainer")!;
        // The newest card is the last child. Running 3.5 s afterwards clears the queue, so the
        // next achievement is shown at once and is not read from an older card.
        string Shown(string achievement)
        {
            hud.StartRoutine(hud.ShowAchievementStart(achievement, "50", 50f, 0));
            string text = container.Children[^1].FindChild("Name")!.GetComponent<TextGraphic>()!.Text;
            host.RunSeconds(3.5f);
            return text;
        }

        Assert.Equal("Fast Kill", Shown("Fast Kill"));
        Assert.Equal("3x Headshot Combo", Shown("3x Headshot Combo"));
        S_Locals.Instance!.SetLanguageID(1);
        Assert.Equal("Blitzkill", Shown("Fast Kill"));
        // The count in front is kept as it is and only the rest of the name is translated.
        Assert.Equal("3x " + S_Locals.Localize("cmb_headshotCombo"), Shown("3x Headshot Combo"));
        S_Locals.Instance.SetLanguageID(0);
        // Switching back proves that a text kept from the other language is not shown again.
        Assert.Equal("Fast Kill", Shown("Fast Kill"));
    }

    [Fact]
    public void An_achievement_of_a_hero_that_has_died_since_is_dropped_with_its_points()
    {
        var (host, hud, _) = Level();
        hud.StartRoutine(hud.ShowAchievementStart("Fast Kill", "50", 50f, 0));
        hud.StartRoutine(hud.ShowAchievementStart("Longshot", "75", 75f, 0));
        // The second achievement was handed in with a death count of 0 and is still waiting. Once
        // the count has risen it no longer matches, so the card, its sound and its 75 points are
        // dropped.
        AM.Instance!.IncreaseDeathCount("test");
        host.RunSeconds(1.5f);
        Assert.Equal(50, GM.Instance.getStageScore());
        Assert.Equal(1, Played("achievement"));

        // In the moveStage state an achievement handed in with 1 is not booked either, and the
        // score stays at 50.
        GM.setState("moveStage");
        hud.StartRoutine(hud.ShowAchievementStart("NDE", "10", 10f, 1));
        host.RunSeconds(1.5f);
        Assert.Equal(50, GM.Instance.getStageScore());
    }

    [Fact]
    public void The_first_level_HUD_is_kept_through_a_reload_and_the_reloaded_copy_goes()
    {
        var (host, hud, _) = Level();
        // Leaves a mark on this HUD: a count of 1 after the reload shows that its state was kept
        // and not merely rebuilt.
        hud.StartRoutine(hud.ShowMiss());
        SceneManager.LoadScene("Level_1.2");
        host.RunFrames(2);
        Assert.Same(hud, HUD.Instance);
        Assert.Single(EngineObject.FindObjectsByType<HUD>());
        Assert.Equal(1, hud.misses);
    }

    [Fact]
    public void A_headshot_popup_shows_its_text_and_goes_after_four_seconds()
    {
        var (host, hud, _) = Level();
        hud.StartRoutine(hud.ShowHeadshot("x 3 HEADSHOT"));
        var popup = Assert.Single(hud.Transform.FindChild("HeadshotContainer")!.Children);
        Assert.Equal("x 3 HEADSHOT", popup.FindChild("Name")!.GameObject.GetComponent<TextGraphic>()!.Text);
        var name = popup.FindChild("Name")!;
        var text = name.GameObject.GetComponent<TextGraphic>()!;
        host.RunSeconds(1f);
        // Taken one second after the popup appeared, to be compared with the reused card at the
        // same age.
        var fresh = (name.LocalPosition, name.LocalScale, text.Color.A);
        // Brings the popup's age to 4.05 s, just past its four seconds.
        host.RunSeconds(3.05f);
        Assert.False(popup.GameObject.activeInHierarchy);
        Assert.Empty(hud.Transform.FindChild("HeadshotContainer")!.Children);

        // The next combo shows on the kept card, as on a new one.
        hud.StartRoutine(hud.ShowHeadshot("x 4 HEADSHOT"));
        Assert.Same(popup, Assert.Single(hud.Transform.FindChild("HeadshotContainer")!.Children));
        Assert.Equal("x 4 HEADSHOT", text.Text);
        // A reused card has to start from zero scale again; otherwise the name would stand at full
        // size before it grows.
        Assert.Equal(Vector3.Zero, name.LocalScale);
        host.RunSeconds(1f);
        Assert.Equal(fresh, (name.LocalPosition, name.LocalScale, text.Color.A));
    }
}
