using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The developers' shortcuts on the world map: seven quick taps or the typed word "money" add a million,
/// four fingers held for four seconds or the typed word "level" open every level of the slot's mode.
/// It switches itself off when it is created; only a developer run (the setting
/// <see cref="DeveloperToolsSetting"/> or the environment variable <see cref="DeveloperToolsVariable"/>)
/// keeps it on, so a shipped game never has it.
/// </summary>
public class Cheats : Behaviour
{
    public const string DeveloperToolsSetting = "developerTools";
    public const string DeveloperToolsVariable = "KAVEL_DEVELOPER_TOOLS";

    const int TapsForMoney = 7;
    const float TapResetDelay = 0.3f;
    const float HoldTime = 4f;
    const long Million = 1000000;

    [NotCopied] public List<string> moneyCode = new();
    [NotCopied] public List<string> levelsCode = new();
    [NotCopied] public int indexMoney, indexLevels;
    [NotCopied] public int tapCounter;
    [NotCopied] public float holdFingersCounter;
    [NotCopied] public MapManager? mapManager;

    public static bool DeveloperRun =>
        Environment.GetEnvironmentVariable(DeveloperToolsVariable) == "1" || Prefs.GetInt(DeveloperToolsSetting, 0) == 1;

    protected override void Awake()
    {
        if (!DeveloperRun) Enabled = false;
    }

    protected override void Start()
    {
        moneyCode = ["m", "o", "n", "y"];
        levelsCode = ["l", "e", "v", "e", "l"];
        mapManager = GameObject.Find("MapManager")?.GetComponent<MapManager>();
    }

    protected override void Update()
    {
        CountTaps();
        CountHeldFingers();
        if (Input.KeysDownThisFrame.Length == 0) return;
        if (Typed(moneyCode, ref indexMoney, logLetters: false)) AddMillion();
        if (Typed(levelsCode, ref indexLevels, logLetters: true)) UnlockAllLevels();
    }

    void CountTaps()
    {
        foreach (var touch in Input.Touches)
        {
            if (touch.Phase != TouchPhase.Began) continue;
            tapCounter++;
            CancelInvoke(nameof(ResetTapCounter));
            Invoke(nameof(ResetTapCounter), TapResetDelay);
            Log.Info("taps: " + tapCounter);
            if (tapCounter < TapsForMoney) continue;
            CancelInvoke(nameof(ResetTapCounter));
            tapCounter = 0;
            AddMillion();
        }
    }

    public void ResetTapCounter() => tapCounter = 0;

    void CountHeldFingers()
    {
        if (Input.TouchCount <= 3)
        {
            holdFingersCounter = 0;
            return;
        }
        holdFingersCounter += Time.DeltaTime;
        if (holdFingersCounter <= HoldTime) return;
        holdFingersCounter = 0;
        UnlockAllLevels();
    }

    /// <summary>Advances the sequence on its next letter; any other key starts it over. True when it completes.</summary>
    static bool Typed(List<string> code, ref int index, bool logLetters)
    {
        if (code.Count == 0) return false;
        if (!Input.GetKeyDown(code[index]))
        {
            index = 0;
            return false;
        }
        if (logLetters) Log.Info("levels code: " + code[index]);
        index++;
        if (index < code.Count) return false;
        index = 0;
        return true;
    }

    void AddMillion()
    {
        var slot = SavedData.Current?.slotFields;
        if (slot is null) return;
        slot.AddMoney(Million);
        SaveGame.SlotSave(slot.slot);
        Log.Info("million added");
        if (mapManager != null) mapManager.ToScene("Map");
    }

    void UnlockAllLevels()
    {
        var slot = SavedData.Current?.slotFields;
        if (slot is null) return;
        if (slot.isPlus) slot.firstLockedLevelPlus = "";
        else slot.firstLockedLevel = "";
        SaveGame.SlotSave(slot.slot);
        Log.Info("levels unlocked");
        if (mapManager != null) mapManager.ToScene("Map");
    }
}
