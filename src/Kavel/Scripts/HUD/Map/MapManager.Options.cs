/*
 * Runs the panels of the selected level and the ways out of the map scene. Start calls FindPanels
 * and then BindPanelButtons, in that order, because listeners can only go on buttons already
 * found. The start button leads through ProgressPromptCheck either to the prompt or straight to
 * OnClickStartLevel, which goes on through ChosenLevel and ToScene to the loading screen. The
 * flags optionsOpen and recordsOpen and the shared selectedType tell the input code which panel is
 * up. Clicks and pad input end in the same handlers, so a handler must suit both.
 */
using System.Collections;
using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The map's panels on the selected level: options, records and the progress prompt, and leaving the scene.</summary>
public partial class MapManager
{
    [NotCopied] public Button? startButton, recordsButton, continueButton, progressYes, progressNo, backMobile;
    [NotCopied] public GameObject? optionPanel, recordsPanel, progressFrame;

    /// <summary>
    /// Paths are relative to mainMenu. Without a mainMenu or a match the result is null, and the
    /// panel or button concerned is then passed over.
    /// </summary>
    Transform? Ui(string path) => mainMenu?.Transform.Find(path);

    void FindPanels()
    {
        optionPanel = Ui("OptionPanel")?.GameObject;
        recordsPanel = Ui("RecordsPanel")?.GameObject;
        progressFrame = Ui("Progress")?.GameObject;
        startButton = Ui("OptionPanel/Start/Start")?.GetComponent<Button>();
        recordsButton = Ui("OptionPanel/Records/Records")?.GetComponent<Button>();
        continueButton = Ui("OptionPanel/Continue/Continue")?.GetComponent<Button>();
        progressYes = Ui("Progress/ProgressMessage/Yes")?.GetComponent<Button>();
        progressNo = Ui("Progress/ProgressMessage/No")?.GetComponent<Button>();
        if (mainMenu != null) backMobile = Utils.GetPromptBack(mainMenu.Transform)?.Transform.FindChild("Back")?.GetComponent<Button>();
    }

    void BindPanelButtons()
    {
        // The argument decides about the saved stage: Continue passes false and keeps it, the
        // prompt's Yes passes true and resets it.
        continueButton?.OnClick.AddListener(() => OnClickStartLevel(false));
        startButton?.OnClick.AddListener(() => OnClickStartButton(false));
        recordsButton?.OnClick.AddListener(OnClickRecords);
        progressYes?.OnClick.AddListener(() => OnClickStartLevel(true));
        progressNo?.OnClick.AddListener(() => OnClickProgressClose(true));
        if (backMobile == null) return;
        // On a TV the button is hidden and gets no listener; BackKey still leads to the menu
        // there.
        if (Quill.QuillNewsManager.Instance.m_IsTV) backMobile.GameObject.SetActive(false);
        else backMobile.OnClick.AddListener(GoBackToMenu);
    }

    // ---- options ------------------------------------------------------------------------------

    public void ActivateOptions()
    {
        // This is also called after a delay, by SetIconPositions and by the Invoke in
        // DeactivateRecords, so the shop may have opened in the meantime.
        if (shop != null && shop.isShopOpen) return;
        Ui("OptionPanel/ArrowUp")?.GameObject.SetActive(false);
        Ui("OptionPanel/ArrowUpContinue")?.GameObject.SetActive(false);
        // One result drives the button's holder, the label and the choice of arrow, so they agree.
        // With stageNumber 7 the label ends in "[7]"; stageData is not null there because
        // ContinueCheck has tested it.
        bool canContinue = ContinueCheck();
        var holder = continueButton?.Transform.Parent?.GameObject;
        holder?.SetActive(canContinue);
        if (canContinue && continueButton?.Transform.FindChild("Text")?.GetComponent<TextGraphic>() is { } label)
            label.Text = S_Locals.Localize("btn_continue") + " [" + Slot.stageData.stageNumber.ToString(CultureInfo.InvariantCulture) + "]";
        if (ControllerManager.Instance?.pad ?? false) Ui(canContinue ? "OptionPanel/ArrowUpContinue" : "OptionPanel/ArrowUp")?.GameObject.SetActive(true);
        if (optionPanel == null) return;
        if (!optionPanel.ActiveSelf) optionPanel.SetActive(true);
        optionPanel.GetComponent<Animator>()?.Play("Menu2_start", 0, 0f);
        optionsOpen = true;
    }

