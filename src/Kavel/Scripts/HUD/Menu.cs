/*
 * Drives the title menu as a state machine around currentState. MenuSetup finds the scene's
 * elements, binds the buttons and loads the slots; OnPressStart then fills the slot buttons and
 * opens the main page. Each frame Update reads one input and passes it to GoBack, ConfirmSelected
 * or MenuSelections, which act by the state and by padSelected, the selection taken at the start
 * of the frame. Pointer clicks reach the same handlers through the listeners, so a rule placed in
 * a handler holds for both ways in. Waits and scene changes run as coroutines beside Update.
 */
using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The title menu: one component on the root of the "Menu" scene's interface runs the title with its
/// press-start prompt, the main page, the settings and leaderboards pages, the slot lists, the overwrite
/// confirmation and the hero's gender and name steps, then hands over to "Story" or "Map". It keeps one
/// screen state and reads pointer, touch, keyboard and pad. This file: the screens, the set-up, the
/// per-frame input, back steps and pad navigation; the slots and hero creation and the settings rows
/// are in their own files.
/// </summary>
public partial class Menu : Behaviour
{
    /// <summary>
    /// One value for each screen or step. Pages on their way out can stay visible for a while, so
    /// code should ask this value, not a page's visibility, which screen is current.
    /// </summary>
    public enum State
    {
        Start = 0, Main = 1, Settings = 2, Leaderboards = 3, Graphics = 4, Controls = 5, Audio = 6,
        Gender = 7, Name = 8, Mode = 9, MapMode = 10, SlotNewGame = 11, SlotContinue = 12, Overwrite = 13,
    }

    /// <summary>The back key is re-armed this long after each back step.</summary>
    const float BackRearmDelay = 0.5f;

    [NotCopied] public State currentState;
    /// <summary>
    /// Gates the back key and pad button in Update. GoBack clears it and EnableEscape sets it again
    /// after the delay, so one long press does not run through several pages.
    /// </summary>
    [NotCopied] public bool escapeEnabled;
    /// <summary>Set once a hero is made or continued: the menu waits for the next scene and reads no input.</summary>
    [NotCopied] public bool leaving;
    /// <summary>
    /// Refreshed at the top of Update and then used by the confirm and navigation code, so those
    /// steps judge the selection as it stood when the frame began.
    /// </summary>
    [NotCopied] public GameObject? padSelected;

    // Set by the scene.
    public EventSystem? eventSystem;
    public GameObject? menuMain, startTxt, headphonesPanel, title, loadBackground;
    public QuitConfirmationPopup? quitConfirmationPopup;

    // Found on the first frame.
    [NotCopied] public GameObject? startGamePad;
    [NotCopied] public Button? continueBtn, newGame, settings, exit, leaderboards;
    [NotCopied] public Button? backMobile, moreGames, achievementsMobile;
    /// <summary>
    /// The rows the pad moves through on a page, in the order of movement. MenuSetup builds them
    /// without missing elements, so the navigation code can use entries without null tests.
    /// </summary>
    [NotCopied] public List<GameObject> mainTypes = new();
    [NotCopied] public List<GameObject> graphicTypes = new();
    [NotCopied] public List<GameObject> audioTypes = new();
    [NotCopied] public List<string> leaderboardsLevels = new();
    /// <summary>
    /// Entry n - 1 is taken as slot n by the binding, confirm and labelling code. That holds as
    /// long as the four slot buttons are found in the scene, because a missing one is not given a
    /// placeholder.
    /// </summary>
    [NotCopied] public List<SlotButton> slotButtons = new();
    [NotCopied] public int leaderboardsIndex;

    /// <summary>The menu's own set-up on its first frame; the control panels, which derive from the menu, replace it.</summary>
    protected virtual void FirstFrameSetup() => MenuSetup();

    protected override void Start() => FirstFrameSetup();

    /// <summary>
    /// False when there is no controller manager, so the menu then behaves as if used by pointer.
    /// </summary>
    static bool PadInUse => ControllerManager.Instance?.pad ?? false;

    static bool IsTV => Quill.QuillNewsManager.Instance.m_IsTV;

    /// <summary>
    /// Paths start at the menu's root, and a path that is not there gives null. Callers chain on
    /// with "?.", so a missing page or button turns the step into no action.
    /// </summary>
    GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    Button? FindButton(string path) => Find(path)?.GetComponent<Button>();

