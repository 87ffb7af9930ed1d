/*
 * Runs the in-level pause menu as a small state machine: currentState says whether play is
 * running, the main page is open or the controls page is open, and the input handlers choose their
 * action by it. Start looks up the widgets, attaches the click listeners and finally sets
 * pauseIsInitialized, which Update, OnPauseEnter and the focus handler wait for. OnPauseEnter
 * stops time and swaps the HUD canvas to the main camera; OnClickResume undoes this with what was
 * saved on opening. Reload goes through the same resume path before it restarts play, so the level
 * does not restart under a paused clock.
 */
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The pause menu, the "Pause" child of a level's interface root "EndMenu", which it registers as the
/// main object "EndMenu". Escape, the pad's command button, the HUD's pause button, the back prompt and
/// the loss of focus open it; while it is open time stands, the view is dimmed and the music filtered.
/// It offers resume (with a pad or on a TV), reload (the stage in normal mode, the level from its boss
/// stage reached in hardcore), the world map, and the touch sensitivity or a controls page.
/// </summary>
public sealed class Pause : Behaviour
{
    public enum State { Controls = 0, Main = 1, UnPaused = 2 }

    public const string ReloadLevelKey = "txt_pauseReloadLevel";
    public const string ReloadStageKey = "txt_pauseReloadStage";

    public GameObject? pausePanel;
    public Button? map, reload, resume;
    public GameObject? controlsPanel;
    public Button? controls;
    public Button? backMobile;
    public GameObject? loadBackground;
    public EndMenu? endMenu;
    public EventSystem? eventSystem;
    /// <summary>
    /// Holds the HUD canvas's own camera while the menu is open, since OnPauseEnter puts
    /// Camera.Main in its place and OnClickResume needs the old one back.
    /// </summary>
    public Camera? currentHudCamera;
    public bool pauseIsInitialized;
    public State currentState = State.UnPaused;

    // The pointer as the menu found it: a desktop player aims with a visible, free pointer.
    [NotCopied] bool cursorVisibleBefore = true;
    [NotCopied] CursorLockMode cursorLockBefore = CursorLockMode.None;

    protected override void Awake()
    {
        // Decided by the active scene's name, so a renamed scene must be renamed here as well.
        if (SceneManager.ActiveSceneName is "Map" or "Menu" or "Story") Enabled = false;
    }

    /// <summary>
    /// Wider than the getPad() test used on opening and resuming: a TV without a pad gets the
    /// resume button and no touch widgets, but is still treated as a pointer device there. A
    /// missing ControllerManager counts as no pad.
    /// </summary>
    static bool PadOrTV => (ControllerManager.Instance?.getPad() ?? false) || Quill.QuillNewsManager.Instance.m_IsTV;

    protected override void Start()
    {
        var root = Transform.Root.GameObject;
        GM.Current?.SetMainObjectOverwriting("EndMenu", root);
        map = Find<Button>("Background/Frame/Main Menu");
        reload = Find<Button>("Background/Frame/Reload");
        resume = Find<Button>("Background/Frame/Resume");
        controlsPanel = Transform.Find("Background/Frame/Controls")?.GameObject;
        // Exactly one of the two is shown: the resume button with a pad or on a TV, otherwise the
        // controls panel, where the back button does the resuming.
        resume?.GameObject.SetActive(PadOrTV);
        controlsPanel?.SetActive(!PadOrTV);

        bool hardcore = GM.mode == GM.Modes.hardcore;
        if (reload?.Transform.FindChild("Text")?.GameObject.GetComponent<TextGraphic>() is { } reloadText)
            reloadText.Text = Localized(hardcore ? ReloadLevelKey : ReloadStageKey, hardcore ? "RESTART LEVEL" : "RESTART STAGE");

        pausePanel = Transform.FindChild("Background")?.GameObject;
        loadBackground = root.Transform.FindChild("Loading")?.GameObject;
        endMenu = Transform.Parent?.GameObject.GetComponent<EndMenu>();
        map?.OnClick.AddListener(OnClickMap);
        resume?.OnClick.AddListener(OnClickResume);
        reload?.OnClick.AddListener(OnClickReload);
        controls?.OnClick.AddListener(OnClickControls);

        eventSystem = GameObject.Find("EventSystem")?.GetComponent<EventSystem>();
        if (eventSystem is not null) Utils.ActivateEventSystem(PadOrTV, eventSystem);
        FillObjectives();
        currentState = State.UnPaused;

        var back = Utils.GetPromptBack(Transform);
        backMobile = back?.Transform.FindChild("Back")?.GameObject.GetComponent<Button>();
        // The touch back button gets its listener only where it stays visible; with a pad or on a
        // TV the prompt is hidden and Escape() covers going back.
        if (PadOrTV) back?.SetActive(false);
        else backMobile?.OnClick.AddListener(OnTouchBackMobile);

        // Set last, because the entry points take this flag to mean that the lookups and listeners
        // above are done.
        pauseIsInitialized = true;
        Log.Info("Pause is Initialized");
    }

