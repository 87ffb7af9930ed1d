using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// One save slot: one hero with the progress of the normal run, of the Plus replay and the resume point.
/// All members are stored, in declaration order, as the slot's JSON text (see <see cref="SaveGame"/>).
/// </summary>
public sealed class SlotFields
{
    public int slot;
    public long moneyScore;
    public int deaths;
    public string name = "";
    public string gender = "Male";
    public string tolvagodGender = "FemaleGod";
    public string mode = "normal";
    public int story = 1;
    public bool tutorialCompleted;
    public bool shopTutorialCompleted;
    public string firstLockedLevel = "1.2";
    public string levelToUnlock = "";
    public string lastSelectedLevel = "1.1";
    public string equippedPowerAttack = "Multiplikation";
    public string equippedPowerUber = "";
    public string equippedPowerDefence = "";
    public string lastSelectedPower = "Multiplikation";
    public List<Power> powers = new();
    public List<LevelData> levelsData = new();
    public bool isPlus;
    public string tolvagodGenderPlus = "";
    public int storyPlus;
    public string firstLockedLevelPlus = "1.2";
    public string levelToUnlockPlus = "";
    public string lastSelectedLevelPlus = "1.1";
    public List<LevelData> levelsDataPlus = new();
    public StageData stageData = new();

    /// <summary>The most ZOL a slot holds: the ten digits the map shows, far beyond what the levels pay and far from overflowing.</summary>
    public const long MaxMoney = 9_999_999_999;

    /// <summary>Adds (or takes) ZOL, kept within 0 and <see cref="MaxMoney"/>.</summary>
    public void AddMoney(long amount) => moneyScore = Math.Clamp(moneyScore + Math.Clamp(amount, -MaxMoney, MaxMoney), 0, MaxMoney);

    /// <summary>A new hero in slot <paramref name="slotNumber"/>; the name is kept.</summary>
    public void SlotReset(int slotNumber)
    {
        Log.Error("----  RESET  ----");
        ResetValues(slotNumber, Rng.RangeExclusive(0, 2) == 0 ? "FemaleGod" : "MaleGod");
    }

    /// <summary>The values of a new hero; the god figure is drawn by the caller, so a read draws nothing.</summary>
    void ResetValues(int slotNumber, string godGender)
    {
        slot = slotNumber;
        moneyScore = 0;
        deaths = 0;
        gender = "Male";
        tolvagodGender = godGender;
        mode = "normal";
        story = 1;
        tutorialCompleted = false;
        shopTutorialCompleted = false;
        firstLockedLevel = "1.2";
        levelToUnlock = "";
        lastSelectedLevel = "1.1";
        equippedPowerAttack = "Multiplikation";
        equippedPowerUber = "";
        equippedPowerDefence = "";
        lastSelectedPower = "Multiplikation";
        powers = [new Power("Multiplikation", 1)];
        levelsData = new();
        isPlus = false;
        tolvagodGenderPlus = "";
        storyPlus = 0;
        firstLockedLevelPlus = "1.2";
        levelToUnlockPlus = "";
        lastSelectedLevelPlus = "1.1";
        if (levelsDataPlus is null) levelsDataPlus = new();
        else levelsDataPlus.Clear();
        ResetStageData();
    }

    /// <summary>Drops the resume point: not Plus, no level, stage 0, nothing recorded.</summary>
    public void ResetStageData() => stageData = new StageData(false, "", 0, 0, new(), new(), new(), 0f, 0f, 0f, 0f, new());

    /// <summary>
    /// Members a stored text held as null take the values a new hero starts with (a missing member
    /// already keeps its initial value): an empty text would mean something else, an empty
    /// <see cref="firstLockedLevel"/> opens every level. A missing god figure is "FemaleGod", not a new draw.
    /// </summary>
    internal void FillMissing()
    {
        var reset = new SlotFields();
        reset.ResetValues(slot, "FemaleGod");
        name ??= "";
        gender ??= reset.gender;
        tolvagodGender ??= reset.tolvagodGender;
        mode ??= reset.mode;
        firstLockedLevel ??= reset.firstLockedLevel;
        levelToUnlock ??= reset.levelToUnlock;
        lastSelectedLevel ??= reset.lastSelectedLevel;
        equippedPowerAttack ??= reset.equippedPowerAttack;
        equippedPowerUber ??= reset.equippedPowerUber;
        equippedPowerDefence ??= reset.equippedPowerDefence;
        lastSelectedPower ??= reset.lastSelectedPower;
        tolvagodGenderPlus ??= reset.tolvagodGenderPlus;
        firstLockedLevelPlus ??= reset.firstLockedLevelPlus;
        levelToUnlockPlus ??= reset.levelToUnlockPlus;
        lastSelectedLevelPlus ??= reset.lastSelectedLevelPlus;
        powers ??= reset.powers;
        powers.RemoveAll(static p => p is null);
        foreach (var p in powers) p.powerName ??= "";
        levelsData ??= new();
        levelsData.RemoveAll(static l => l is null);
        levelsDataPlus ??= new();
        levelsDataPlus.RemoveAll(static l => l is null);
        if (stageData is null) ResetStageData();
        else stageData.FillMissing();
    }