    void MenuSetup()
    {
        currentState = State.Start;
        Cursor.Visible = false;

        continueBtn = FindButton("Menu_Main/Continue/Button");
        newGame = FindButton("Menu_Main/NewGame/Button");
        settings = FindButton("Menu_Main/Settings/Button");
        exit = FindButton("Menu_Main/Exit/Button");
        leaderboards = FindButton("Menu_Main/Leaderboards/Button");
        moreGames = FindButton("MoreGames");
        achievementsMobile = FindButton("AchivementsMobileAndroid");
        startGamePad = GameObject.Find("StartGamePad") ?? Find("StartGamePad");
        // The two finders must come before BindButtons, as it attaches listeners to the fields
        // they fill.
        FindSettingRows();
        FindHeroElements();
        // Cleared first so that running the set-up again cannot leave doubled entries, which would
        // break the match between index and slot number.
        slotButtons.Clear();
        for (int n = 1; n <= 4; n++)
            if (Find($"Menu_Slot/Slot{n}/Slot{n}")?.GetComponent<SlotButton>() is { } slot) slotButtons.Add(slot);

        // The title stays invisible during press start. OnPressStart turns the renderer on when
        // the main page opens.
        if (title?.GetComponent<Renderer>() is { } titleRenderer) titleRenderer.Enabled = false;

        SetPreferenceDefaults();
        ApplyPreferences();

        backMobile = Utils.GetPromptBack(Transform)?.Transform.FindChild("Back")?.GetComponent<Button>();
        backMobile?.OnClick.AddListener(GoBack);
        heroMode = "normal";
        ScreenSleep.Timeout = ScreenSleep.Never;
        // With a pad or on a TV the on-screen back button is hidden; the back input in Update does
        // its work.
        if ((PadInUse || IsTV) && backMobile != null) backMobile.GameObject.SetActive(false);

        BindButtons();

        var mobile = Find("Menu_SettingsMobile")?.GetComponent<ControlsMobile>();
        mobile?.InitializeControlsMobile();
        settingButtons.Clear();
        // Rows are added in the order the pad walks them, the sensitivity row first when there is
        // one. Rows that the scene lacks are left out.
        if (mobile?.GetSensitivityYButton() is { } sensitivityRow) settingButtons.Add(sensitivityRow);
        foreach (var row in new[] { "ScreenShake", "MaxFPS", "SfxVolume", "MusicVolume", "Language" })
            if (Find($"Menu_SettingsMobile/{row}/Button") is { } button) settingButtons.Add(button);
        // The pad's walk on the main page covers continue, new game and settings. Exit and
        // leaderboards are not in it.
        mainTypes = [.. new[] { continueBtn, newGame, settings }.Where(b => b != null).Select(b => b!.GameObject)];
        // The frame-rate and screen-shake rows are taken from the mobile settings page, so those
        // two objects are in both this list and settingButtons.
        graphicTypes = [.. new[] { "Menu_Graphics/Fullscreen/Button", "Menu_Graphics/Resolution/Button", "Menu_SettingsMobile/MaxFPS/Button",
            "Menu_Graphics/VSync/Button", "Menu_SettingsMobile/ScreenShake/Button" }.Select(Find).OfType<GameObject>()];
        audioTypes = [.. new[] { "Menu_SettingsMobile/SfxVolume/Button", "Menu_SettingsMobile/MusicVolume/Button",
            "Menu_SettingsMobile/Language/Button" }.Select(Find).OfType<GameObject>()];
        Find("Menu_Graphics/Particles")?.SetActive(false);
        string levelWord = S_Locals.Localize("txt_level").ToUpperInvariant();
        // Builds thirteen labels, numbered 1 to 13. If the localized word is "Level", the first is
        // "LEVEL 1", at index 0.
        leaderboardsLevels = [.. Enumerable.Range(1, 13).Select(i => levelWord + " " + i)];

        escapeEnabled = true;
        SetAvailableResoultions();
        // The slots are loaded before OnPressStart can run, because FillSlotButton reads their
        // state and records there.
        SaveGame.LoadSlots();

        bool padStart = PadInUse || IsTV;
        startGamePad?.SetActive(padStart);
        startTxt?.SetActive(!padStart);

        var controller = ControllerManager.Instance;
        // On a return to the menu the press-start prompt is skipped: the state is Main at once, so
        // Update does not wait for a key, and the page itself opens after one second. The sound
        // loop is started just in the other branch, to match OnPressStart, which stops it only on
        // a first visit.
        if (controller != null && controller.menuLoadedSecondTime)
        {
            startTxt?.SetActive(false);
            headphonesPanel?.SetActive(false);
            currentState = State.Main;
            StartRoutine(OnPressStart(1f, controller.pad));
        }
        else Utils.FSoundLoopStart("press start loop");

        DefaultLocals();
    }