    /// <summary>
    /// Gives null both when the path leads nowhere and when the object lacks the component, so
    /// callers use ?. or test the result.
    /// </summary>
    T? Find<T>(string path) where T : class => Transform.Find(path)?.GameObject.GetComponent<T>();

    /// <summary>The level's three objectives, as the end screen words them.</summary>
    public void FillObjectives()
    {
        // Without a PM instance both flags are false, and the objectives are worded as for a
        // normal, non-plus level.
        var pm = PM.Instance;
        bool hardcore = pm?.getMode() == "hardcore";
        bool plus = pm?.isPlus() ?? false;
        for (int n = 1; n <= 3; n++)
        {
            var text = Find<TextGraphic>($"Background/Frame/Objectives/{n}/Text");
            if (text is null) continue;
            string value = Utils.GetObjectiveName(n, hardcore, plus);
            if (value == S_Locals.MissingText) value = UnlocalisedObjective(n, hardcore, plus);
            text.Text = value;
        }
    }

    /// <summary>
    /// Builds the text from the level's own table when no translation exists. Objective 1 is
    /// "Finish " plus the "name" entry, or the level's identifier if there is none; 2 and 3 are
    /// looked up under the key that GetObjectiveType gives for the number and mode. A missing
    /// table, level or key yields an empty text.
    /// </summary>
    static string UnlocalisedObjective(int n, bool hardcore, bool plus)
    {
        var table = AM.Instance?.levelObjectivesData;
        string level = Utils.CurrentLevel();
        if (table is null || !table.TryGetValue(level, out var goals)) return "";
        if (n == 1) return "Finish " + (goals.TryGetValue("name", out var name) ? name : level);
        string key = Utils.GetObjectiveType(n.ToString(System.Globalization.CultureInfo.InvariantCulture), hardcore, plus);
        return goals.TryGetValue(key, out var goal) ? goal : "";
    }

    static string Localized(string key, string fallback)
    {
        // A missing translation comes back as the MissingText marker rather than null, so it is
        // compared here and never reaches the label.
        string text = S_Locals.Localize(key);
        return text == S_Locals.MissingText ? fallback : text;
    }

    static HUD? Hud => HUD.Instance;
    static Button? HudPauseButton => Hud?.Transform.Find("PlayerBar/PauseTouch")?.GameObject.GetComponent<Button>();
    static Canvas? HudCanvas => Hud?.GetComponent<Canvas>();
    static CameraScript? LevelCamera => Camera.Main?.GetComponent<CameraScript>();
    static MusicManager? Music => MusicManager.Instance;
    /// <summary>
    /// A missing EndMenu counts as no end screen, so pausing stays possible without one.
    /// </summary>
    bool EndScreenOn => endMenu is not null && endMenu.Enabled;

    // ---- opening and leaving ----------------------------------------------------------------

