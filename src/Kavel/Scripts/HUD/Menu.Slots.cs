/*
 * Takes the player from a slot button to a made or continued hero. FillSlotButton puts the look
 * and flags on each button, and OnClickNewGame shows the list that OnClickSlot answers. From there
 * a new hero passes through the gender and name steps to CreateSlot, while an existing one goes to
 * ContinueSlot, directly or by the map-mode page. The steps share heroSlot, the chosen gender,
 * name and mode, and currentState, which the click handlers test so that a late click on a
 * departing page does nothing. Both ends set leaving and start NextScene.
 */
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The title menu's slots: the slot buttons, the two slot lists, the overwrite, hero creation and continuing a hero.</summary>
public partial class Menu
{
    /// <summary>
    /// Each default is an entry of its own name list, which OnClickGender relies on when it looks
    /// up the starting index.
    /// </summary>
    public const string DefaultMaleName = "Hans", DefaultFemaleName = "Helga";

    /// <summary>
    /// Slot numbers count from 1, so slot n is entry n - 1 of slotButtons. OnClickSlot sets both;
    /// the Yes button hands overwriteSlot back to OnClickOverwrite.
    /// </summary>
    [NotCopied] public int heroSlot, overwriteSlot;
    /// <summary>
    /// Tells GoBack where the gender page came from: the overwrite question when true, the new-game
    /// list when false.
    /// </summary>
    [NotCopied] public bool toOverwrite;
    [NotCopied] public string heroGender = "", heroName = "", heroMode = "normal";
    /// <summary>
    /// The written order here has no effect on play: OnClickGender sorts both lists before an index
    /// into them is used.
    /// </summary>
    [NotCopied] public List<string> namesMale =
    [
        "Albert", "Andreas", "Bruno", "Dieter", "Dietrich", "Fritz", "Gunther", "Gustav", "Hans", "Helmut", "Hildebrand",
        "Ivo", "Johann", "Karl", "Luther", "Norbert", "Otto", "Rudolf", "Siegfried", "Ulrich", "Wilhelm", "Wolfgang",
    ];
    [NotCopied] public List<string> namesFemale =
    [
        "Anke", "Astrid", "Barbara", "Bernadete", "Bertha", "Brunhilde", "Erika", "Friederike", "Gertrud", "Heidi",
        "Helga", "Hilde", "Jana", "Katrin", "Klara", "Martha", "Renate", "Sofia", "Sonja", "Ulrike",
    ];
    /// <summary>
    /// Refers to one of the two lists above rather than holding names of its own, so nameIndex has
    /// meaning only together with the gender last chosen.
    /// </summary>
    [NotCopied] public List<string> namesGender = new();
    [NotCopied] public int nameIndex;
    [NotCopied] public Animator? animatorChoosen, animatorAnti;

    // The scene's gender and difficulty pages.
    public GameObject? genderPage;
    public Button? male, female, normal, hardcore;
    [NotCopied] public TextGraphic? nameText;
    [NotCopied] public Button? nameLeft, nameRight, next, mapNormal, mapPlus;

    /// <summary>
    /// Must run before BindButtons, which attaches its listeners through these fields and passes
    /// over a null one without a word. A renamed scene object would therefore show up as a button
    /// that does nothing.
    /// </summary>
    void FindHeroElements()
    {
        nameText = Find("Menu_PlayerSelect/SelectName")?.GetComponent<TextGraphic>();
        nameLeft = FindButton("Menu_PlayerSelect/SelectName/ArrowLeft");
        nameRight = FindButton("Menu_PlayerSelect/SelectName/ArrowRight");
        next = FindButton("Menu_PlayerSelect/Done/Next");
        mapNormal = FindButton("Menu_MapMode/Normal/Normal");
        mapPlus = FindButton("Menu_MapMode/NewGamePlus/NewGamePlus");
    }

    static SlotFields? RecordOf(int slotNumber) => SavedData.OfSlot(slotNumber)?.slotFields;