    /// <summary>
    /// Must run once the fields and slotButtons are filled. Listeners are added and none removed
    /// here, so a second run would make each click act twice.
    /// </summary>
    void BindButtons()
    {
        continueBtn?.OnClick.AddListener(() => OnClickNewGame(true));
        newGame?.OnClick.AddListener(() => OnClickNewGame(false));
        settings?.OnClick.AddListener(OnClickSettings);
        exit?.OnClick.AddListener(OnClickExit);
        leaderboards?.OnClick.AddListener(OnClickLeaderboards);
        FindButton("Menu_Settings/Graphics/Button")?.OnClick.AddListener(OnClickGraphics);
        FindButton("Menu_Settings/Controls/Button")?.OnClick.AddListener(OnClickControls);
        FindButton("Menu_Settings/Audio/Button")?.OnClick.AddListener(OnClickAudio);
        BindSettingArrows();
        for (int i = 0; i < slotButtons.Count; i++)
        {
            var slot = slotButtons[i];
            // A copy made inside the loop, because the lambda keeps the variable and not its
            // value. Capturing i itself would give each of four slots the number 5 when i + 1 is
            // worked out at the click.
            int number = i + 1;
            // isLoaded and plusEnabled are read at the click. They are filled in later by
            // FillSlotButton, so values taken here would be out of date.
            slot.GetComponent<Button>()?.OnClick.AddListener(() => OnClickSlot(number, slot.isLoaded, slot.plusEnabled));
        }
        // The lambda reads overwriteSlot when Yes is clicked, by which time OnClickSlot has set
        // it.
        FindButton("Menu_Overwrite/Yes/Yes")?.OnClick.AddListener(() => OnClickOverwrite(overwriteSlot));
        FindButton("Menu_Overwrite/No/No")?.OnClick.AddListener(GoBack);
        male?.OnClick.AddListener(() => OnClickGender("Male"));
        female?.OnClick.AddListener(() => OnClickGender("Female"));
        nameLeft?.OnClick.AddListener(() => OnClickNameArrow(-1));
        nameRight?.OnClick.AddListener(() => OnClickNameArrow(1));
        next?.OnClick.AddListener(OnClickNext);
        normal?.OnClick.AddListener(() => OnClickMode("normal", false));
        hardcore?.OnClick.AddListener(() => OnClickMode("hardcore", false));
        mapPlus?.OnClick.AddListener(() => OnClickMapMode(true));
        mapNormal?.OnClick.AddListener(() => OnClickMapMode(false));
        moreGames?.OnClick.AddListener(OnTapMoreGames);
    }

    // ---- per frame ----------------------------------------------------------------------------

    protected override void Update()
    {
        padSelected = eventSystem?.CurrentSelectedGameObject;
        // Runs before the leaving test, so the title follows the state even in the frames before
        // the next scene.
        ShowTitleWithMainPage();
        // Once a hero is chosen the menu only waits for its scene to go: a key now must not press start again.
        if (leaving) return;
        bool navigating = Utils.MenuNavigation;

        if (currentState == State.Start)
        {
            // The kind of key decides the device: a keyboard key starts the menu in pointer mode,
            // a pad button in pad mode. If both arrive in one frame, the keyboard wins.
            if (Utils.AnyKeyKeyboard()) StartRoutine(OnPressStart(0f, false));
            else if (Utils.AnyKeyPad()) StartRoutine(OnPressStart(0f, true));
            return;
        }

        // Tested before the quit prompt below, so the back key reaches GoBack while the prompt is
        // open and closes it there.
        if (Utils.MenuBack() && escapeEnabled)
        {
            GoBack();
            return;
        }

        // The quit prompt has the keys and the pad while it is shown; the page behind it does not move.
        if (quitConfirmationPopup != null && quitConfirmationPopup.GameObject.ActiveSelf)
        {
            if (navigating) quitConfirmationPopup.MenuInput();
            return;
        }


        // One input does one thing: the confirm that changes the page is not read again by the new one.
        if (!navigating) return;
        if (Utils.MenuConfirm()) ConfirmSelected();
        else MenuSelections();
    }

    /// <summary>
    /// Remembers the last applied choice so that the renderer is written only on a change. It
    /// starts false, which matches the Start state; the renderer that MenuSetup switched off is
    /// thus left alone until OnPressStart switches it on.
    /// </summary>
    [NotCopied] bool titleHidden;

    /// <summary>The title shows over the main page only: the other pages are tall and would cover it.</summary>
    void ShowTitleWithMainPage()
    {
        bool hide = currentState is not (State.Main or State.Start);
        // If the title or its renderer is missing, the method leaves before titleHidden changes,
        // so the change is tried again on the next frame.
        if (hide == titleHidden || title == null || title.GetComponent<Renderer>() is not { } renderer) return;
        titleHidden = hide;
        renderer.Enabled = !hide;
    }