    /// <summary>
    /// Plays the closing animation and clears the flag but leaves the panel active, which is why
    /// ActivateOptions replays its opening animation even when the panel is already on.
    /// </summary>
    public void DeactivateOptions()
    {
        optionPanel?.GetComponent<Animator>()?.Play("Menu2_end", 0, 0f);
        optionsOpen = false;
    }

    // ---- records ------------------------------------------------------------------------------

    public void OnClickRecords()
    {
        Utils.FSound("button press");
        recordsOpen = true;
        DeactivateOptions();
        if (recordsPanel == null) return;
        foreach (var child in recordsPanel.Transform.Children)
        {
            // Switches a shown child off and on again; a hidden one stays hidden because its state
            // is read first.
            bool shown = child.GameObject.ActiveSelf;
            child.GameObject.SetActive(false);
            child.GameObject.SetActive(shown);
        }
        recordsPanel.SetActive(true);
        recordsPanel.GetComponent<Animator>()?.Play("StatsFull_start", 0, 0f);
    }

    public void DeactivateRecords(bool reopenOptions)
    {
        Utils.FSound("go back");
        var animator = recordsPanel?.GetComponent<Animator>();
        // The length is read before the closing animation is asked for, so the delay is that of
        // the state the animator is in now, or 0 without an animator. PressedLevel passes false
        // because the slide of the strip reopens the options itself.
        if (reopenOptions) Invoke(nameof(ActivateOptions), animator?.CurrentStateLength ?? 0f);
        animator?.Play("StatsFull_end", 0, 0f);
        recordsOpen = false;
    }

    /// <summary>
    /// Reads selectedLevel, so callers set that first. A level without a record shows score 0 and
    /// medal 0.
    /// </summary>
    public void FillRecords()
    {
        if (recordsPanel == null) return;
        var record = records.FirstOrDefault(r => r.name == selectedLevel);
        int highscore = record?.highscore ?? 0;
        // The medal doubles as a count of objectives: with maxMedal 2, "Medals/2" is shown,
        // objectives 1 and 2 are marked done and struck through, and 3 is not.
        int medal = Math.Clamp(record?.maxMedal ?? 0, 0, 3);
        var t = recordsPanel.Transform;
        for (int m = 0; m <= 3; m++) t.Find("Medals/" + m)?.GameObject.SetActive(false);
        t.Find("Medals/" + medal)?.GameObject.SetActive(true);
        var level = levelObjectivesData[selectedLevel];
        for (int n = 1; n <= 3; n++)
        {
            var objective = t.Find("Objectives/" + n);
            if (objective == null) continue;
            string text = n == 1
                ? Utils.GetBronzeObjectiveLocal(selectedLevel)
                : S_Locals.Localize(level.GetString(Utils.GetObjectiveType(n.ToString(CultureInfo.InvariantCulture), isHardcore, isPlus)));
            if (objective.GetComponent<TextGraphic>() is { } label) label.Text = text;
            objective.FindChild("Done")?.GameObject.SetActive(medal >= n);
            objective.FindChild("Strike")?.GameObject.SetActive(medal >= n);
        }
        if (t.Find("LevelName")?.GetComponent<TextGraphic>() is { } name) name.Text = level.GetString("name");
        t.Find("Score/Points")?.GetComponent<Points>()?.UpdateScore(highscore, false);
    }

    // ---- starting a level ---------------------------------------------------------------------

    public bool ContinueCheck()
    {
        var point = Slot.stageData;
        // The saved stage must belong to this mode and to the selected level, and be past stage 1.
        // Saved at "2.3", stage 5, it offers Continue on "2.3" but not on "2.2".
        return point is not null && point.isPlus == isPlus && point.levelName == selectedLevel && point.stageNumber > 1;
    }