    public void OnPauseEnter()
    {
        // Opening twice must do nothing: a second pass would save Camera.Main as the HUD's camera
        // and the freed pointer as the player's, and resuming would then restore the wrong ones.
        if (!pauseIsInitialized || currentState != State.UnPaused) return;
        Hud?.Transform.FindChild("PauseBackground")?.GameObject.SetActive(true);
        if (HudPauseButton is { } pauseButton) pauseButton.Interactable = false;
        controlsPanel?.GetComponent<ControlsMobile>()?.InitializeControlsMobile();
        if (HudCanvas is { } canvas)
        {
            currentHudCamera = canvas.WorldCamera;
            canvas.WorldCamera = Camera.Main;
        }
        GM.Current?.setPause(true);
        Utils.SetStateThresholdValue(0.5f);
        Utils.ActivatePromptBack(Transform);
        LevelCamera?.ActivateShaders(true);
        // Restarting is barred while the stage is moving or a move is already requested. This is
        // worked out once per opening, which suffices because time stands still afterwards.
        if (reload is not null)
            reload.Interactable = GM.state != GM.States.moveStage && !(StageManager.Instance?.moveStageInvoked ?? false);
        Music?.PauseFilter("in");
        pausePanel?.SetActive(true);
        controlsPanel?.Transform.FindChild("SensitivityY")?.GameObject.GetComponent<Animator>()?.Play("Button_move", 0, 0.35f);
        Time.TimeScale = 0f;
        if (ControllerManager.Instance?.getPad() ?? false)
        {
            // Pad navigation needs a starting point, so resume is selected; without a pad the
            // pointer is saved and freed instead.
            if (resume is not null) eventSystem?.SetSelectedGameObject(resume.GameObject);
        }
        else
        {
            (cursorVisibleBefore, cursorLockBefore) = (Cursor.Visible, Cursor.LockState);
            Cursor.Visible = true;
            Cursor.LockState = CursorLockMode.None;
        }
        currentState = State.Main;
    }

    /// <summary>
    /// Mirrors OnPauseEnter step by step, so anything newly changed on opening needs its
    /// counterpart here. The resume button, the back prompt, Escape and OnClickReload all end up in
    /// this method.
    /// </summary>
    public void OnClickResume()
    {
        Hud?.Transform.FindChild("PauseBackground")?.GameObject.SetActive(false);
        if (HudPauseButton is { } pauseButton) pauseButton.Interactable = true;
        Utils.FSound("button press");
        GM.Current?.setPause(false);
        if (HudCanvas is { } canvas && currentHudCamera is not null) canvas.WorldCamera = currentHudCamera;
        Utils.SetStateThresholdValue(0f);
        Utils.DeactivatePromptBack(Transform);
        LevelCamera?.ActivateShaders(false);
        eventSystem?.ClearSelection();
        pausePanel?.SetActive(false);
        Time.TimeScale = 1f;
        Music?.PauseFilter("out");
        if (!(ControllerManager.Instance?.getPad() ?? false))
        {
            Cursor.Visible = cursorVisibleBefore;
            Cursor.LockState = cursorLockBefore;
        }
        currentState = State.UnPaused;
        var spear = Utils.Kavel?.GetComponent<Kavel>();
        // The slow motion's time scale is gone with the pause: the power ends at once.
        if ((GM.Current?.getSuperHeiss() ?? false) && spear is not null) StartRoutine(spear.EndSuperHeiss(0f));
        spear?.ReleaseFingers(true);
    }

    /// <summary>
    /// Starts the stage (normal) or the level from its boss stage reached (hardcore) again. Giving up
    /// counts as a death, unless the hero has died already and that death is on record.
    /// </summary>
    public void OnClickReload()
    {
        // A scene change already under way ignores further clicks, so a repeated press neither
        // counts a second death nor restarts again.
        if (loadBackground?.GetComponent<Loading>() is { IsChangingScene: true }) return;
        // Resuming comes first, so that the time scale, HUD camera and pause flag are back to
        // their playing values when OnClickRevenge runs.
        OnClickResume();
        if (GM.state != GM.States.death) AM.Instance?.IncreaseDeathCount("suicide");
        Hud?.OnClickRevenge();
    }

    public void OnClickMap()
    {
        Utils.FSound("button press");
        loadBackground?.GetComponent<Loading>()?.LoadScene("Map");
    }

    public void OnClickControls()
    {
        Utils.FSound("button press");
        pausePanel?.SetActive(false);
        controlsPanel?.SetActive(true);
        var page = controlsPanel?.GetComponent<Controls>();
        page?.Initialize();
        page?.Activate();
        // From here on Escape and the back prompt lead to ExitControls, back to the main page,
        // instead of resuming play.
        currentState = State.Controls;
    }