    /// <summary>The pad's first action button acts on the selected element, in a fixed order of tests.</summary>
    void ConfirmSelected()
    {
        var s = padSelected;
        // A selection left on a page that has gone (a clicked button, a hidden step) is no answer.
        if (s == null || !s.ActiveInHierarchy) return;
        // Compares by game object, since the selection is an object and the fields are components.
        // A null field matches nothing.
        bool Is(Component? c) => c != null && c.GameObject == s;
        // A page on its way out still shows its buttons: they answer only on their own page.
        bool main = currentState == State.Main, settingsPage = currentState == State.Settings;
        // The first match ends the chain. The main page's handlers for new game, leaderboards and
        // exit test no state, so main is tested here. The empty branch for the settings buttons
        // takes their confirm and drops it when another page is current. The slot, overwrite,
        // gender, next and map handlers are called without a test because they check currentState
        // themselves. FindIndex gives -1 for an object that is not a slot, which the pattern
        // rejects.
        if (Is(newGame)) { if (main) OnClickNewGame(false); }
        else if (Is(continueBtn)) { if (main) OnClickNewGame(true); }
        else if (Is(settings)) { if (main) OnClickSettings(); }
        else if (Is(leaderboards)) { if (main) OnClickLeaderboards(); }
        else if (Is(exit)) { if (main) OnClickExit(); }
        else if (!settingsPage && (s == Find("Menu_Settings/Graphics/Button") || s == Find("Menu_Settings/Controls/Button") || s == Find("Menu_Settings/Audio/Button"))) { }
        else if (slotButtons.FindIndex(b => b.GameObject == s) is var slot and >= 0)
            OnClickSlot(slot + 1, slotButtons[slot].isLoaded, slotButtons[slot].plusEnabled);
        else if (s == Find("Menu_Settings/Graphics/Button")) OnClickGraphics();
        else if (s == Find("Menu_Settings/Controls/Button")) OnClickControls();
        else if (s == Find("Menu_Settings/Audio/Button")) OnClickAudio();
        else if (s == Find("Menu_Overwrite/Yes/Yes")) OnClickOverwrite(overwriteSlot);
        else if (s == Find("Menu_Overwrite/No/No")) GoBack();
        else if (Is(male)) OnClickGender("Male");
        else if (Is(female)) OnClickGender("Female");
        else if (Is(next)) OnClickNext();
        else if (Is(normal)) OnClickMode("normal", false);
        else if (Is(hardcore)) OnClickMode("hardcore", false);
        else if (Is(mapPlus)) OnClickMapMode(true);
        else if (Is(mapNormal)) OnClickMapMode(false);
    }

    // ---- press start --------------------------------------------------------------------------

    public IEnumerator OnPressStart(float delay, bool isPad)
    {
        // The delay is 0 after a key press and 1 second on a return to the menu.
        yield return WaitForSeconds.Of(delay);
        var controller = ControllerManager.Instance;
        // On a return no loop was started and the music is left as it is.
        bool returning = controller != null && controller.menuLoadedSecondTime;
        if (!returning)
        {
            AudioManager.Instance?.SetMusic(true);
            Utils.FSoundLoopStop("press start loop");
        }

        // Has to come before the selection below: a loaded slot makes the continue button
        // interactable, and that decides whether the pad starts on Continue or on New Game.
        for (int n = 1; n <= 4; n++) FillSlotButton(n);
        // One slot with plus unlocked is enough to show the mark beside Continue.
        if (slotButtons.Any(b => b.plusEnabled)) continueBtn?.Transform.Parent?.FindChild("NewGamePlus")?.GameObject.SetActive(true);

        menuMain?.SetActive(true);
        if (title?.GetComponent<Renderer>() is { } titleRenderer) titleRenderer.Enabled = true;
        if (title?.GetComponent<SkeletonAnimation>() is { } titleSkeleton)
        {
            // The opening animation plays once, and the looping one is queued behind it on the
            // same track.
            titleSkeleton.AnimationState.SetAnimation(0, "title start", false);
            titleSkeleton.AnimationState.AddAnimation(0, "title loop", true, 0f);
        }
        startTxt?.SetActive(false);
        startGamePad?.SetActive(false);
        headphonesPanel?.SetActive(false);

        // No back prompt is in use on the main page, so the switch is made without fading it.
        if (eventSystem != null) SetPad(isPad, eventSystem, false);
        if (eventSystem != null)
        {
            if (continueBtn != null && continueBtn.Interactable) Utils.SelectOption(eventSystem, continueBtn.GameObject);
            else if (newGame != null) Utils.SelectOption(eventSystem, newGame.GameObject);
        }
        // The main page is already up when the side buttons fade in: the first after 0.8 seconds,
        // the second a tenth later.
        StartRoutine(ActivateSideButtons(0.8f));
        currentState = State.Main;
    }

    // ---- back ---------------------------------------------------------------------------------

