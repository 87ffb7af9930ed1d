using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The power manager of a level: the three power slots, the equipped powers and the Plus flag.</summary>
public sealed class PM : PersistentService<PM>
{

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

    /// <summary>The slot's mode text: "normal" or "hardcore".</summary>
    public string getMode() => getAllSlotFields().mode;
}
