using Kavel.Engine;

namespace Kavel.Game;

// This part: the current save slot as the level reads it: mode, Plus, genders, the equipped and owned
// powers with their levels, and the power the hero learns next.
public sealed partial class PM
{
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

    /// <summary>The final boss's skin: the Plus choice in a Plus replay.</summary>
    public string getTolvaGodGender()
    {
        var slot = getAllSlotFields();
        return slot.isPlus ? slot.tolvagodGenderPlus : slot.tolvagodGender;
    }

    /// <summary>The slot's mode text: "normal" or "hardcore".</summary>
    public string getMode() => getAllSlotFields().mode;

    /// <summary>Whether the slot has been through the first level's tutorial.</summary>
    public bool isTutorialCompleted() => getAllSlotFields().tutorialCompleted;

    /// <summary>The equipped power of a type: "attack", "uber", and any other text the defence power.</summary>
    public string getEquippedPower(string type)
    {
        var slot = getAllSlotFields();
        return type switch
        {
            "attack" => slot.equippedPowerAttack,
            "uber" => slot.equippedPowerUber,
            _ => slot.equippedPowerDefence,
        };
    }

    /// <summary>The slot's equipped uber power.</summary>
    public UberPowers getEquippedUberPower() => getAllSlotFields().equippedPowerUber switch
    {
        "TolvaRein" => UberPowers.TolvaRein,
        "TolvaColumn" => UberPowers.TolvaColumn,
        "TolvaRay" => UberPowers.TolvaRay,
        _ => UberPowers.None,
    };

    public bool isPowerEquipped(string powerName)
    {
        var slot = getAllSlotFields();
        return powerName == slot.equippedPowerAttack || powerName == slot.equippedPowerUber || powerName == slot.equippedPowerDefence;
    }

    /// <summary>The owned level of a power; 1 for a power the slot does not own.</summary>
    public int getPowerLevel(string powerName)
    {
        foreach (var p in getAllSlotFields().powers)
            if (p.powerName == powerName) return p.powerLevel;
        return 1;
    }

    /// <summary>The first equipped power of the slot's list not learned yet; none with a pad in use.</summary>
    public string? getPowerToLearn()
    {
        if (ControllerManager.Instance is { } controller && controller.getPad()) return null;
        foreach (var p in getAllSlotFields().powers)
            if (!p.isLearned && isPowerEquipped(p.powerName)) return p.powerName;
        return null;
    }

    public void PowerLearned(string powerName)
    {
        foreach (var p in getAllSlotFields().powers)
        {
            if (p.powerName != powerName) continue;
            p.isLearned = true;
            return;
        }
    }
}