    /// <summary>One step back from the current screen; the key and the pad button wait for the re-arm, the buttons do not.</summary>
    public void GoBack()
    {
        // Done for any caller and any state, even when the step itself has no effect. The
        // on-screen buttons call this method directly and so are not held up by the flag.
        escapeEnabled = false;
        Invoke(nameof(EnableEscape), BackRearmDelay);
        switch (currentState)
        {
            case State.Main:
                // On a TV, or without a prompt in the scene, back does nothing on the main page.
                // Otherwise the same input opens the prompt and closes it.
                if (IsTV || quitConfirmationPopup == null) break;
                if (quitConfirmationPopup.GameObject.ActiveSelf) quitConfirmationPopup.CloseQuitConfirmationPopup();
                else quitConfirmationPopup.ShowQuitConfirmationPopup();
                break;
            case State.Settings:
                BackActions(menuMain, Find("Menu_SettingsMobile"), State.Main, newGame?.GameObject);
                Utils.DeactivatePromptBack(Transform);
                StartRoutine(ActivateSideButtons(0.25f));
                break;
            // No side buttons are brought back here, unlike after the slot lists, because
            // OnClickLeaderboards does not fade them out.
            case State.Leaderboards:
                BackActions(menuMain, Find("Menu_Leaderboards"), State.Main, newGame?.GameObject);
                Utils.DeactivatePromptBack(Transform);
                break;
            case State.Graphics or State.Controls or State.Audio:
                // The three sub-pages share one way back. They differ only in the page to hide,
                // and each return lands on the Controls button.
                var page = currentState switch { State.Graphics => "Menu_Graphics", State.Controls => "Menu_Controls", _ => "Menu_Audio" };
                BackActions(Find("Menu_Settings"), Find(page), State.Settings, Find("Menu_Settings/Controls/Button"));
                break;
            // This guarded case must stand before the plain Gender case. It returns to the
            // overwrite question when the slot held a hero or was damaged; an empty slot falls to
            // the next case and its list.
            case State.Gender when toOverwrite:
                BackActions(Find("Menu_Overwrite"), genderPage, State.Overwrite, Find("Menu_Overwrite/No/No"));
                break;
            case State.Gender:
                BackActions(Find("Menu_Slot"), genderPage, State.SlotNewGame, SlotSelection(continueList: false));
                break;
            // Name and gender share one page, so there is no page to swap and BackActions is not
            // used. The steps undo what OnClickGender did: portrait looks, clicks, the name row,
            // the Done button and the heading.
            case State.Name:
                Utils.FSound("go back");
                foreach (var portrait in new[] { male, female }) portrait?.GetComponent<Animator>()?.SetTrigger("Normal");
                // Without this the portraits would stay closed to the pointer after a step back,
                // and no other gender could be clicked.
                SetPortraitsClickable(true);
                genderPage?.Transform.FindChild("SelectName")?.GameObject.SetActive(false);
                genderPage?.Transform.FindChild("Done")?.GameObject.SetActive(false);
                currentState = State.Gender;
                ShowHeroHeading(false);
                // The selection was on the hidden Next: it lands on the portrait chosen before, so a gender can be chosen again.
                var chosen = heroGender == "Male" ? male : female;
                if (chosen != null && eventSystem != null)
                {
                    Utils.SelectOption(eventSystem, chosen.GameObject);
                    if (Utils.MenuNavigation) chosen.GetComponent<Animator>()?.SetTrigger("Highlighted");
                }
                break;
            case State.Mode:
                BackActions(genderPage, Find("Menu_Mode"), State.Name, next?.GameObject);
                break;
            // The map-mode question is asked only in the continue list, so back returns there, to
            // its first loaded slot.
            case State.MapMode:
                BackActions(Find("Menu_Slot"), Find("Menu_MapMode"), State.SlotContinue, SlotSelection(continueList: true));
                break;
            case State.SlotNewGame or State.SlotContinue:
                BackActions(menuMain, Find("Menu_Slot"), State.Main, newGame?.GameObject);
                // Halts the slot buttons' animators once their page is hidden.
                foreach (var slot in slotButtons) slot.GetComponent<Animator>()?.Stop();
                Utils.DeactivatePromptBack(Transform);
                StartRoutine(ActivateSideButtons(0.25f));
                break;
            // toOverwrite stays true after this step; the next accepted OnClickSlot clears it
            // before choosing its own way.
            case State.Overwrite:
                BackActions(Find("Menu_Slot"), Find("Menu_Overwrite"), State.SlotNewGame, SlotSelection(continueList: false));
                break;
        }
    }

    /// <summary>
    /// The slot a pad lands on after a back step into a slot list: slot 1 in the new-game list, the first
    /// loaded slot in the continue list, whose empty slots are hidden and must never be continued.
    /// </summary>
    GameObject? SlotSelection(bool continueList) =>
        (continueList ? slotButtons.FirstOrDefault(b => b.isLoaded) : slotButtons.FirstOrDefault())?.GameObject;

    public void BackActions(GameObject? pageIn, GameObject? pageOut, State newState, GameObject? select)
    {
        Utils.FSound("go back");
        // The incoming page is activated before its animation is played. The outgoing page is
        // hidden at once, with no leaving animation, unlike in ChangePage.
        if (pageIn != null)
        {
            pageIn.SetActive(true);
            pageIn.GetComponent<Animator>()?.Play("Menu1_Back 1");
        }
        pageOut?.SetActive(false);
        // The state changes even if a page is missing. With a null select the old selection is
        // kept.
        currentState = newState;
        if (select != null && eventSystem != null) Utils.SelectOption(eventSystem, select);
    }

