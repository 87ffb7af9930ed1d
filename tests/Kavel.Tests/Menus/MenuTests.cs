/*
 * Exercises the title menu scene: its pages and back steps, the hero slots, the settings rows, the
 * control panels and the camera's effects. MenuFixture starts a fresh run for each test, and its
 * prepare callback stores heroes or preferences before the scene loads, so the menu meets them as
 * if left by an earlier session. Tests then act by mouse, key or pad, or call a menu handler
 * directly, and read back the state, the texts, the preferences and the slot data. Fades and the
 * back key's re-arm run on game time, so several checks first let some seconds pass.
 */
using Kavel.Engine;
using State = Kavel.Game.Menu.State;

namespace Kavel.Game.Tests.Menus;

/// <summary>
/// Covers moving between pages; most checks compare the menu's state, with a page's own objects
/// read where visibility matters.
/// </summary>
public class MenuScreenTests
{
    [Fact]
    public void A_new_player_creates_a_hero_with_the_mouse_and_goes_to_the_story()
    {
        var m = MenuFixture.Open();
        Assert.Equal(State.Start, m.Menu.currentState);
        m.PressStart();
        // No hero is stored yet, so Continue is there but cannot be pressed.
        Assert.False(m.Find("Menu_Main/Continue/Button").GetComponent<Button>()!.Interactable);

        m.Click("Menu_Main/NewGame/Button");
        Assert.Equal(State.SlotNewGame, m.Menu.currentState);
        m.Click("Menu_Slot/Slot1/Slot1");
        Assert.Equal(State.Gender, m.Menu.currentState);
        m.Click("Menu_PlayerSelect/Female");
        Assert.Equal(State.Name, m.Menu.currentState);
        Assert.Equal("HELGA", m.TextOf("Menu_PlayerSelect/SelectName"));
        m.Click("Menu_PlayerSelect/SelectName/ArrowRight");
        Assert.Equal("HILDE", m.TextOf("Menu_PlayerSelect/SelectName"));
        m.Click("Menu_PlayerSelect/Done/Next");

        var slot = SavedData.OfSlot(1)!.slotFields;
        // The chosen name is stored as "Hilde" although the page writes it in capitals, and the
        // story begins at 1.
        Assert.Equal((1, "Hilde", "Female", "normal", 1), (slot.slot, slot.name, slot.gender, slot.mode, slot.story));
        // The current save and slot 1 must share one object, not equal copies: a change made
        // through one is then seen through the other.
        Assert.Same(slot, SavedData.Current!.slotFields);
        Assert.Contains("Hilde", CloudStore.GetString("SaveJson1", ""));
        Assert.Equal(GM.Modes.normal, GM.mode);
        m.Host.RunUntil(() => SceneManager.ActiveSceneName == "Story", 600);
        Assert.Equal("Story", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// The preset name sits inside the sorted list, so neighbours lie on both sides: GUSTAV before
    /// HANS, HELMUT after. Nine steps back from HANS run past the front and come out at WOLFGANG;
    /// ten forward from HELGA pass the end and reach ANKE.
    /// </summary>
    [Theory]
    [InlineData("Male", 0, "HANS")]
    [InlineData("Male", -1, "GUSTAV")]
    [InlineData("Male", 1, "HELMUT")]
    [InlineData("Male", -9, "WOLFGANG")]
    [InlineData("Female", 0, "HELGA")]
    [InlineData("Female", 10, "ANKE")]
    public void Names_step_through_the_sorted_list_with_wrap_around(string gender, int steps, string shown)
    {
        var m = MenuFixture.Open();
        m.PressStart();
        m.Click("Menu_Main/NewGame/Button");
        m.Click("Menu_Slot/Slot2/Slot2");
        m.Click("Menu_PlayerSelect/" + gender);
        // Each call moves one name in the direction of the sign; with 0 steps no call is made and
        // the preset name is checked.
        for (int i = 0; i < Math.Abs(steps); i++) m.Menu.OnClickNameArrow(Math.Sign(steps));
        Assert.Equal(shown, m.TextOf("Menu_PlayerSelect/SelectName"));
    }

    [Fact]
    public void Back_steps_follow_the_table_and_the_key_waits_for_its_re_arm()
    {
        var m = MenuFixture.Open();
        m.PressStart();
        m.Click("Menu_Main/NewGame/Button");
        m.Click("Menu_Slot/Slot1/Slot1");
        Assert.Equal(State.Gender, m.Menu.currentState);

        // Two presses within half a second: only the first acts.
        m.Key(Key.Escape);
        // Only three frames after the first press. Had this one acted as well, the menu would
        // already be on the main page.
        m.Key(Key.Escape);
        Assert.Equal(State.SlotNewGame, m.Menu.currentState);
        // Longer than the half second during which back is ignored, so the next press counts.
        m.Seconds(0.6f);
        m.Key(Key.Escape);
        Assert.Equal(State.Main, m.Menu.currentState);

        // On the main page back shows the quit prompt, a second back closes it.
        m.Seconds(0.6f);
        m.Key(Key.Escape);
        var quit = m.Find("QuitConfirmationPopup");
        Assert.True(quit.ActiveSelf);
        m.Seconds(0.6f);
        m.Key(Key.Escape);
        // The prompt closes over a short time; its active flag would be read too early without
        // this wait.
        m.Seconds(0.3f);
        Assert.False(quit.ActiveSelf);
    }

    [Fact]
    public void The_quit_prompt_quits_on_yes()
    {
        var m = MenuFixture.Open();
        m.PressStart();
        m.Key(Key.Escape);
        m.Click("QuitConfirmationPopup/Message/Yes");
        Assert.True(m.Host.HasQuit);
    }

    [Fact]
    public void On_a_TV_back_does_nothing_on_the_main_page_and_the_back_button_is_hidden()
    {
        // The device is declared a TV before the scene loads, so the menu is set up as one from
        // the start.
        var m = MenuFixture.Open(() => Device.IsTV = true);
        m.Pad(PadControl.Action1);
        m.Seconds(0.5f);
        Assert.Equal(State.Main, m.Menu.currentState);
        m.Key(Key.Escape);
        Assert.False(m.Find("QuitConfirmationPopup").ActiveSelf);
        Assert.False(m.Find("Prompt_Back_Mobile/Back").ActiveSelf);
        Assert.False(m.Find("MoreGames").ActiveSelf);
    }

    [Fact]
    public void A_pad_passes_the_title_and_moves_through_the_main_rows_with_wrap_around()
    {
        var m = MenuFixture.Open(() => MenuFixture.StoreHero(1, "Helga"));
        m.Pad(PadControl.Action1);
        m.Seconds(0.5f);
        Assert.True(ControllerManager.Instance!.pad);
        Assert.Equal("GAMEPAD", Prefs.GetString("controller", ""));
        Assert.False(Cursor.Visible);
        var es = m.Menu.eventSystem!;
        Assert.Equal(m.Find("Menu_Main/Continue/Button"), es.CurrentSelectedGameObject);
        // Continue is the top row, so Up wraps to Settings at the bottom.
        m.Pad(PadControl.DPadUp);
        Assert.Equal(m.Find("Menu_Main/Settings/Button"), es.CurrentSelectedGameObject);
        m.Pad(PadControl.DPadDown);
        // The first Down wraps from Settings back to Continue, this one goes on to New game.
        m.Pad(PadControl.DPadDown);
        Assert.Equal(m.Find("Menu_Main/NewGame/Button"), es.CurrentSelectedGameObject);

        // Right acts on release only.
        m.Pad(PadControl.DPadUp);
        // Up has returned the selection to Continue, so the confirm opens the list of heroes and
        // not a new game.
        m.Pad(PadControl.Action1);
        Assert.Equal(State.SlotContinue, m.Menu.currentState);
    }

    [Fact]
    public void Returning_to_the_menu_skips_the_title()
    {
        var m = MenuFixture.Open();
        m.PressStart();
        // Tells the controller manager that the menu has been shown; the manager is asked for the
        // same fact across the scene load, which then starts on the main page.
        ControllerManager.Instance!.menuWasLoaded();
        m.Host.LoadScene("Menu");
        m.Host.RunFrames(2);
        Assert.Equal(State.Main, m.Menu.currentState);
        Assert.False(m.Find("StartText").ActiveSelf);
        // The state is Main within two frames, but the page itself is checked only after its
        // delayed appearance.
        m.Seconds(1.1f);
        Assert.True(m.Find("Menu_Main").ActiveSelf);
    }

    [Fact]
    public void The_leaderboards_label_wraps_from_the_first_level_to_the_last()
    {
        var m = MenuFixture.Open();
        m.PressStart();
        m.Click("Menu_Main/Leaderboards/Button");
        Assert.Equal(State.Leaderboards, m.Menu.currentState);
        Assert.Equal("LEVEL 1", m.TextOf("Menu_Leaderboards/LevelSelect/Option"));
        // One step back from the first level. The label counts levels in a row, so the last reads
        // 13 and not a world and level pair.
        m.Menu.OnClickLevelSelect(-1);
        Assert.Equal("LEVEL 13", m.TextOf("Menu_Leaderboards/LevelSelect/Option"));
    }
}

/// <summary>
/// Covers how stored, empty, finished and damaged slots look, and which of them can be continued or
/// replaced.
/// </summary>
public class MenuSlotTests
{
    /// <summary>
    /// The numeral is the number of deaths plus one: 0 gives I, 3 gives IV and 39 gives XL, which
    /// is 40.
    /// </summary>
    [Theory]
    [InlineData(0, "HELGA I")]
    [InlineData(3, "HELGA IV")]
    [InlineData(39, "HELGA XL")]
    public void A_slot_button_shows_the_name_and_generation(int deaths, string label)
    {
        var m = MenuFixture.Open(() => MenuFixture.StoreHero(3, "Helga", deaths: deaths));
        m.PressStart();
        Assert.Equal(label, m.TextOf("Menu_Slot/Slot3/Slot3/Text"));
        Assert.True(m.Find("Menu_Main/Continue/Button").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_continue_list_shows_only_heroes_and_an_empty_slot_cannot_be_continued()
    {
        var m = MenuFixture.Open(() =>
        {
            MenuFixture.StoreHero(2, "Otto", "Male");
            MenuFixture.StoreHero(4, "Klara");
        });
        m.Pad(PadControl.Action1);
        m.Seconds(0.5f);
        // With true the handler opens the slot page for continuing, as the state checked below
        // confirms.
        m.Menu.OnClickNewGame(true);
        m.Host.RunFrames(2);
        // Heroes are in slots 2 and 4, so just those buttons show; the selection has to land on
        // slot 2, as slot 1 is hidden.
        Assert.Equal([false, true, false, true], m.Menu.slotButtons.Select(b => b.GameObject.ActiveSelf));
        Assert.Equal(m.Find("Menu_Slot/Slot2/Slot2"), m.Menu.eventSystem!.CurrentSelectedGameObject);

        // Slot 1 holds no hero: the click is ignored and the page stays open.
        m.Menu.OnClickSlot(1, false, false);
        Assert.Equal(State.SlotContinue, m.Menu.currentState);

        m.Menu.OnClickSlot(4, true, false);
        Assert.Equal("Klara", SavedData.Current!.slotFields.name);
        m.Host.RunUntil(() => SceneManager.ActiveSceneName == "Map", 600);
        Assert.Equal("Map", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_hero_is_replaced_only_after_the_overwrite_is_confirmed()
    {
        var m = MenuFixture.Open(() => MenuFixture.StoreHero(1, "Otto", "Male"));
        m.PressStart();
        m.Click("Menu_Main/NewGame/Button");
        m.Click("Menu_Slot/Slot1/Slot1");
        Assert.Equal(State.Overwrite, m.Menu.currentState);
        m.Click("Menu_Overwrite/No/No");
        Assert.Equal(State.SlotNewGame, m.Menu.currentState);
        // Choosing "No" returns to the slots and leaves the stored hero as he was.
        Assert.Equal("Otto", SavedData.OfSlot(1)!.slotFields.name);

        m.Click("Menu_Slot/Slot1/Slot1");
        m.Click("Menu_Overwrite/Yes/Yes");
        Assert.Equal(State.Gender, m.Menu.currentState);
        m.Seconds(0.6f);
        m.Key(Key.Escape);
        // For a taken slot, back from the portraits returns to the overwrite question; for an
        // empty one it goes to the slot list. The question then has to be answered again.
        Assert.Equal(State.Overwrite, m.Menu.currentState);
        m.Click("Menu_Overwrite/Yes/Yes");
        m.Click("Menu_PlayerSelect/Male");
        m.Click("Menu_PlayerSelect/Done/Next");
        Assert.Equal(("Hans", 0), (SavedData.OfSlot(1)!.slotFields.name, SavedData.OfSlot(1)!.slotFields.deaths));
    }

    [Fact]
    public void A_finished_game_offers_the_plus_replay_with_its_defaults()
    {
        // The finished hero is one whose stored levels include 6.3, which is what makes the menu
        // offer the replay.
        var m = MenuFixture.Open(() => MenuFixture.StoreHero(2, "Sonja", finishedGame: true));
        m.PressStart();
        Assert.True(m.Find("Menu_Slot/Slot2/Slot2/NewGamePlus").ActiveSelf);
        Assert.True(m.Find("Menu_Main/Continue/NewGamePlus").ActiveSelf);
        m.Click("Menu_Main/Continue/Button");
        m.Click("Menu_Slot/Slot2/Slot2");
        Assert.Equal(State.MapMode, m.Menu.currentState);
        m.Click("Menu_MapMode/NewGamePlus/NewGamePlus");
        var slot = SavedData.Current!.slotFields;
        // The replay has its own set of fields: the god follows the hero's gender, the story
        // restarts at 1, and level 1.1 is selected with 1.2 still locked.
        Assert.Equal((true, "FemaleGod", 1, "1.1", "1.2"), (slot.isPlus, slot.tolvagodGenderPlus, slot.storyPlus, slot.lastSelectedLevelPlus, slot.firstLockedLevelPlus));
        m.Host.RunUntil(() => SceneManager.ActiveSceneName == "Story", 600);
        Assert.Equal("Story", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_damaged_slot_shows_as_damaged_is_never_continued_and_is_replaced_only_after_confirming()
    {
        var m = MenuFixture.Open(() =>
        {
            MenuFixture.StoreHero(1, "Otto", "Male");
            SaveGame.SetCloudString(2, "{ this is not a slot");
        });
        m.PressStart();
        // The buttons are counted from 0, so index 1 is slot 2, the one with unreadable text.
        var damaged = m.Menu.slotButtons[1];
        Assert.True(damaged.isDamaged);
        // Damaged and loaded are kept apart: the slot is no hero to continue, yet it is not
        // treated as empty either, or New game would skip the overwrite question.
        Assert.False(damaged.isLoaded);
        m.Click("Menu_Main/Continue/Button");
        Assert.False(damaged.GameObject.ActiveSelf);
        m.Seconds(0.6f);
        m.Key(Key.Escape);
        m.Click("Menu_Main/NewGame/Button");
        m.Click("Menu_Slot/Slot2/Slot2");
        Assert.Equal(State.Overwrite, m.Menu.currentState);
        // Reaching the question must not touch the stored text; the damaged data is still there
        // until the player confirms.
        Assert.Equal("{ this is not a slot", CloudStore.GetString("SaveJson2", ""));
    }
}

/// <summary>
/// Covers the defaults written at the first start and the rows that change a preference, which
/// often has to reach the running game as well.
/// </summary>
public class MenuSettingsTests
{
    [Theory]
    [InlineData(1280, 96f, 8.5f)]   // 13.3 inches: a desktop screen
    [InlineData(280, 100f, 4.5f)]   // 2.8 inches
    [InlineData(400, 100f, 4.0f)]
    [InlineData(600, 100f, 8.5f)]
    [InlineData(720, 0f, 8.5f)]     // no density reported: the fallback of 72 dpi, 10 inches
    public void The_default_touch_sensitivity_follows_the_screen_height_in_inches(int height, float dpi, float expected)
    {
        // The height in pixels is divided by the density: 400 at 100 dpi is 4 inches and gives
        // 4.0, 600 is 6 inches and gives 8.5. The value does not simply grow with size, as 2.8
        // inches gives 4.5. The last argument compares to three decimals.
        Assert.Equal(expected, Menu.DefaultMobileSensitivity(height, dpi), 3);
    }

    [Fact]
    public void A_first_start_writes_every_missing_key_and_keeps_stored_ones()
    {
        // One value is stored beforehand, so the start has both a key to keep and missing keys to
        // fill.
        MenuFixture.Open(() => Prefs.SetFloat("musicVolume", 40f));
        foreach (var key in new[] { "id", "sfxVolume", "mouseSensitivityY", "padSensitivityY", "mouseSensitivityX", "padSensitivityX",
                     "controller", "resolution", "targetFPS", "vsync", "screenshake", "mobileSensitivityY" })
            Assert.True(Prefs.HasKey(key), key);
        // The horizontal touch value is left out at the start; it is written only once that row is
        // used.
        Assert.False(Prefs.HasKey("mobileSensitivityX"));
        Assert.Equal(8, Prefs.GetString("id", "").Length);
        Assert.Equal(40f, Prefs.GetFloat("musicVolume", 0f));
        Assert.Equal(40f, GM.Instance.musicVolume);
        Assert.Equal(100f, ControllerManager.Instance!.screenShakeIntensity);
    }

    /// <summary>
    /// A step that would leave the range is refused whole, not cut to the bound: 97 plus 5 would be
    /// 102, so it stays 97 and does not become 100. Downwards 97 becomes 92, which shows that
    /// values need not be multiples of five.
    /// </summary>
    [Theory]
    [InlineData(100f, 5, 100f, "100%")]
    [InlineData(100f, -5, 95f, "95%")]
    [InlineData(97f, 5, 97f, "97%")]
    [InlineData(97f, -5, 92f, "92%")]
    [InlineData(0f, -5, 0f, "0%")]
    public void Percent_rows_step_by_five_within_their_bounds(float stored, int change, float after, string shown)
    {
        var m = MenuFixture.Open(() => Prefs.SetFloat("sfxVolume", stored));
        m.Menu.OnClickSfxVolume(change);
        // The fallback of -1 lies outside the range, so a missing key cannot pass for a stored 0.
        Assert.Equal(after, Prefs.GetFloat("sfxVolume", -1f));
        Assert.Equal(after, GM.Instance.sfxVolume);
        Assert.Equal(shown, m.TextOf("Menu_SettingsMobile/SfxVolume/Option"));
    }

    [Fact]
    public void Frame_rate_toggles_and_vertical_sync_follows_it_at_the_next_start()
    {
        var m = MenuFixture.Open();
        m.Menu.OnClickFPS();
        Assert.Equal((30, "30"), (Prefs.GetInt("targetFPS", 0), m.TextOf("Menu_SettingsMobile/MaxFPS/Option")));
        Assert.Equal(30, Screen.TargetFrameRate);
        // The frame rate applies at once, but the vertical sync count follows only when the menu
        // loads again, with 2 for 30 frames.
        m.Host.LoadScene("Menu");
        m.Host.RunFrames(2);
        Assert.Equal(2, Screen.VSyncCount);
        m.Menu.OnClickFPS();
        Assert.Equal(60, Prefs.GetInt("targetFPS", 0));
    }

    /// <summary>
    /// English is first in the list, German second and traditional Chinese last. An unknown
    /// language steps from the place of English, so -1 wraps to the last and 1 gives German.
    /// </summary>
    [Theory]
    [InlineData("ENGLISH", -1, "CHINESE_TRADITIONAL")]
    [InlineData("ENGLISH", 1, "GERMAN")]
    [InlineData("CHINESE_TRADITIONAL", 1, "ENGLISH")]
    [InlineData("KLINGON", -1, "CHINESE_TRADITIONAL")]
    [InlineData("KLINGON", 1, "GERMAN")]
    public void Language_steps_wrap_and_an_unknown_stored_language_counts_as_English(string stored, int direction, string after)
    {
        var m = MenuFixture.Open(() => Prefs.SetString("language", stored));
        // Stored again after opening, so the step starts from this very value whatever the menu
        // did with it while loading.
        Prefs.SetString("language", stored);
        m.Menu.OnClickLanguage(direction);
        Assert.Equal(after, Prefs.GetString("language", ""));
    }

    [Fact]
    public void A_stored_resolution_the_screen_lacks_becomes_the_current_one()
    {
        var m = MenuFixture.Open(() => Prefs.SetString("resolution", "123x45"));
        Assert.Equal("1280x720", Prefs.GetString("resolution", ""));
        m.Menu.OnClickResolution(1);
        Assert.NotEqual("1280x720", Prefs.GetString("resolution", ""));
        // The step changes the screen itself as well as the preference, and the two must agree.
        Assert.Equal(Prefs.GetString("resolution", ""), $"{Screen.Width}x{Screen.Height}");
    }

    [Fact]
    public void The_support_line_reads_a_star()
    {
        var m = MenuFixture.Open();
        m.PressStart();
        m.Click("Menu_Main/Settings/Button");
        Assert.Equal(State.Settings, m.Menu.currentState);
        Assert.Equal("*", m.TextOf("Menu_SettingsMobile/SupportID"));
    }
}

/// <summary>
/// Covers the sensitivity rows: their bounds, their text, and which row may change the running
/// touch sensitivity.
/// </summary>
public class ControlPanelTests
{
    /// <summary>
    /// The two ends behave differently. At the top the value before the step decides: 19.9 takes no
    /// more, but 19.8 plus 0.5 is let through to 20.3. At the bottom the result is held: 0.6 minus
    /// 0.2 would be 0.4 and becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData(19.8f, 0.1f, 19.9f)]
    [InlineData(19.9f, 0.1f, 19.9f)]
    [InlineData(19.8f, 0.5f, 20.3f)]
    [InlineData(0.5f, -0.2f, 0.5f)]
    [InlineData(0.6f, -0.2f, 0.5f)]
    [InlineData(5f, 0.2f, 5.2f)]
    public void A_sensitivity_step_stays_within_its_bounds(float stored, float change, float after)
    {
        var m = MenuFixture.Open(() => Prefs.SetFloat("mobileSensitivityY", stored));
        var panel = m.Find("Menu_SettingsMobile").GetComponent<ControlsMobile>()!;
        panel.OnClickSensitivity("Y", change, null, false);
        Assert.Equal(after, Prefs.GetFloat("mobileSensitivityY", 0f), 3);
    }

    /// <summary>
    /// Whatever way the text is produced, it must equal the invariant format with one decimal. The
    /// cases mix values on the steps, values between them such as 1.25, and values beyond the
    /// bounds including NaN, which have to read correctly too.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(5.2f)]
    [InlineData(19.9f)]
    [InlineData(20.3f)]
    [InlineData(1.25f)]
    [InlineData(0.05f)]
    [InlineData(25f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_sensitivity_reads_with_one_decimal_whether_its_text_was_written_ahead_or_not(float value) =>
        Assert.Equal(value.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), Controls.Decimal(value));

    [Fact]
    public void The_touch_row_shows_one_decimal_and_its_arrows_step_by_a_fifth()
    {
        var m = MenuFixture.Open(() => Prefs.SetFloat("mobileSensitivityY", 5f));
        Assert.Equal("5.0", m.TextOf("Menu_SettingsMobile/SensitivityY/Option"));
        m.PressStart();
        m.Click("Menu_Main/Settings/Button");
        m.Click("Menu_SettingsMobile/SensitivityY/Right");
        Assert.Equal("5.2", m.TextOf("Menu_SettingsMobile/SensitivityY/Option"));
        // The click has to reach the running controller manager, not only the label and the
        // preference.
        Assert.Equal(5.2f, ControllerManager.Instance!.sensitivityTouch, 3);
    }

    [Fact]
    public void The_hidden_horizontal_row_is_not_in_the_pad_list_and_never_sets_the_touch_sensitivity()
    {
        var m = MenuFixture.Open(() => Prefs.SetFloat("mobileSensitivityY", 5f));
        var controls = m.Find("Menu_Controls").GetComponent<Controls>()!;
        m.Find("Menu_Controls").SetActive(true);
        // The list of rows for the pad is read after this call; two rows are expected, without the
        // horizontal one.
        controls.Initialize();
        Assert.DoesNotContain(m.Find("Menu_Controls/BackgroundMenu/SensitivityX/Button"), controls.controlTypes);
        Assert.Equal(2, controls.controlTypes.Count);
        // Set to a known value first, so the horizontal step below can be shown to leave it alone
        // while still storing its own preference.
        ControllerManager.Instance!.sensitivityTouch = 5f;
        controls.OnClickSensitivity("X", 0.1f, null, false);
        Assert.Equal(5f, ControllerManager.Instance!.sensitivityTouch);
        Assert.True(Prefs.HasKey("mobileSensitivityX"));
    }
}

/// <summary>
/// Covers the decoration around the menu: the stars placed in the scene and the camera's short
/// flash.
/// </summary>
public class MenuCameraTests
{
    [Fact]
    public void The_title_gets_two_hundred_small_stars_inside_the_box()
    {
        MenuFixture.Open();
        var stars = SceneManager.ActiveScene!.RootObjects.Where(o => o.Name == "Star").ToList();
        Assert.Equal(200, stars.Count);
        var area = Camera.Main!.Transform.FindChild("StarSpawnArea")!;
        // The spawn area is centred on its position, so its edges lie half its width to either
        // side.
        Assert.All(stars, s =>
        {
            Assert.InRange(s.Transform.LocalScale.X, 0f, 0.6f);
            Assert.InRange(s.Transform.Position.X, area.Position.X - area.LocalScale.X / 2f, area.Position.X + area.LocalScale.X / 2f);
        });
    }

    [Fact]
    public void A_flash_leaves_both_effects_off()
    {
        var m = MenuFixture.Open();
        var camera = Camera.Main!.GetComponent<CameraMenu>()!;
        // The routine runs up to its first wait as soon as it is started, so the wave effect is
        // already on before a frame has passed.
        camera.StartRoutine(camera.MissShaderRoutine(0.15f));
        Assert.True(Camera.Main!.GetComponent<LightWaveFilter>()!.Enabled);
        // Twice the flash's 0.15 seconds, so the routine has ended and must have switched its
        // effects off.
        m.Seconds(0.3f);
        Assert.False(Camera.Main!.GetComponent<LightWaveFilter>()!.Enabled);
        Assert.False(Camera.Main!.GetComponent<NegativeFilter>()!.Enabled);
    }
}