    /// <summary>Labels a slot button from its record: the hero's name and generation, or the empty look.</summary>
    public void FillSlotButton(int slotNumber)
    {
        // Slot numbers outside 1 to slotButtons.Count are ignored, so OnPressStart can ask for
        // slots 1 to 4 even if fewer buttons were found.
        if (slotNumber < 1 || slotNumber > slotButtons.Count) return;
        var button = slotButtons[slotNumber - 1];
        var record = RecordOf(slotNumber);
        var t = button.Transform;
        if (SaveGame.StateOf(slotNumber) == SaveGame.SlotState.Unreadable)
        {
            // A slot that could not be read is kept as it is stored; it shows as damaged and cannot be continued.
            button.isLoaded = false;
            // The two flags work together in OnClickSlot: isLoaded false keeps the slot out of the
            // continue list, and isDamaged true sends a new game through the overwrite question
            // instead of straight to the gender page.
            button.isDamaged = true;
            ShowLabel(t, "Text", S_Locals.Localize("txt_slotDamaged"));
            t.FindChild("NewHero")?.GameObject.SetActive(false);
            return;
        }
        // A record counts as a hero only when it carries its own slot number, which CreateSlot
        // writes. Any other record leaves the button as the scene set it, with isLoaded untouched.
        if (record is null || record.slot != slotNumber) return;

        // The generation is one more than the deaths: a hero named Hans with 0 deaths reads "HANS
        // I", and with 3 deaths "HANS IV". A null name leaves just the space and the numeral.
        ShowLabel(t, "Text", (record.name ?? "").ToUpperInvariant() + " " + Roman.ToRoman(record.deaths + 1));
        var mode = t.FindChild("Mode");
        if (mode != null)
        {
            mode.GameObject.SetActive(false);
            if (mode.GetComponent<LocalizedText>() is { } localized) localized.RequestLocalization(record.mode == "hardcore" ? "txt_rageQuit" : "txt_normal");
        }
        t.FindChild("NewHero")?.GameObject.SetActive(false);
        button.isLoaded = true;
        // One loaded slot is enough to open Continue. OnPressStart relies on this having run
        // before it picks the first selected button.
        if (continueBtn != null) continueBtn.Interactable = true;
        CheckSlotPlusOption(button, record);
    }

    static void ShowLabel(Transform slot, string child, string text)
    {
        // A missing child is skipped. A child without a text graphic is still activated, but keeps
        // what it shows.
        var label = slot.FindChild(child);
        if (label == null) return;
        label.GameObject.SetActive(true);
        if (label.GetComponent<TextGraphic>() is { } graphic) graphic.Text = text;
    }

    public void CheckSlotPlusOption(SlotButton button, SlotFields record)
    {
        // An entry for level "6.3" in the normal run's data unlocks the plus game for this slot.
        // With no level data at all the test is false and the button stays as it was.
        if (record.levelsData?.Any(l => l.name == "6.3") ?? false)
        {
            button.plusEnabled = true;
            button.Transform.FindChild("NewGamePlus")?.GameObject.SetActive(true);
        }
        // Fills the parts of the record that may be null, whether or not plus is unlocked, so that
        // later code can use them without a test of its own.
        record.levelsDataPlus ??= new List<LevelData>();
        if (record.stageData is null) record.ResetStageData();
    }

    public void OnClickNewGame(bool isContinue)
    {
        Utils.FSound("button press");
        // The main page is still visible while its leaving animation plays, which is why the state
        // is changed below in the same call: confirms on its buttons are then refused.
        ChangePage(menuMain, Find("Menu_Slot"));
        ControllerManager.Instance?.menuWasLoaded();
        Utils.ActivatePromptBack(Transform);
        StartRoutine(DeactivateSideButtons());
        if (isContinue)
        {
            currentState = State.SlotContinue;
            // Empty and damaged slots are hidden here. The new-game branch has to show all the
            // buttons again, because an earlier visit to this list may have hidden some.
            foreach (var slot in slotButtons) slot.GameObject.SetActive(slot.isLoaded);
            // With no loaded slot SlotSelection gives null, and the selection stays where it was.
            if (eventSystem != null && SlotSelection(continueList: true) is { } first) Utils.SelectOption(eventSystem, first);
        }
        else
        {
            currentState = State.SlotNewGame;
            foreach (var slot in slotButtons) slot.GameObject.SetActive(true);
            if (eventSystem != null && SlotSelection(continueList: false) is { } first) Utils.SelectOption(eventSystem, first);
        }
    }

    public void OnClickSlot(int slotNumber, bool isLoaded, bool plusEnabled)
    {
        // Only a slot with a hero can be continued: a hidden or empty button in the continue list does nothing.
        if (currentState == State.SlotContinue && !isLoaded) return;
        if (currentState is not (State.SlotContinue or State.SlotNewGame)) return;
        Utils.FSound("button press");
        // Set before the branches because ContinueSlot, which may run at once below, reads the
        // slot from this field.
        heroSlot = slotNumber;
        Find("Menu_Slot")?.GetComponent<Animator>()?.Play("Menu1_end");
        // Cleared on each accepted click, since an earlier overwrite that was backed out of leaves
        // it true. Only the overwrite branch at the end sets it again.
        toOverwrite = false;

        if (currentState == State.SlotContinue)
        {
            // Without plus there is nothing to choose, so the hero continues in the normal game.
            // With plus the map-mode page asks first, and OnClickMapMode makes the same call with
            // the answer.
            if (!plusEnabled)
            {
                ContinueSlot(false);
                return;
            }
            Find("Menu_MapMode")?.SetActive(true);
            if (eventSystem != null && mapNormal != null) Utils.SelectOption(eventSystem, mapNormal.GameObject);
            currentState = State.MapMode;
            return;
        }

        // Damage is read from the button because the caller passes only isLoaded, which is false
        // for both an empty slot and a damaged one.
        bool damaged = slotNumber <= slotButtons.Count && slotButtons[slotNumber - 1].isDamaged;
        if (!isLoaded && !damaged)
        {
            ShowGenderPage();
            return;
        }
        // A hero, or a slot that could not be read: the player confirms before anything is replaced.
        overwriteSlot = slotNumber;
        Find("Menu_Overwrite")?.SetActive(true);
        // The selection starts on No, so a second quick confirm backs out and replaces nothing.
        if (eventSystem != null && Find("Menu_Overwrite/No/No") is { } no) Utils.SelectOption(eventSystem, no);
        currentState = State.Overwrite;
        toOverwrite = true;
    }