    public void EnableEscape() => escapeEnabled = true;

    // ---- pages --------------------------------------------------------------------------------

    /// <summary>Plays the page's leaving animation and shows the next page.</summary>
    void ChangePage(GameObject? leaving, GameObject? shown)
    {
        // The old page is not switched off here, so its buttons can still be seen and selected
        // while it leaves. The parameter hides the field of the same name: this is a page, not the
        // flag that stops input.
        leaving?.GetComponent<Animator>()?.Play("Menu1_end");
        shown?.SetActive(true);
    }

    public void OnClickLeaderboards()
    {
        Utils.FSound("button press");
        ChangePage(menuMain, Find("Menu_Leaderboards"));
        currentState = State.Leaderboards;
        Utils.ActivatePromptBack(Transform);
        ShowLeaderboardsLevel();
    }

    public void OnClickLevelSelect(int direction)
    {
        Log.Info("level select: " + direction);
        // Wraps in both directions. With 13 levels, one step back from index 0 gives -1, then 12,
        // the thirteenth level. The list must not be empty, and MenuSetup fills it.
        leaderboardsIndex = ((leaderboardsIndex + direction) % leaderboardsLevels.Count + leaderboardsLevels.Count) % leaderboardsLevels.Count;
        ShowLeaderboardsLevel();
    }

    void ShowLeaderboardsLevel()
    {
        if (leaderboardsLevels.Count == 0) return;
        if (Find("Menu_Leaderboards/LevelSelect/Option")?.GetComponent<TextGraphic>() is { } label) label.Text = leaderboardsLevels[leaderboardsIndex];
    }

    public void OnClickRanking(int direction) => Log.Info("ranking select: " + direction);

    public void OnClickExit() => StartRoutine(Exit());

    /// <summary>
    /// The voice has half a second to itself, then the main page plays its leaving animation; the
    /// game quits 2 seconds after the click.
    /// </summary>
    public IEnumerator Exit()
    {
        Utils.FVO("go home");
        yield return WaitForSeconds.Of(0.5f);
        menuMain?.GetComponent<Animator>()?.Play("Menu1_end");
        yield return WaitForSeconds.Of(1.5f);
        Application.Quit();
    }

    public void OnTapMoreGames() => Quill.QuillNewsManager.Instance.ShowMoreGames();

    public void OnTapAchievements() { }

    // ---- side buttons -------------------------------------------------------------------------

    public IEnumerator ActivateSideButtons(float delay)
    {
        // The caller's delay lets the page animation get ahead. The second button follows 0.1
        // seconds after the first, so with 0.25 the fades begin at 0.25 and 0.35 seconds.
        yield return WaitForSeconds.Of(delay);
        if (!IsTV && achievementsMobile != null) FadeButton(achievementsMobile, 0.4f, 0f, 1f, true);
        yield return WaitForSeconds.Of(0.1f);
        // Without a configured page there is nothing to open: the button stays hidden.
        if (!IsTV && !Device.IsAndroid && moreGames != null && Quill.QuillNewsManager.HasMoreGames) FadeButton(moreGames, 0.4f, 0f, 1f, true);
    }

    public IEnumerator DeactivateSideButtons()
    {
        yield return WaitForSeconds.Of(0.2f);
        if (!IsTV && achievementsMobile != null) FadeButton(achievementsMobile, 0.15f, 1f, 0f, false);
        yield return WaitForSeconds.Of(0.1f);
        // FadeButton activates whatever it is given. Without the ActiveSelf test, a button that
        // was kept hidden would appear at full opacity and then fade away.
        if (!IsTV && !Device.IsAndroid && moreGames != null && moreGames.GameObject.ActiveSelf) FadeButton(moreGames, 0.15f, 1f, 0f, false);
    }

    public void FadeButton(Button button, float seconds, float from, float to, bool interactable)
    {
        // Activated for fades in both directions, so after a fade-out the object is still active,
        // fully transparent and not interactable. A button without an image gets these two
        // settings and no fade.
        button.GameObject.SetActive(true);
        button.Interactable = interactable;
        if (button.GetComponent<Image>() is not { } image) return;
        // The starting opacity is set at once, so that the button is not drawn at its old value
        // before the tween's first step. Both colour writes use white, which replaces any tint on
        // the image.
        image.Color = new Color(1f, 1f, 1f, from);
        Tween.Value(image, from, to, seconds, a => image.Color = new Color(1f, 1f, 1f, a)).Ease(Ease.InOutSine).RealTime();
    }

    // ---- leaving ------------------------------------------------------------------------------