    /// <summary>
    /// Values the map and the shop use as names or indexes take their new-hero value when they name
    /// nothing the game knows, each with a warning: a stored text from an older or damaged save must not
    /// select a level that does not exist or index outside the medals.
    /// </summary>
    internal void CheckStoredValues(int slotNumber)
    {
        void Warn(string field, object? value, object fallback) =>
            Log.Warning($"Slot {slotNumber}: stored {field} '{value}' is not valid; using '{fallback}'");
        // The first locked level: a level after the first, or empty when all are open; else the one after the
        // furthest level on record, which is what the map would have unlocked.
        string FirstLocked(string field, string value, List<LevelData> records)
        {
            if (value.Length == 0 || Array.IndexOf(Utils.levels, value) >= 1) return value;
            int furthest = -1;
            foreach (var record in records) furthest = Math.Max(furthest, Array.IndexOf(Utils.levels, record.name));
            string fallback = furthest + 2 < Utils.levels.Length ? Utils.levels[Math.Max(1, furthest + 2)] : "";
            Warn(field, value, fallback);
            return fallback;
        }
        firstLockedLevel = FirstLocked(nameof(firstLockedLevel), firstLockedLevel, levelsData);
        firstLockedLevelPlus = FirstLocked(nameof(firstLockedLevelPlus), firstLockedLevelPlus, levelsDataPlus);

        // The selected level is an open one (or the one whose unlock is still to be shown); else the last open one.
        string Selected(string field, string value, string firstLocked, string toUnlock)
        {
            int index = Array.IndexOf(Utils.levels, value), locked = Array.IndexOf(Utils.levels, firstLocked);
            if (index >= 0 && (locked < 0 || index < locked || value == toUnlock)) return value;
            string fallback = locked >= 1 ? Utils.levels[locked - 1] : "1.1";
            Warn(field, value, fallback);
            return fallback;
        }
        lastSelectedLevel = Selected(nameof(lastSelectedLevel), lastSelectedLevel, firstLockedLevel, levelToUnlock);
        lastSelectedLevelPlus = Selected(nameof(lastSelectedLevelPlus), lastSelectedLevelPlus, firstLockedLevelPlus, levelToUnlockPlus);

        if (moneyScore is < 0 or > MaxMoney)
        {
            Warn(nameof(moneyScore), moneyScore, Math.Clamp(moneyScore, 0, MaxMoney));
            moneyScore = Math.Clamp(moneyScore, 0, MaxMoney);
        }
        // An owned power has a level of the catalogue, 1 to 3 (0 is not owned).
        foreach (var power in powers)
            if (power.powerLevel is < 0 or > 3)
            {
                Warn($"level of {power.powerName}", power.powerLevel, Math.Clamp(power.powerLevel, 0, 3));
                power.powerLevel = Math.Clamp(power.powerLevel, 0, 3);
            }
        if (!PM.PowerNames.Contains(lastSelectedPower))
        {
            Warn(nameof(lastSelectedPower), lastSelectedPower, "Multiplikation");
            lastSelectedPower = "Multiplikation";
        }
        foreach (var level in levelsData.Concat(levelsDataPlus))
        {
            if (level.maxMedal is < 0 or > 3)
            {
                Warn(nameof(level.maxMedal), level.maxMedal, Math.Clamp(level.maxMedal, 0, 3));
                level.maxMedal = Math.Clamp(level.maxMedal, 0, 3);
            }
            if (level.maxMedalPlus is < 0 or > 3)
            {
                Warn(nameof(level.maxMedalPlus), level.maxMedalPlus, Math.Clamp(level.maxMedalPlus, 0, 3));
                level.maxMedalPlus = Math.Clamp(level.maxMedalPlus, 0, 3);
            }
        }
        int stages = LevelLayout.All.TryGetValue(stageData.levelName ?? "", out var layout) ? layout.Stages : 0;
        if (stageData.stageNumber < 0 || stageData.stageNumber > 0 && stageData.stageNumber > stages)
        {
            Warn("stageNumber", stageData.stageNumber, 0);
            ResetStageData();
        }
    }
}

/// <summary>The wrapper a slot is written as: one member, the slot record.</summary>
public sealed class SavedDataSerialized
{
    public SlotFields slotFields = new();

    public SavedDataSerialized() { }

    public SavedDataSerialized(SlotFields slotFields) => this.slotFields = slotFields;
}

/// <summary>
/// A holder of one slot record, shared by resource path for the whole run: "SavedData/NewSavedData" is
/// the slot being played, "SavedData/NewSavedData1" to "4" the four slots. The current holder refers to
/// the very record of the chosen slot, so a change through either is a change of that slot.
/// </summary>
public sealed class SavedData : DataAsset
{
    public const string CurrentPath = "SavedData/NewSavedData";

    public SlotFields slotFields = new();

    public static string PathOf(int slotNumber) => slotNumber is >= 1 and <= 4 ? SlotPaths[slotNumber] : CurrentPath + slotNumber;

    // Every save looks its slot's holder up: the paths are made once.
    static readonly string[] SlotPaths = ["", CurrentPath + 1, CurrentPath + 2, CurrentPath + 3, CurrentPath + 4];

    /// <summary>The current slot's holder.</summary>
    public static SavedData? Current => Resources.Load<SavedData>(CurrentPath);

    /// <summary>The holder of slot 1 to 4; another number is logged and gives null.</summary>
    public static SavedData? OfSlot(int slotNumber)
    {
        if (!SaveGame.IsSlotNumber(slotNumber)) return null;
        return Resources.Load<SavedData>(PathOf(slotNumber));
    }

    /// <summary>
    /// A new hero in this holder's slot. This is the player's own choice in the menu, so a slot whose
    /// stored text could not be read may be written over from now on.
    /// </summary>
    public void ResetSavedData(int slotNumber)
    {
        slotFields.SlotReset(slotNumber);
        SaveGame.ReleaseUnreadable(slotNumber);
    }
}