    /// <summary>The hero page's heading names its step: a new hero, then its name.</summary>
    public void ShowHeroHeading(bool naming) =>
        genderPage?.Transform.FindChild("Heading")?.GetComponent<LocalizedText>()?.RequestLocalization(naming ? "txt_enterName" : "txt_newHero");

    /// <summary>
    /// Reached from an empty slot or after a confirmed overwrite. The state is set before the
    /// portrait is highlighted, and the female portrait is the starting selection.
    /// </summary>
    void ShowGenderPage()
    {
        genderPage?.SetActive(true);
        ShowHeroHeading(false);
        currentState = State.Gender;
        if (female != null)
        {
            if (eventSystem != null) Utils.SelectOption(eventSystem, female.GameObject);
            female.GetComponent<Animator>()?.SetTrigger("Highlighted");
        }
        Utils.FVO("choose tolvameister");
    }

    public void OnClickOverwrite(int slotNumber)
    {
        if (currentState != State.Overwrite) return;
        Utils.FSound("button press");
        // Nothing is erased yet. The old record is reset in CreateSlot, after the name step, so
        // the player can still back out; toOverwrite stays true to lead GoBack to the question
        // again.
        heroSlot = slotNumber;
        Find("Menu_Overwrite")?.GetComponent<Animator>()?.Play("Menu1_end");
        ShowGenderPage();
    }

    public void OnClickGender(string gender)
    {
        if (currentState != State.Gender) return;
        Utils.FSound("button press");
        heroGender = gender;
        // Sorting comes before the lookup below, because an index found in an unsorted list would
        // point at another name afterwards. Sorted, Hans is entry 8 of 22 and Helga entry 10 of
        // 20. Sorting again on a later visit changes nothing.
        namesMale.Sort(StringComparer.Ordinal);
        namesFemale.Sort(StringComparer.Ordinal);
        bool isMale = gender == "Male";
        namesGender = isMale ? namesMale : namesFemale;
        nameIndex = Utils.FindObjectInStringList(isMale ? DefaultMaleName : DefaultFemaleName, namesGender);
        ShowName();

        animatorChoosen = (isMale ? male : female)?.GetComponent<Animator>();
        animatorAnti = (isMale ? female : male)?.GetComponent<Animator>();
        animatorChoosen?.SetTrigger("Pressed");
        animatorAnti?.SetTrigger("Disabled");
        // From here until GoBack leaves the name step, the gender is fixed for pointer clicks as
        // well.
        SetPortraitsClickable(false);

        genderPage?.Transform.FindChild("SelectName")?.GameObject.SetActive(true);
        genderPage?.Transform.FindChild("Done")?.GameObject.SetActive(true);
        ShowHeroHeading(true);
        if (eventSystem != null && next != null) Utils.SelectOption(eventSystem, next.GameObject);
        currentState = State.Name;
    }

    public void OnClickNameArrow(int step)
    {
        if (currentState != State.Name || namesGender.Count == 0) return;
        Utils.FSound("button press");
        // The remainder in C# keeps the sign of its left side, so the count is added and the
        // remainder taken again. With 22 names, stepping left from 0 gives -1, then 21, the last
        // name; stepping right from 21 gives 22, then 0.
        nameIndex = ((nameIndex + step) % namesGender.Count + namesGender.Count) % namesGender.Count;
        ShowName();
    }

    /// <summary>The portraits stop taking clicks once one is chosen; they keep their looks ("Pressed", "Disabled") meanwhile.</summary>
    public void SetPortraitsClickable(bool clickable)
    {
        foreach (var portrait in new[] { male, female })
            if (portrait != null && portrait.GetComponent<Image>() is { } face) face.RaycastTarget = clickable;
    }

