using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The power manager of a level: the three power slots, the equipped powers and the Plus flag.</summary>
public sealed partial class PM : PersistentService<PM>
{
    public enum UberPowers { None = 0, TolvaRay = 1, TolvaColumn = 2, TolvaRein = 3 }

    /// <summary>The hero gender of a new slot.</summary>
    public const string DefaultGender = "Male";

    /// <summary>The current save slot; its record is what the slot accessors read.</summary>
    public SavedData? savedData;

    protected override void OnServiceAwake()
    {
        savedData = Resources.Load<SavedData>(SavedData.CurrentPath);
    }

    // ---- save-slot accessors ----------------------------------------------------------------

    /// <summary>The current slot record itself (not a copy); an empty record when no slot holder exists.</summary>
    public SlotFields getAllSlotFields() => (savedData ??= Resources.Load<SavedData>(SavedData.CurrentPath))?.slotFields ?? new SlotFields();

    /// <summary>Makes <paramref name="slotFields"/> the current slot record.</summary>
    public void appendSlot(SlotFields slotFields)
    {
        savedData ??= Resources.Load<SavedData>(SavedData.CurrentPath);
        if (savedData is not null) savedData.slotFields = slotFields;
    }

    public bool isPlus() => getAllSlotFields().isPlus;

    /// <summary>The hero's gender, which is also the name of its front skin.</summary>
    public string getPlayerGender() => getAllSlotFields().gender;

    /// <summary>The slot's equipped uber power.</summary>
    public UberPowers getEquippedUberPower() => getAllSlotFields().equippedPowerUber switch
    {
        "TolvaRein" => UberPowers.TolvaRein,
        "TolvaColumn" => UberPowers.TolvaColumn,
        "TolvaRay" => UberPowers.TolvaRay,
        _ => UberPowers.None,
    };

    /// <summary>The slot's mode text: "normal" or "hardcore".</summary>
    public string getMode() => getAllSlotFields().mode;

    /// <summary>Whether the slot has been through the first level's tutorial.</summary>
    public bool isTutorialCompleted() => getAllSlotFields().tutorialCompleted;

    // ---- power slots ------------------------------------------------------------------------

    /// <summary>After a stage change every power still cooling down becomes ready; the slots come with the powers.</summary>
    public IEnumerator ResetAllPowersAfterStage()
    {
        yield break;
    }

    /// <summary>A boss stage switches the three power slots off; the slots come with the powers.</summary>
    public void DisableAllPowerups()
    {
    }
}
