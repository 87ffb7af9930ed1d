/*
 * Checks the world map's rules: the level strip, unlocking and its prompts, the records and
 * progress panels, the reading of stored slots, and touch and pad control. Most tests shape a
 * slot, open the map through MapFixture, let game time pass and then compare the map's selection,
 * the slot and the scene's objects. Some call MapManager directly to reach a rule without input,
 * while others send clicks, touches or pad presses through the host. The stored-slot tests load no
 * map; they write a slot to text and parse it again.
 */
using Kavel.Engine;
using State = Kavel.Game.MapManager.State;

namespace Kavel.Game.Tests.Map;

/// <summary>
/// Covers the row of level icons: where they stand, which are visible, how long a slide takes and
/// which steps or presses are refused.
/// </summary>
public class MapStripTests
{
    /// <summary>
    /// Counts every recorded start of the sound so far, so expected numbers add up over a test: the
    /// second refusal gives 2, not 1.
    /// </summary>
    static int Sounds(string name) => AudioSystem.Recorder.For(AudioEvents.SfxPrefix + name).Count(r => r.Kind == AudioRecordKind.Start);

    [Fact]
    public void The_strip_is_laid_out_around_the_selected_level_and_shows_five_icons()
    {
        var m = MapFixture.Open(s =>
        {
            // An empty first locked level means that nothing is locked.
            s.lastSelectedLevel = "3.2";
            s.firstLockedLevel = "";
        });
        m.Seconds(0.1f);
        // The selected icon stands in the middle with its neighbours 180 away. 6.3 is seven steps
        // on, and 1140 is 180 for the first step plus 160 on average for the other six.
        float x0 = m.Middle.X;
        Assert.Equal(x0 - 180f, m.Icon("3.1").Transform.Position.X, 2);
        Assert.Equal(x0 + 180f, m.Icon("4.1").Transform.Position.X, 2);
        Assert.Equal(x0 + 1140f, m.Icon("6.3").Transform.Position.X, 2);
        var visible = Utils.levels.Where(l => m.Icon(l).iconSkeleton!.Skeleton.A > 0.5f).ToArray();
        Assert.Equal(["2.2", "3.1", "3.2", "4.1", "4.2"], visible);
        // The map picture is moved as well, to the X of the marker named after the selected level.
        var target = m.Map.Transform.Find("MapPositions/3.2")!.Position;
        Assert.Equal(target.X, m.Map.Transform.FindChild("Map")!.Position.X, 2);
    }

    /// <summary>
    /// The root of 10000 is 100, and 100 / 60 gives 1.6667 seconds. The root of 440 is about 20.98,
    /// which gives 0.3496, and a distance of zero still takes 0.35, so that is the shortest slide.
    /// </summary>
    [Theory]
    [InlineData(10000f, 1.6667f)]
    [InlineData(440f, 0.35f)]
    [InlineData(0f, 0.35f)]
    public void A_slide_takes_the_root_of_its_distance_over_sixty(float distance, float seconds) =>
        Assert.Equal(seconds, MapManager.SlideTime(distance), 3);

    [Fact]
    public void Stepping_stops_at_the_first_locked_level_and_at_the_ends()
    {
        var m = MapFixture.Open(s =>
        {
            s.lastSelectedLevel = "1.1";
            s.firstLockedLevel = "2.1";
        });
        // There is no level before 1.1, so the step only plays the refusal sound.
        m.Map.ChangeLevelOnMap(-1);
        Assert.Equal(1, Sounds("level unavailable"));
        m.Map.ChangeLevelOnMap(1);
        m.Seconds(1f);
        Assert.Equal("1.2", m.Map.selectedLevel);
        // The next level, 2.1, is the first locked one, so the step is refused and the slot keeps
        // 1.2 as its last selection.
        m.Map.ChangeLevelOnMap(1);
        Assert.Equal(2, Sounds("level unavailable"));
        Assert.Equal("1.2", m.Slot.lastSelectedLevel);
    }