    public void ExitControls()
    {
        Utils.FSound("go back");
        pausePanel?.SetActive(true);
        controlsPanel?.SetActive(false);
        // Returns a pad's selection to the button that opened the page, so navigation goes on from
        // there.
        if (controls is not null && (ControllerManager.Instance?.getPad() ?? false)) eventSystem?.SetSelectedGameObject(controls.GameObject);
        currentState = State.Main;
    }

    public void OnTouchBackMobile()
    {
        // One button, three meanings: it opens the menu, leaves the controls page or resumes. With
        // the end screen on, the unpaused case matches nothing and the touch is ignored.
        switch (currentState)
        {
            case State.UnPaused when !EndScreenOn: OnPauseEnter(); break;
            case State.Controls: ExitControls(); break;
            case State.Main: OnClickResume(); break;
        }
    }

    public void DeselectAll()
    {
        eventSystem?.ClearSelection();
        Utils.FSound("button highlight");
    }

    /// <summary>Escape or the pad's command button released this frame; with <paramref name="withB"/> also Action2.</summary>
    public static bool Escape(bool withB)
    {
        // Opening passes false, so Action2 can close a page but not open the menu during play.
        var pad = InputDevices.ActiveDevice;
        return Input.GetKeyUp(Key.Escape) || pad.Command.WasReleased || (withB && pad.Action2.WasReleased);
    }

    // ---- per frame --------------------------------------------------------------------------

    protected override void Update()
    {
        if (!pauseIsInitialized) return;
        if (currentState == State.Main)
        {
            if (InputDevices.ActiveDevice.Action1.WasReleased || Input.GetKeyUp(Key.Enter)) ActOnSelected();
            else if (Utils.MenuUp()) MenuPadDecision(-1);
            else if (Utils.MenuDown()) MenuPadDecision(1);
        }
        // The else chain allows one transition per frame. As separate ifs, the Escape that opens
        // the menu would also match the Main case and close it at once.
        if (currentState == State.UnPaused && !EndScreenOn && Escape(false)) OnPauseEnter();
        else if (currentState == State.Main && Escape(true)) OnClickResume();
        else if (currentState == State.Controls && Escape(true)) ExitControls();
    }

    void ActOnSelected()
    {
        var selected = eventSystem?.CurrentSelectedGameObject;
        if (selected is null) return;
        // The handlers are called directly, bypassing the button's own check, so reload has to be
        // tested for Interactable here.
        if (resume is not null && selected == resume.GameObject) OnClickResume();
        else if (map is not null && selected == map.GameObject) OnClickMap();
        else if (controls is not null && selected == controls.GameObject) OnClickControls();
        else if (reload is not null && selected == reload.GameObject && reload.Interactable) OnClickReload();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Only losing focus during play opens the menu; regaining it does not resume, which is
        // left to the player.
        if (hasFocus || !pauseIsInitialized || currentState != State.UnPaused || EndScreenOn) return;
        if (loadBackground?.GetComponent<Loading>() is { objectivePause: true }) return;
        OnPauseEnter();
    }

    /// <summary>Pad navigation through the interactable buttons, wrapping at both ends.</summary>
    public void MenuPadDecision(int direction)
    {
        Utils.FSound("button highlight");
        var buttons = new List<Button>();
        // The array order is the navigation order. Hidden or disabled buttons are left out, so
        // with reload barred the list is just map and resume, or map and controls.
        foreach (var b in (Button?[])[reload, map, PadOrTV ? resume : controls])
            if (b is not null && b.IsInteractable() && b.GameObject.ActiveInHierarchy) buttons.Add(b);
        if (buttons.Count == 0 || eventSystem is null) return;
        var selected = eventSystem.CurrentSelectedGameObject;
        // With three buttons and the last selected, index is 2; down asks for 3, which wraps to 0.
        // From 0, up asks for -1, which wraps to 2. FindIndex gives -1 when the selection is not
        // in the list.
        int index = buttons.FindIndex(b => b.GameObject == selected);
        // Nothing of the list selected: down takes the first button, up the last.
        int next = index < 0 ? (direction > 0 ? 0 : buttons.Count - 1) : Utils.NextInListRotating(index + direction, buttons.Count);
        eventSystem.SetSelectedGameObject(buttons[next].GameObject);
    }
}
