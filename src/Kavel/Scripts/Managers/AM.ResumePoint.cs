using Kavel.Engine;

namespace Kavel.Game;

// This part: the resume point. In normal mode every stage change stores the level reached in the slot,
// so the level can be left and continued there; a retry drops the records of the stretch played again.
public sealed partial class AM
{
    /// <summary>Saves the resume point at the end of a stage change and writes the slot (normal mode only).</summary>
    public void SaveStageData()
    {
        if (GM.mode == GM.Modes.hardcore) return;
        var pm = PM.Instance;
        var gm = GM.Current;
        if (pm == null || gm is null) return;
        var slot = pm.getAllSlotFields();
        var point = slot.stageData ?? new StageData();
        point.Refill(pm.isPlus(), Utils.CurrentLevel(), gm.stageId, gm.levelScore, hitData, usedPowerups, obtainedAchievements, timeOnLevel, deathData);
        slot.stageData = point;

        if (Utils.CurrentLevelStage() == "1.1_2")
        {
            // The first stage of the first level is the tutorial: once through it, it counts as done.
            if (slot.isPlus) slot.storyPlus = 2;
            else
            {
                slot.story = 2;
                slot.tutorialCompleted = true;
                pm.PowerLearned("Multiplikation");
            }
        }
        pm.appendSlot(slot);
        // Saved at every stage change and boss phase: the disk's flush must not stall the frame.
        SaveGame.SlotSave(slot.slot, inBackground: true);
    }

    /// <summary>Continues a level at the saved stage: score, time and records as they were saved.</summary>
    public void LoadStageData()
    {
        var gm = GM.Current;
        if (GM.mode != GM.Modes.normal || gm is null || gm.stageId < 2) return;
        var saved = PM.Instance?.getAllSlotFields().stageData;
        if (saved is null || !Utils.LoadStageDataCondition(saved.levelName, saved.stageNumber, saved.isPlus)) return;
        gm.levelScore = saved.levelScore;
        timeOnLevel = saved.levelTime;
        // Copies: the slot's lists stay as saved while this level adds to its own.
        Refill(hitData, saved.hitData, HitReserve);
        Refill(obtainedAchievements, saved.obtainedAchievements, AchievementReserve);
        Refill(usedPowerups, saved.usedPowerups, UsedPowerupReserve);
        deathData = new List<Death>(saved.deathData);
        if (gm.isBossStage()) PM.Instance?.DisableAllPowerups();
        ResetAfterRetry();
    }

    partial void RestoreResumePoint()
    {
        LoadStageData();
        // The slot's resume point copies the level's records at every stage change: it gets their room now.
        SavedData.Current?.slotFields.stageData?.ReserveRoom(hitData.Capacity, usedPowerups.Capacity, obtainedAchievements.Capacity, deathData.Capacity);
    }

    /// <summary>
    /// After a retry's reload: the records of the stretch played again go (from the current stage in
    /// normal mode, from the boss stage reached in hardcore); deaths stay, so they keep counting.
    /// </summary>
    partial void ResetAfterRetry()
    {
        int from;
        if (GM.mode == GM.Modes.hardcore)
        {
            int reached = HUD.Current?.BossStageReached ?? 1;
            from = reached < 2 ? int.MinValue : reached;
        }
        else from = CurrentStage;
        hitData.RemoveAll(h => h.stage >= from);
        obtainedAchievements.RemoveAll(a => a.stage >= from);
        usedPowerups.RemoveAll(u => u.stage >= from);
        noTolvaData.RemoveAll(t => t.stage >= from);
        ResetHeadshotChain();
    }
}
