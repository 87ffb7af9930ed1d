/*
 * Plays the title menu with simulated keys and pad buttons, and with the mouse where the pointer
 * hands over to the keyboard. MenuFixture opens the scene and runs a few frames after each input;
 * the tests then compare the menu's state, the event system's selection and the stored slots.
 * Making a hero goes from the title to the main page, a slot, a portrait and a name, one confirm
 * for each step. The waits between inputs are part of the sequence, since pages and prompts take
 * time to open, close or accept the next press.
 */
using Kavel.Engine;
using State = Kavel.Game.Menu.State;

namespace Kavel.Game.Tests.Menus;

/// <summary>The title menu by keyboard alone, and the pad's landings and answers that the keyboard shares.</summary>
public class KeyboardMenuTests
{
    [Fact]
    public void A_new_player_makes_a_hero_by_keyboard_alone_and_no_pad_prompt_appears()
    {
        var m = MenuFixture.Open();
        m.Key(Key.Enter);
        m.Seconds(0.5f);
        Assert.Equal(State.Main, m.Menu.currentState);
        var es = m.Menu.eventSystem!;
        // Continue is greyed out for a new player: New game is where the keyboard starts.
        Assert.Equal(m.Find("Menu_Main/NewGame/Button"), es.CurrentSelectedGameObject);
        // Down goes from New game to Settings and Up returns, so the Enter after them acts on New
        // game again.
        m.Key(Key.DownArrow);
        Assert.Equal(m.Find("Menu_Main/Settings/Button"), es.CurrentSelectedGameObject);
        m.Key(Key.UpArrow);
        m.Key(Key.Enter);
        Assert.Equal(State.SlotNewGame, m.Menu.currentState);
        // Moves from the first slot to the second, which is why the hero is later looked up in
        // slot 2; Space confirms here just as Enter does.
        m.Key(Key.DownArrow);
        m.Key(Key.Space);
        Assert.Equal((State.Gender, 2), (m.Menu.currentState, m.Menu.heroSlot));
        m.Key(Key.LeftArrow);
        Assert.Equal(m.Find("Menu_PlayerSelect/Male"), es.CurrentSelectedGameObject);
        m.Key(Key.Enter);
        Assert.Equal((State.Name, "HANS"), (m.Menu.currentState, m.TextOf("Menu_PlayerSelect/SelectName")));
        m.Key(Key.RightArrow);
        Assert.Equal("HELMUT", m.TextOf("Menu_PlayerSelect/SelectName"));
        m.Key(Key.Enter);

        // The page shows the name in capitals while the slot keeps it as "Helmut". The slot is
        // filled as soon as the name is confirmed, before the story scene has loaded.
        Assert.Equal(("Helmut", "Male"), (SavedData.OfSlot(2)!.slotFields.name, SavedData.OfSlot(2)!.slotFields.gender));
        Assert.False(ControllerManager.Instance!.pad);
        // Keyboard play is stored as "MOUSE": there is no controller value of its own for it here,
        // and the pad prompt stays hidden.
        Assert.Equal("MOUSE", Prefs.GetString("controller", ""));
        Assert.False(m.Find("StartGamePad").ActiveSelf);
        m.Host.RunUntil(() => SceneManager.ActiveSceneName == "Story", 600);
        Assert.Equal("Story", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_confirm_that_makes_the_hero_does_not_press_start_again()
    {
        var m = MenuFixture.Open();
        m.Pad(PadControl.Action1);
        m.Seconds(0.5f);
        // Three confirms in a row take New game, the first slot and the portrait, and end on the
        // name step.
        m.Pad(PadControl.Action1);
        m.Pad(PadControl.Action1);
        m.Pad(PadControl.Action1);
        Assert.Equal(State.Name, m.Menu.currentState);
        var main = m.Find("Menu_Main");
        // The main page is hidden by hand as a detector: if a later confirm were taken for the
        // title's "press start", the page would be shown again and the last assertion would fail.
        main.SetActive(false);
        m.Pad(PadControl.Action1);
        // Keys pressed while the next scene loads change nothing either.
        m.Key(Key.Space);
        m.Pad(PadControl.Action1);
        Assert.False(main.ActiveSelf);
    }

    [Fact]
    public void The_confirm_that_continues_a_hero_does_not_press_start_again()
    {
        var m = MenuFixture.Open(() => MenuFixture.StoreHero(1, "Helga"));
        m.Pad(PadControl.Action1);
        m.Seconds(0.5f);
        // With a stored hero the main page starts on Continue, so this confirm opens the list of
        // heroes.
        m.Pad(PadControl.Action1);
        Assert.Equal(State.SlotContinue, m.Menu.currentState);
        var main = m.Find("Menu_Main");
        main.SetActive(false);
        m.Pad(PadControl.Action1);
        // One press more than needed, while the map is already on its way; it must not bring back
        // the main page hidden above.
        m.Pad(PadControl.Action1);
        Assert.False(main.ActiveSelf);
        Assert.True(m.Host.RunUntil(() => SceneManager.ActiveSceneName == "Map", 600));
    }

    [Fact]
    public void A_mouse_click_gives_the_selection_back_to_the_pointer()
    {
        var m = MenuFixture.Open();
        m.PressStart();
        m.Click("Menu_Main/NewGame/Button");
        Assert.Equal(State.SlotNewGame, m.Menu.currentState);
        // The clicked button is selected but hidden: Enter now is no second click on it.
        m.Key(Key.Enter);
        Assert.Equal(State.SlotNewGame, m.Menu.currentState);
        // The first arrow after a click lands on the first slot instead of stepping on to the
        // second. That slot is empty, so Enter leads straight to the portraits with no overwrite
        // question.
        m.Key(Key.DownArrow);
        Assert.Equal(m.Find("Menu_Slot/Slot1/Slot1"), m.Menu.eventSystem!.CurrentSelectedGameObject);
        m.Key(Key.Enter);
        Assert.Equal(State.Gender, m.Menu.currentState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Backing_out_of_the_name_step_lands_on_a_portrait_that_can_be_chosen(bool pad)
    {
        var m = MenuFixture.Open();
        // Both devices go through the same steps, so a difference between the two cases comes from
        // how the menu handles the device.
        void Confirm()
        {
            if (pad) m.Pad(PadControl.Action1);
            else m.Key(Key.Enter);
        }
        Confirm();
        m.Seconds(0.5f);
        Confirm();
        Confirm();
        Confirm();
        Assert.Equal(State.Name, m.Menu.currentState);
        if (pad) m.Pad(PadControl.Action2);
        else m.Key(Key.Escape);
        Assert.Equal(State.Gender, m.Menu.currentState);
        Assert.Equal(m.Find("Menu_PlayerSelect/Female"), m.Menu.eventSystem!.CurrentSelectedGameObject);
        // Lets the back step settle before confirming; the confirm then has to choose the portrait
        // that was selected on landing.
        m.Seconds(0.6f);
        Confirm();
        Assert.Equal((State.Name, "Female"), (m.Menu.currentState, m.Menu.heroGender));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void The_quit_prompt_is_answered_by_pad_or_keyboard(bool pad, bool yes)
    {
        var m = MenuFixture.Open();
        if (pad) m.Pad(PadControl.Action1);
        else m.Key(Key.Enter);
        m.Seconds(0.6f);
        if (pad) m.Pad(PadControl.Action2);
        else m.Key(Key.Escape);
        var quit = m.Find("QuitConfirmationPopup");
        Assert.True(quit.ActiveSelf);
        // The prompt starts on "No": a plain confirm closes it, and Left is needed to reach "Yes".
        if (yes) m.Key(Key.LeftArrow);
        if (pad) m.Pad(PadControl.Action1);
        else m.Key(Key.Enter);
        // The prompt needs a moment to close, so its active flag is read only after this wait.
        m.Seconds(0.3f);
        if (yes)
        {
            Assert.True(m.Host.HasQuit);
            return;
        }
        Assert.False(quit.ActiveSelf);
        Assert.False(m.Host.HasQuit);
        // The confirm answered the prompt only: the main page behind it did not act.
        Assert.Equal(State.Main, m.Menu.currentState);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("https://example.org/games", true)]
    public void The_more_games_button_shows_only_with_a_configured_page(string url, bool shown)
    {
        // The address is stored in the prepare step, so it is in place before the menu scene
        // loads.
        var m = MenuFixture.Open(() => Prefs.SetString(global::Quill.QuillNewsManager.MoreGamesUrlSetting, url));
        m.PressStart();
        m.Seconds(1.5f);
        Assert.Equal(shown, m.Find("MoreGames").ActiveSelf);
    }

    [Fact]
    public void The_fixed_words_of_the_title_come_from_the_text_table()
    {
        var m = MenuFixture.Open(() => Prefs.SetString(S_Locals.LanguagePref, "GERMAN"));
        Assert.Equal(S_Locals.Localize("txt_headphones"), m.TextOf("HeadphonesPanel"));
        m.PressStart();
        m.Seconds(1.5f);
        Assert.Equal("BESTENLISTEN", m.TextOf("Menu_Main/Leaderboards/Button/Label"));
        // Compared in capitals, so the label's own casing does not matter.
        Assert.Equal("ERFOLGE", m.TextOf("AchivementsMobileAndroid/Label").ToUpperInvariant());
        m.Click("Menu_Main/Leaderboards/Button");
        // Only the start is compared, because the level's number follows the word.
        Assert.StartsWith("LEVEL", m.TextOf("Menu_Leaderboards/LevelSelect/Option"));
        Assert.Equal(S_Locals.Localize("txt_noScores"), m.TextOf("Menu_Leaderboards/Empty"));
    }
}