    public IEnumerator NextScene(int story)
    {
        yield return WaitForSeconds.Of(0.5f);
        ControllerManager.Instance?.menuWasLoaded();
        // The side buttons lose their listeners so that a tap during loading opens nothing.
        moreGames?.OnClick.RemoveAllListeners();
        achievementsMobile?.OnClick.RemoveAllListeners();
        // The Loading component carries out the change of scene, so without it the routine logs
        // the lack and ends.
        var loading = loadBackground?.GetComponent<Loading>();
        if (loading == null)
        {
            Log.Error("The menu has no loading screen to leave through");
            yield break;
        }
        loadBackground!.SetActive(true);
        // Story 1 opens "Story"; 0, 2 or any other value opens "Map".
        loading.LoadScene(story == 1 ? "Story" : "Map");
    }

    // ---- pad navigation -----------------------------------------------------------------------

    public void MenuSelections()
    {
        if (eventSystem == null) return;
        bool up = Utils.MenuUp(), down = Utils.MenuDown(), left = Utils.MenuLeft(), right = Utils.MenuRight();
        // Up is -1 because rows are numbered from the top. If opposite directions arrive together,
        // up wins over down and left over right.
        int vertical = up ? -1 : down ? 1 : 0;
        int horizontal = left ? -1 : right ? 1 : 0;
        // Settings pages use vertical for the row and horizontal for its value. The cases with a
        // guard are skipped when their direction is zero, so their sound plays only on a real
        // step.
        switch (currentState)
        {
            case State.Main:
                if (vertical != 0) SetSelectedButton(vertical, mainTypes, eventSystem, false);
                break;
            case State.Settings:
                if (vertical != 0) SetSelectedButton(vertical, settingButtons, eventSystem, true);
                if (horizontal != 0) StepSelectedSetting(horizontal);
                break;
            case State.Leaderboards:
                if (vertical != 0) OnClickRanking(vertical);
                if (horizontal != 0) OnClickLevelSelect(horizontal);
                break;
            case State.Graphics:
                if (vertical != 0) SetSelectedButton(vertical, graphicTypes, eventSystem, true);
                if (horizontal != 0) StepSelectedSetting(horizontal);
                break;
            case State.Audio:
                if (vertical != 0) SetSelectedButton(vertical, audioTypes, eventSystem, true);
                if (horizontal != 0) StepSelectedSetting(horizontal);
                break;
            case State.Gender when horizontal != 0:
                var selected = padSelected;
                // True when the selection is neither portrait, including when nothing is selected.
                // A missing male button is allowed for, so the female one can still be reached.
                if (female != null && (male == null || selected != male.GameObject) && selected != female.GameObject)
                {
                    // Nothing of this page selected yet (the keyboard's first step): land on a portrait.
                    Utils.SelectOption(eventSystem, female.GameObject);
                    female.GetComponent<Animator>()?.SetTrigger("Highlighted");
                }
                else if (male != null && female != null && (selected == male.GameObject || selected == female.GameObject))
                {
                    // Two portraits need no index: either direction moves to the other one. The
                    // left one is set back to "Normal", otherwise both would look highlighted.
                    var other = selected == male.GameObject ? female : male;
                    var first = selected == male.GameObject ? male : female;
                    Utils.SelectOption(eventSystem, other.GameObject);
                    other.GetComponent<Animator>()?.SetTrigger("Highlighted");
                    first.GetComponent<Animator>()?.SetTrigger("Normal");
                }
                Utils.FSound("button highlight");
                break;
            case State.Name when horizontal != 0:
                OnClickNameArrow(horizontal);
                (horizontal < 0 ? nameRight : nameLeft)?.GetComponent<Animator>()?.SetTrigger("Normal");
                break;
            case State.Mode when vertical != 0:
                Toggle(normal, hardcore);
                break;
            case State.MapMode when vertical != 0:
                Toggle(mapNormal, mapPlus);
                break;
            case State.SlotNewGame or State.SlotContinue when vertical != 0:
                SlotDecision(vertical);
                Utils.FSound("button highlight");
                break;
            case State.Overwrite when vertical != 0:
                var yes = Find("Menu_Overwrite/Yes/Yes");
                var no = Find("Menu_Overwrite/No/No");
                // Swaps Yes and No. Any other selection, or none, lands on No, the answer that
                // replaces nothing.
                var target = padSelected != null && padSelected == yes ? no : padSelected != null && padSelected == no ? yes : no;
                if (target != null) Utils.SelectOption(eventSystem, target);
                Utils.FSound("button highlight");
                break;
        }
    }

    void Toggle(Button? first, Button? second)
    {
        if (eventSystem == null || first == null || second == null) return;
        // If neither button is selected, the first one is taken. For the map mode that is the
        // normal game.
        Utils.SelectOption(eventSystem, padSelected == first.GameObject ? second.GameObject : first.GameObject);
        Utils.FSound("button highlight");
    }

