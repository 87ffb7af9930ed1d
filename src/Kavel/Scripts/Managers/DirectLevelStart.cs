using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// A level scene started on its own, with no slot chosen in the menu, plays in slot 1: the slots and the
/// lifetime statistics are read from the cloud store, and an empty slot 1 gets a new default hero (saved
/// at once, as the menu saves a new hero), so the whole way from the first throw to the stored result can
/// be played. The level plays in the slot's mode, as the world map would set it: a hardcore hero banks and
/// is scored as hardcore, a new hero plays normal. A slot chosen in the menu is never touched. The level
/// scene runs this before its level services read the slot; while the cloud store is not ready it waits for it.
/// </summary>
public static class DirectLevelStart
{
    public const int SlotNumber = 1;

    /// <summary>
    /// The stage a level started from the command line begins at (none: the resume point's or the
    /// first); taken by the first level scene, so a retry or the next level starts as usual.
    /// </summary>
    public static int? RequestedStage;

    /// <summary>The requested stage, once, when the level has it; otherwise none.</summary>
    public static int? TakeRequestedStage(int stagesOfLevel)
    {
        var stage = RequestedStage;
        RequestedStage = null;
        if (stage is null) return null;
        if (stage <= stagesOfLevel) return stage;
        Log.Error($"Level {Utils.CurrentLevel()} has no stage {stage}; it starts as usual");
        return null;
    }
    public const string DefaultHeroName = "Kavel";

    public static void PrepareSlot()
    {
        if (SlotChosen()) return;
        if (!CloudStore.IsReady) Log.Warning("Level started directly: slot 1 is taken up once the cloud store is ready");
        CloudStore.WhenReady(PlayInSlot);
    }

    /// <summary>
    /// The hero a new slot starts with, as the menu's reset makes it (without the reset's log line: no one
    /// chose to wipe anything here, the slot was empty).
    /// </summary>
    public static SlotFields NewHero() => new()
    {
        slot = SlotNumber,
        name = DefaultHeroName,
        tolvagodGender = Rng.RangeExclusive(0, 2) == 0 ? "FemaleGod" : "MaleGod",
        powers = [new Power("Multiplikation", 1) { isLearned = SkipTutorial }],
        tutorialCompleted = SkipTutorial,
    };

    /// <summary>
    /// A new hero made here has been through the tutorial and its power's lesson already (the option
    /// "--skip-tutorial", and tests of everything after the tutorial). Off by default: a new hero meets it.
    /// </summary>
    public static bool SkipTutorial;

    static bool SlotChosen() => SavedData.Current is not { slotFields.slot: 0 };

    static void PlayInSlot()
    {
        if (SlotChosen()) return;
        if (SaveGame.StateOf(SlotNumber) == SaveGame.SlotState.NotRead) SaveGame.LoadSlots();
        var current = SavedData.Current!;
        var holder = SavedData.OfSlot(SlotNumber);
        if (holder is null) return;
        switch (SaveGame.StateOf(SlotNumber))
        {
            case SaveGame.SlotState.Empty:
                holder.slotFields = NewHero();
                current.slotFields = holder.slotFields;
                SaveGame.SlotSave(SlotNumber);
                GM.setMode("normal");
                Log.Info($"Level started directly: a new hero '{DefaultHeroName}' plays in slot {SlotNumber}");
                break;
            case SaveGame.SlotState.Loaded:
                holder.slotFields.isPlus = false;
                current.slotFields = holder.slotFields;
                GM.setMode(holder.slotFields.mode == "hardcore" ? "hardcore" : "normal");
                Log.Info($"Level started directly: '{holder.slotFields.name}' of slot {SlotNumber} plays on in {GM.mode} mode");
                break;
            default:
                // An unreadable slot is kept as it is stored; the level is played, but its result is not saved.
                Log.Error($"Level started directly: slot {SlotNumber} cannot be played, its stored text could not be read");
                return;
        }
    }
}