    public bool ProgressPromptCheck()
    {
        var point = Slot.stageData;
        // Leaves out the selected level on purpose of the warning: starting any level resets the
        // stage data. Saved at "2.3", stage 5, it is true on "2.2" as well.
        return point is not null && point.isPlus == isPlus && !string.IsNullOrEmpty(point.levelName) && point.stageNumber > 1;
    }

    /// <summary>
    /// Counts from 1. A missing or unknown name gives 0, since IndexOf returns -1.
    /// </summary>
    public int GetLevelNumber() => IndexOf(Slot.stageData?.levelName ?? "") + 1;

    public void OnClickStartButton(bool unused)
    {
        // State.None holds before the first OverlayLevel and once GoBackToMenu has run, so a click
        // while the scene is being left starts nothing.
        if (selectedType == State.None) return;
        if (ProgressPromptCheck()) OpenProgressPrompt();
        else OnClickStartLevel(true);
    }

    public void OpenProgressPrompt()
    {
        Utils.FSound("button press");
        DeactivateOptions();
        progressFrame?.SetActive(true);
        var message = progressFrame?.Transform.FindChild("ProgressMessage");
        if (message?.FindChild("Text")?.GetComponent<TextGraphic>() is { } text)
            text.Text = FormatLoseProgress(S_Locals.Localize("txt_loseProgress"), GetLevelNumber());
        if (message?.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
            animator.Play("morezol", 0, 0f);
        }
        // No gets the focus and the matching state, so a confirm pressed straight away keeps the
        // saved stage.
        if (eventSystem != null && progressNo != null) Utils.SelectOption(eventSystem, progressNo.GameObject);
        selectedType = State.ProgressNo;
    }

    /// <summary>
    /// Fills the level's ordinal into the warning. A translation whose placeholder cannot be filled
    /// shows as it stands rather than stopping the map.
    /// </summary>
    public static string FormatLoseProgress(string template, int levelNumber)
    {
        try
        {
            // With level number 4, "Level {0}" gives "Level 4"; "{1}" has no argument to fill it,
            // throws, and comes back unchanged.
            return string.Format(CultureInfo.InvariantCulture, template, levelNumber);
        }
        catch (FormatException)
        {
            Log.Warning("The text 'txt_loseProgress' has a placeholder that cannot be filled: " + template);
            return template;
        }
    }

    public void OnClickProgressClose(bool back)
    {
        progressFrame?.Transform.FindChild("ProgressMessage")?.GetComponent<Animator>()?.Play("morezolexit", 0, 0f);
        // With false only the closing animation plays: OnClickStartLevel is leaving the map, so
        // neither the options nor the focus come back.
        if (!back) return;
        selectedType = State.Start;
        ActivateOptions();
        if (eventSystem != null && startButton != null) Utils.SelectOption(eventSystem, startButton.GameObject);
        Utils.FSound("go back");
    }

    public void OnClickStartLevel(bool reset)
    {
        if (selectedType == State.None) return;
        // Comes before the scene change, so the stage data is already reset when the level is
        // asked for.
        if (reset) Slot.ResetStageData();
        if (selectedType is State.ProgressNo or State.ProgressYes) OnClickProgressClose(false);
        Utils.FSound("button press");
        DeactivateOptions();
        ChosenLevel(selectedLevel);
    }

    public void ChosenLevel(string level)
    {
        Utils.FSound("level enter");
        ToScene("Level_" + level);
    }

    public void ToScene(string sceneName) => StartRoutine(ToSceneRoutine(sceneName));

    IEnumerator ToSceneRoutine(string sceneName)
    {
        yield return WaitForSeconds.Of(0.5f);
        var loading = loadBackground?.GetComponent<Loading>();
        if (loading == null)
        {
            Log.Error("The map has no loading screen to leave through");
            yield break;
        }
        // The loading screen is switched on first, so it is up when LoadScene is called on it.
        loadBackground!.SetActive(true);
        loading.LoadScene(sceneName);
    }

    public void GoBackToMenu()
    {
        // Both are set before the half second ToScene waits: None stops the start handlers,
        // inputDisabled stops Update and the swipes.
        selectedType = State.None;
        inputDisabled = true;
        ToScene("Menu");
    }
}