    /// <summary>
    /// Moves the pad selection along a row list with wrap-around. A selection that is not one of the
    /// rows lands on the first row going down and on the last going up, never outside the list.
    /// </summary>
    public void SetSelectedButton(int step, List<GameObject> rows, EventSystem system, bool highlight)
    {
        if (rows.Count == 0) return;
        // IndexOf gives -1 when the selection is null or belongs to another page; the next line
        // turns that into an end of the list.
        int index = rows.IndexOf(system.CurrentSelectedGameObject!);
        // With 5 rows, going down from index 4 gives 5, then 0; going up from 0 gives -1, then 4.
        // Adding the count before the second remainder keeps the result from being negative.
        int target = index < 0 ? (step > 0 ? 0 : rows.Count - 1) : ((index + step) % rows.Count + rows.Count) % rows.Count;
        Utils.FSound("button highlight");
        Utils.SelectOption(system, rows[target]);
        // The main page passes false and gets the selection alone. For setting rows the old
        // highlight is cleared from the list first, so that one row is lit at a time.
        if (!highlight || !Utils.MenuNavigation) return;
        NormalAllSettings(rows);
        HighlightSetting(rows[target]);
    }

    /// <summary>Moves the pad selection among the slot buttons that are shown, with wrap-around.</summary>
    public void SlotDecision(int step)
    {
        if (eventSystem == null) return;
        // Works on the visible buttons, so hidden slots in the continue list are stepped over.
        // With heroes in slots 1 and 3 the list has two entries, and going down from slot 3 gives
        // index 2, then 0, which is slot 1.
        var shown = slotButtons.Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.GameObject).ToList();
        if (shown.Count == 0) return;
        int index = padSelected == null ? -1 : shown.IndexOf(padSelected);
        int target = index < 0 ? (step > 0 ? 0 : shown.Count - 1) : ((index + step) % shown.Count + shown.Count) % shown.Count;
        Utils.SelectOption(eventSystem, shown[target]);
    }

    /// <summary>Switches the menus between pad and pointer; with the prompt flag the back prompt fades out and in around it.</summary>
    public void SetPad(bool isPad, EventSystem system, bool withPrompt)
    {
        var controller = ControllerManager.Instance;
        // The prompt is taken down while the old device is still set and brought back after the
        // change, so that each call runs with the matching pad flag.
        if (withPrompt) Utils.DeactivatePromptBack(Transform);
        if (controller != null) controller.pad = isPad;
        if (withPrompt) Utils.ActivatePromptBack(Transform);
        Utils.InputSystemChange(isPad, system);
        string device = isPad ? "GAMEPAD" : "MOUSE";
        // The choice is stored as a word, and the same word is shown in the settings row when
        // there is one.
        Prefs.SetString("controller", device);
        if (inputOption != null) inputOption.Text = device;
        Utils.SetStateThresholdValue(0.5f);
        Utils.SetDeadzoneValue();
    }

    // ---- row highlighting ---------------------------------------------------------------------

    static void Trigger(GameObject? target, string trigger) => target?.GetComponent<Animator>()?.SetTrigger(trigger);

    /// <summary>
    /// Looks beside the row, under its parent, for its arrows. A row without a parent or without
    /// such a sibling gives null, which Trigger accepts.
    /// </summary>
    static GameObject? Sibling(GameObject row, string name) => row.Transform.Parent?.FindChild(name)?.GameObject;

    public void HighlightSetting(GameObject row)
    {
        // A pad changes a row's value with left and right, so the two arrows light up in place of
        // the row itself.
        if (PadInUse)
        {
            Trigger(Sibling(row, "Left"), "Highlighted");
            Trigger(Sibling(row, "Right"), "Highlighted");
            return;
        }
        var animator = row.GetComponent<Animator>();
        // The state is tested first so that a row already highlighted is not triggered again.
        if (animator != null && !animator.IsInState("Highlighted")) animator.SetTrigger("Highlighted");
    }

    public void NormalAllSettings(List<GameObject> rows)
    {
        foreach (var row in rows)
        {
            // Clears what HighlightSetting lights for the device in use: the arrows with a pad,
            // the row with a pointer. The two methods must keep the same split, or highlights
            // would remain.
            if (PadInUse)
            {
                Trigger(Sibling(row, "Left"), "Normal");
                Trigger(Sibling(row, "Right"), "Normal");
            }
            else Trigger(row, "Normal");
        }
    }

    public void NormalSetting(GameObject row) => Trigger(row, "Normal");
    public void PressedSetting(GameObject row) => Trigger(row, "Pressed");
    public void NormalSettingArrow(GameObject arrow) => Trigger(arrow, "Normal");
    public void PressedSettingArrow(GameObject arrow) => Trigger(arrow, "Pressed");
    public void HighlightSettingArrow(GameObject arrow) => Trigger(arrow, "Highlighted");
    public void HighlightSound() => Utils.FSound("button highlight");
    public void DeselectAll() => eventSystem?.ClearSelection();
}