    void ShowName()
    {
        // An index outside the list gives an empty name instead of an exception. The stored name
        // keeps its case, and only the label is in capitals.
        heroName = nameIndex >= 0 && nameIndex < namesGender.Count ? namesGender[nameIndex] : "";
        if (nameText != null) nameText.Text = heroName.ToUpperInvariant();
    }

    public void OnClickNext()
    {
        if (currentState != State.Name) return;
        Utils.FSound("button press");
        genderPage?.GetComponent<Animator>()?.Play("Menu1_end");
        Utils.FSound("button press");
        // The name step goes straight to the slot's creation, using the mode already held in
        // heroMode, which MenuSetup sets to "normal".
        GM.setMode(heroMode);
        Utils.DeactivatePromptBack(Transform);
        CreateSlot();
    }

    public void OnClickMode(string mode, bool unused)
    {
        if (currentState != State.Mode) return;
        Utils.FSound("button press");
        Find("Menu_Mode")?.GetComponent<Animator>()?.Play("Menu1_end");
        GM.setMode(mode);
        heroMode = mode;
        Utils.DeactivatePromptBack(Transform);
        CreateSlot();
    }

    /// <summary>A new hero: the slot's record reset, the hero written, made current and saved; the story follows.</summary>
    public void CreateSlot()
    {
        var holder = SavedData.OfSlot(heroSlot);
        // Leaves before anything is reset or saved, and before leaving is set, so the menu goes on
        // reading input.
        if (holder is null) return;
        holder.ResetSavedData(heroSlot);
        // Taken after the reset, so the values below are written into the record that the reset
        // leaves in the holder.
        var record = holder.slotFields;
        // This number marks the slot as taken: FillSlotButton and ContinueSlot both refuse a
        // record whose number differs from its slot.
        record.slot = heroSlot;
        record.gender = heroGender;
        record.mode = heroMode;
        record.name = nameIndex >= 0 && nameIndex < namesGender.Count ? namesGender[nameIndex] : heroName;
        if (SavedData.Current is { } current) current.slotFields = record;
        SaveGame.SlotSave(heroSlot);
        currentState = State.Start;
        // With leaving set, Update returns before it tests for State.Start, so a key press during
        // the wait does not run press start.
        leaving = true;
        // Story 1 makes NextScene load "Story" rather than "Map".
        StartRoutine(NextScene(1));
    }

    public void OnClickMapMode(bool plus)
    {
        if (currentState != State.MapMode) return;
        Find("Menu_MapMode")?.GetComponent<Animator>()?.Play("Menu1_end");
        ContinueSlot(plus);
    }

    public void ContinueSlot(bool plus)
    {
        var record = RecordOf(heroSlot);
        // The same test as in FillSlotButton: a missing record, or one numbered for another slot,
        // starts nothing.
        if (record is null || record.slot != heroSlot) return;
        if (SavedData.Current is { } current) current.slotFields = record;
        record.isPlus = plus;
        if (plus)
        {
            // The plus fields are filled just where they are still empty, so a plus game already
            // under way keeps its progress. A first plus run of a "Male" hero gets "MaleGod",
            // story 1, level "1.1" selected and "1.2" as the first locked one.
            if (string.IsNullOrEmpty(record.tolvagodGenderPlus)) record.tolvagodGenderPlus = record.gender + "God";
            if (record.storyPlus == 0) record.storyPlus = 1;
            if (string.IsNullOrEmpty(record.lastSelectedLevelPlus))
            {
                record.lastSelectedLevelPlus = "1.1";
                record.firstLockedLevelPlus = "1.2";
            }
        }
        currentState = State.Start;
        leaving = true;
        // Each run has its own story value. A first plus run has storyPlus 1 from the step above
        // and opens "Story"; any value other than 1 opens "Map".
        StartRoutine(NextScene(plus ? record.storyPlus : record.story));
        Utils.DeactivatePromptBack(Transform);
    }

    public void HighlightPortrait(GameObject portrait)
    {
        // Hover changes a portrait only during the gender step. In the name step it would replace
        // the "Pressed" and "Disabled" looks that show which one was chosen.
        if (currentState == State.Gender) Trigger(portrait, "Highlighted");
    }

    public void NormalPortrait(GameObject portrait)
    {
        if (currentState == State.Gender) Trigger(portrait, "Normal");
    }

    public void HighlightArrow(GameObject arrow)
    {
        if (currentState == State.Name) Trigger(arrow, "Highlighted");
    }

    public void NormalArrow(GameObject arrow)
    {
        if (currentState == State.Name) Trigger(arrow, "Normal");
    }

    /// <summary>
    /// Puts both arrows back whatever the state is, so an arrow left highlighted when the step
    /// changes can still return to normal.
    /// </summary>
    public void OnArrowExit()
    {
        Trigger(nameLeft?.GameObject, "Normal");
        Trigger(nameRight?.GameObject, "Normal");
    }
}