    [Fact]
    public void Every_level_open_lets_every_icon_be_pressed_and_shows_the_late_decorations()
    {
        var m = MapFixture.Open(s =>
        {
            s.lastSelectedLevel = "6.3";
            s.firstLockedLevel = "";
        });
        m.Seconds(1f);
        // An icon takes presses through its collider, so an enabled collider on each one means
        // every level can be picked.
        Assert.All(Utils.levels, l => Assert.True(m.Icon(l).GetComponent<Collider2D>()!.Enabled));
        m.Map.ChangeLevelOnMap(1);
        Assert.Equal(1, Sounds("level unavailable"));
        Assert.True(m.Map.Transform.Find("Map/4/VolcanoSmoke")!.GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void Pressing_an_icon_selects_its_level_and_the_focused_icon_ignores_presses()
    {
        var m = MapFixture.Open(s =>
        {
            s.lastSelectedLevel = "1.1";
            s.firstLockedLevel = "2.2";
        });
        m.Seconds(0.5f);
        // The click goes through the camera to the icon's place on screen. It skips over 1.2,
        // which shows that a press can jump more than one step.
        m.ClickWorld(m.Icon("2.1").Transform);
        m.Seconds(1f);
        Assert.Equal("2.1", m.Map.selectedLevel);
        Assert.True(m.Icon("2.1").isFocused);
        Assert.False(m.Icon("1.1").isFocused);
    }
}

/// <summary>
/// Covers what plays when the map opens with a level waiting in levelToUnlock: the shop tutorial
/// for 1.2, the review prompt for 2.1, and the return of input afterwards.
/// </summary>
public class MapUnlockTests
{
    [Fact]
    public void The_first_unlock_of_1_2_plays_the_shop_tutorial_and_gives_the_map_back()
    {
        var m = MapFixture.Open(s =>
        {
            s.shopTutorialCompleted = false;
            s.levelToUnlock = "1.2";
            s.firstLockedLevel = "1.2";
            s.levelsData.Add(new LevelData { name = "1.1", highscore = 1200, maxMedal = 1 });
        });
        // Input is off from the moment the map opens, so nothing can be selected while the unlock
        // plays.
        Assert.True(m.Map.inputDisabled);
        Assert.True(m.Host.RunUntil(() => m.Map.shopTutorialStarted, 600));
        // The progress has already moved on when the talk begins: 1.2 is open and selected, and
        // 2.1 is the new first locked level.
        Assert.Equal("2.1", m.Slot.firstLockedLevel);
        Assert.Equal("1.2", m.Map.selectedLevel);
        Assert.True(m.Host.RunUntil(() => m.Map.shopTutorialEnded, 60 * 60));
        Assert.Equal(1f, Time.TimeScale);

        // The end of the talk does not hand the map back by itself; this press closes the
        // tutorial, marks it completed and turns input on.
        m.Host.Input.Hold(Key.Space, 2);
        m.Host.RunFrames(4);
        Assert.True(m.Slot.shopTutorialCompleted);
        Assert.False(m.Map.inputDisabled);
        // Stored text carries ^ in place of quotation marks, so they are put back before the
        // search. This checks that the flag reached the store and not just the slot in memory.
        Assert.Contains("shopTutorialCompleted\":true", CloudStore.GetString("SaveJson1", "").Replace("^", "\""));
    }

    [Fact]
    public void Holding_a_finger_runs_the_talk_ten_times_faster()
    {
        var m = MapFixture.Open(s =>
        {
            s.shopTutorialCompleted = false;
            s.levelToUnlock = "1.2";
            s.firstLockedLevel = "1.2";
        });
        Assert.True(m.Host.RunUntil(() => m.Map.shopTutorialStarted, 600));
        // The speed-up lasts only while the finger is down: the time scale is 10 after the touch
        // and 1 again after the lift, each given two frames to take effect.
        m.Host.Input.Touch(0, 200, 200);
        m.Host.RunFrames(2);
        Assert.Equal(10f, Time.TimeScale);
        m.Host.Input.Lift(0);
        m.Host.RunFrames(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_later_world_unlock_asks_for_a_review_and_goes_on_after_the_answer()
    {
        // The fixture marks the shop tutorial as completed, so this unlock leads to the review
        // prompt.
        var m = MapFixture.Open(s =>
        {
            s.levelToUnlock = "2.1";
            s.firstLockedLevel = "2.1";
            s.lastSelectedLevel = "1.2";
        });
        var rate = m.Canvas.FindChild("RatePopup")!;
        Assert.True(m.Host.RunUntil(() => rate.GameObject.ActiveSelf, 600));
        Assert.True(m.Map.inputDisabled);
        // Answers No by running the popup's own routine, without any pointer input; the click on
        // the button has its own test.
        rate.GetComponent<RatePopup>()!.StartRoutine(rate.GetComponent<RatePopup>()!.OnClickRateMobile(false));
        m.Seconds(0.3f);
        Assert.False(m.Map.inputDisabled);
        // A refusal must not store the review key, while the unlock itself still counts and moves
        // the first locked level from 2.1 to 2.2.
        Assert.False(Prefs.HasKey(RatePopup.ReviewPostedPref));
        Assert.Equal("2.2", m.Slot.firstLockedLevel);
    }

    [Fact]
    public void After_the_review_prompt_is_answered_with_a_click_the_map_takes_clicks_again()
    {
        var m = MapFixture.Open(s =>
        {
            s.levelToUnlock = "2.1";
            s.firstLockedLevel = "2.1";
            s.lastSelectedLevel = "1.2";
        });
        var rate = m.Canvas.FindChild("RatePopup")!;
        Assert.True(m.Host.RunUntil(() => rate.GameObject.ActiveSelf, 600));
        m.Seconds(0.5f);
        m.Click("RatePopup/RateMessage/No");
        m.Seconds(0.5f);
        Assert.False(rate.GameObject.ActiveSelf, "the prompt's dimmed backdrop is gone");
        Assert.False(m.Map.inputDisabled);
        // This click arrives only if nothing of the prompt still lies over the canvas. The
        // unlocked 2.1 is selected, so Start loads that level.
        m.Click("OptionPanel/Start/Start");
        Assert.True(m.Host.RunUntil(() => SceneManager.ActiveSceneName == "Level_2.1", 60 * 5), $"the Start click was not taken; in {SceneManager.ActiveSceneName}");
    }

    [Fact]
    public void Unlocking_a_level_that_has_a_record_keeps_the_first_locked_level()
    {
        // The record for 1.2 shows it was opened before, so unlocking it again must not pull the
        // first locked level back from 3.1 to 2.1.
        var m = MapFixture.Open(s =>
        {
            s.shopTutorialCompleted = true;
            s.levelToUnlock = "1.2";
            s.firstLockedLevel = "3.1";
            s.levelsData.Add(new LevelData { name = "1.2" });
        });
        // The return of input marks the end of the unlock, by which time levelToUnlock has been
        // cleared so that it does not play again.
        Assert.True(m.Host.RunUntil(() => !m.Map.inputDisabled, 600));
        Assert.Equal("3.1", m.Slot.firstLockedLevel);
        Assert.Equal("", m.Slot.levelToUnlock ?? "");
    }
}

/// <summary>
/// Covers the panels over the map and the slot values behind them: records, the resume point and
/// its warning, leaving the map, and the checks made when a stored slot is read.
/// </summary>
public class MapPanelTests
{
    [Fact]
    public void Records_show_the_best_medal_the_objectives_met_and_the_highscore()
    {
        var m = MapFixture.Open(s =>
        {
            s.lastSelectedLevel = "1.1";
            s.levelsData.Add(new LevelData { name = "1.1", highscore = 1234, maxMedal = 2 });
        });
        m.Seconds(0.5f);
        m.Map.OnClickRecords();
        var records = m.Canvas.FindChild("RecordsPanel")!;
        // With a best medal of 2, medal object 2 is shown and object 0 is not; the second
        // objective is ticked and the third is left open.
        Assert.True(records.Find("Medals/2")!.GameObject.ActiveSelf);
        Assert.False(records.Find("Medals/0")!.GameObject.ActiveSelf);
        Assert.True(records.Find("Objectives/2/Done")!.GameObject.ActiveSelf);
        Assert.False(records.Find("Objectives/3/Done")!.GameObject.ActiveSelf);
        // The digit objects count places from the right, starting at n0: in 1234 the thousands
        // digit 1 stands in n3. Places beyond the number show 0 and are not left blank.
        Assert.Equal("1", records.Find("Score/Points/n3")!.GetComponent<TextGraphic>()!.Text);
        Assert.Equal("0", records.Find("Score/Points/n9")!.GetComponent<TextGraphic>()!.Text);
    }

    [Fact]
    public void A_resume_point_offers_to_continue_on_its_level_and_warns_elsewhere()
    {
        // The resume point belongs to 2.1 at stage 3, so Continue is offered only while 2.1 is
        // selected.
        var m = MapFixture.Open(s =>
        {
            s.lastSelectedLevel = "2.1";
            s.firstLockedLevel = "2.2";
            s.stageData.levelName = "2.1";
            s.stageData.stageNumber = 3;
        });
        m.Seconds(0.5f);
        var cont = m.Canvas.Find("OptionPanel/Continue")!;
        Assert.True(cont.GameObject.ActiveSelf);
        Assert.EndsWith(" [3]", cont.Find("Continue/Text")!.GetComponent<TextGraphic>()!.Text);

        m.Map.PressedLevel("1.1");
        m.Seconds(1f);
        Assert.False(cont.GameObject.ActiveSelf);
        // Starting another level would lose the resume point, so Start opens the warning with the
        // cursor on No instead of loading the level.
        m.Map.OnClickStartButton(false);
        Assert.Equal(State.ProgressNo, m.Map.selectedType);
        Assert.True(m.Canvas.FindChild("Progress")!.GameObject.ActiveSelf);

        // Closing the warning returns the cursor to Start and leaves the stage number as it was.
        m.Map.OnClickProgressClose(true);
        Assert.Equal(State.Start, m.Map.selectedType);
        Assert.Equal(3, m.Slot.stageData.stageNumber);

        m.Map.OnClickStartButton(false);
        // Confirming gives up the resume point, setting the stage to 0, and then loads the
        // selected level.
        m.Map.OnClickStartLevel(true);
        Assert.Equal(0, m.Slot.stageData.stageNumber);
        Assert.True(m.Host.RunUntil(() => SceneManager.ActiveSceneName == "Level_1.1", 600));
    }

    /// <summary>
    /// Only {0} has a value to fill. A placeholder such as {1} or an unclosed brace would make
    /// string formatting throw, so such a template is shown unchanged.
    /// </summary>
    [Theory]
    [InlineData("Lose progress of level {0}?", "Lose progress of level 3?")]
    [InlineData("Fortschritt von {1} verlieren?", "Fortschritt von {1} verlieren?")]
    [InlineData("Broken {0", "Broken {0")]
    public void The_warning_fills_its_level_or_shows_as_written(string template, string shown) =>
        Assert.Equal(shown, MapManager.FormatLoseProgress(template, 3));

    [Fact]
    public void Back_on_the_map_leaves_for_the_title_menu()
    {
        var m = MapFixture.Open();
        m.Seconds(0.5f);
        m.Host.Input.Hold(Key.Escape, 1);
        m.Host.RunFrames(3);
        // The selection goes to None within these few frames, well before the menu scene has to be
        // loaded.
        Assert.Equal(State.None, m.Map.selectedType);
        Assert.True(m.Host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 600));
    }

    [Fact]
    public void Stored_names_and_indexes_that_mean_nothing_fall_back_with_a_warning()
    {
        GameFixture.Start();
        var record = new SlotFields();
        record.SlotReset(2);
        record.slot = 2;
        record.lastSelectedLevel = "9.9";
        record.lastSelectedPower = "Nothing";
        // A medal of 7 is brought down to 3, whereas stage 42 is dropped to 0, which means no
        // resume point.
        record.levelsData.Add(new LevelData { name = "1.1", maxMedal = 7 });
        record.stageData.levelName = "1.1";
        record.stageData.stageNumber = 42;
        string text = SaveGame.ToStoredText(new SavedDataSerialized(record));
        // Parsing still succeeds with bad values inside: each one is replaced on its own and the
        // rest of the slot is kept.
        Assert.True(SaveGame.TryParseStoredText(text.Replace('^', '"'), out var read, out var problem), problem);
        var fields = read.slotFields;
        Assert.Equal(("1.1", "Multiplikation", 3, 0), (fields.lastSelectedLevel, fields.lastSelectedPower, fields.levelsData[0].maxMedal, fields.stageData.stageNumber));
        Assert.True(GameFixture.Logged("stored lastSelectedLevel '9.9' is not valid", LogLevel.Warning), string.Join(" | ", Log.Entries.Select(e => e.Message)));
    }

    /// <summary>A stored slot run through its text, as the menu reads it.</summary>
    static SlotFields ReadBack(Action<SlotFields> shape)
    {
        GameFixture.Start();
        var record = new SlotFields();
        record.SlotReset(2);
        record.slot = 2;
        // Runs after the reset and the slot number, so a test can override any default before the
        // slot is written.
        shape(record);
        string text = SaveGame.ToStoredText(new SavedDataSerialized(record));
        Assert.True(SaveGame.TryParseStoredText(text.Replace('^', '"'), out var read, out var problem), problem);
        return read.slotFields;
    }

    /// <summary>
    /// Each row spoils one field and names its replacement. With 2.1 locked, a selection of 3.1
    /// falls back to 1.2, the last open level. With 1.1 finished, 1.2 is open, so a useless first
    /// locked level becomes 2.1; 1.1 itself is refused too, as the first level cannot be locked.
    /// </summary>
    [Theory]
    // A selected level past the first locked one would start that locked level from the map's Start.
    [InlineData("lastSelectedLevel", "3.1", "1.2")]
    [InlineData("lastSelectedLevelPlus", "6.3", "1.1")]
    // A first locked level that names no level would open all thirteen: the one after the furthest finished.
    [InlineData("firstLockedLevel", "7.7", "2.1")]
    [InlineData("firstLockedLevel", "1.1", "2.1")]
    [InlineData("firstLockedLevelPlus", "x", "1.2")]
    // A power above level 3 has no catalogue entry, so no cooldown.
    [InlineData("powerLevel", "5", "3")]
    [InlineData("moneyScore", "-50", "0")]
    [InlineData("moneyScore", "1000000000000000", "9999999999")]
    public void Stored_values_the_map_and_shop_act_on_are_checked_when_read(string field, string stored, string expected)
    {
        // This base is valid by itself, so a warning can come only from the field changed in the
        // switch. The Plus fields keep their reset values and have no finished level, which is why
        // their fallbacks are 1.2 and 1.1.
        var fields = ReadBack(r =>
        {
            (r.firstLockedLevel, r.lastSelectedLevel) = ("2.1", "1.1");
            r.levelsData.Add(new LevelData { name = "1.1" });
            switch (field)
            {
                case "lastSelectedLevel": r.lastSelectedLevel = stored; break;
                case "lastSelectedLevelPlus": r.lastSelectedLevelPlus = stored; break;
                case "firstLockedLevel": r.firstLockedLevel = stored; break;
                case "firstLockedLevelPlus": r.firstLockedLevelPlus = stored; break;
                case "powerLevel": r.powers[0].powerLevel = int.Parse(stored); break;
                // Money is parsed as long, because both the stored amount and the upper bound of
                // 9999999999 exceed an int.
                case "moneyScore": r.moneyScore = long.Parse(stored); break;
            }
        });
        string now = field switch
        {
            "lastSelectedLevel" => fields.lastSelectedLevel,
            "lastSelectedLevelPlus" => fields.lastSelectedLevelPlus,
            "firstLockedLevel" => fields.firstLockedLevel,
            "firstLockedLevelPlus" => fields.firstLockedLevelPlus,
            "powerLevel" => fields.powers[0].powerLevel.ToString(),
            _ => fields.moneyScore.ToString(),
        };
        Assert.Equal(expected, now);
        // The warning has to name both the stored value and the one used instead, so a changed
        // slot can be explained from the log.
        Assert.True(GameFixture.Logged($"'{stored}' is not valid; using '{expected}'", LogLevel.Warning), string.Join(" | ", Log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void Valid_progress_reads_back_unchanged_and_money_stays_within_its_bounds()
    {
        // The selected level equals the first locked one, which is accepted here with
        // levelToUnlock naming the same level.
        var fields = ReadBack(r =>
        {
            (r.firstLockedLevel, r.lastSelectedLevel, r.levelToUnlock) = ("2.1", "2.1", "2.1"); // its unlock still to be shown
            (r.firstLockedLevelPlus, r.lastSelectedLevelPlus) = ("", "6.3"); // all open
            r.moneyScore = 1234;
        });
        Assert.Equal(("2.1", "2.1", "", "6.3", 1234L), (fields.firstLockedLevel, fields.lastSelectedLevel, fields.firstLockedLevelPlus, fields.lastSelectedLevelPlus, fields.moneyScore));
        Assert.False(GameFixture.Logged("is not valid", LogLevel.Warning));
        // A plain sum of 1234 and long.MaxValue would overflow to a negative number; the balance
        // must stop at MaxMoney instead.
        fields.AddMoney(long.MaxValue);
        Assert.Equal(SlotFields.MaxMoney, fields.moneyScore);
        // Taking away five times the maximum ends at 0, so a balance never turns into a debt.
        fields.AddMoney(-5 * SlotFields.MaxMoney);
        Assert.Equal(0, fields.moneyScore);
    }
}

/// <summary>
/// Covers touch swipes and the pad's path between the strip, the buttons, the shop icon and the
/// power grid.
/// </summary>
public class MapPadTests
{
    [Fact]
    public void A_swipe_left_steps_to_the_next_level_and_a_swipe_up_opens_the_shop()
    {
        var m = MapFixture.Open(s =>
        {
            s.lastSelectedLevel = "1.1";
            s.firstLockedLevel = "2.2";
        });
        m.Seconds(0.8f);
        // Moves one finger through start, midpoint and end with two frames at each, so the map
        // sees a drag and not a jump, then lifts it and lets three frames pass.
        void Swipe(float fromX, float fromY, float toX, float toY)
        {
            m.Host.Input.Touch(0, fromX, fromY);
            m.Host.RunFrames(2);
            m.Host.Input.Touch(0, (fromX + toX) / 2f, (fromY + toY) / 2f);
            m.Host.RunFrames(2);
            m.Host.Input.Touch(0, toX, toY);
            m.Host.RunFrames(2);
            m.Host.Input.Lift(0);
            m.Host.RunFrames(3);
        }
        Swipe(900f, 360f, 300f, 360f);
        m.Seconds(1f);
        Assert.Equal("1.2", m.Map.selectedLevel);
        // Screen Y grows upwards, so going from 200 to 600 at a fixed X is a swipe up.
        Swipe(640f, 200f, 640f, 600f);
        m.Seconds(0.6f);
        Assert.True(m.Shop.isShopOpen);
    }

    [Fact]
    public void The_pad_walks_from_the_strip_up_to_the_shop_icon_and_into_the_grid()
    {
        var m = MapFixture.Open(s => s.firstLockedLevel = "1.2");
        ControllerManager.Instance!.pad = true;
        m.Host.Input.AttachPad();
        m.Seconds(0.5f);
        // Holds the button for one frame and runs two more after the release, so repeated presses
        // of one direction count separately.
        void Pad(PadControl c)
        {
            m.Host.Input.PressPad(c);
            m.Host.RunFrames(1);
            m.Host.Input.ReleasePad(c);
            m.Host.RunFrames(2);
        }
        Pad(PadControl.DPadUp);
        Assert.Equal(State.Records, m.Map.selectedType);
        Pad(PadControl.DPadUp);
        Assert.Equal(State.Start, m.Map.selectedType);
        Pad(PadControl.DPadUp);
        Assert.Equal(State.ShopIcon, m.Map.selectedType);
        Pad(PadControl.Action1);
        m.Seconds(0.5f);
        Assert.True(m.Shop.isShopOpen);
        // Going down from the icon enters the grid at its first power, Multiplikation.
        Pad(PadControl.DPadDown);
        Assert.Equal((State.Power, "Multiplikation"), (m.Map.selectedType, m.Map.selectedPower));
        Pad(PadControl.DPadDown);
        Pad(PadControl.DPadDown);
        Assert.Equal("TolvaGun", m.Map.selectedPower);
        // TolvaGun is in the bottom row, so another step down leaves the cursor where it is and
        // does not wrap around.
        Pad(PadControl.DPadDown);
        Assert.Equal("TolvaGun", m.Map.selectedPower);
        // No time is allowed for the closing animation: the shop must count as closed and the
        // cursor must be back on its icon within the three frames of this press.
        Pad(PadControl.Action2);
        Assert.False(m.Shop.isShopOpen);
        Assert.Equal(State.ShopIcon, m.Map.selectedType);
    }
}
