using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The end-of-level screen on the interface root "EndMenu". It stays off during play; the HUD switches it
/// on when the level is won. Its first frame works out the level's results, adds them to the lifetime
/// statistics and to the save slot, writes the slot to the cloud and reports the achievements the level
/// earned, all before anything is shown, so leaving the screen at any moment loses nothing. Then it shows
/// the results on its canvas.
/// </summary>
public sealed partial class EndMenu : Behaviour
{
    /// <summary>The six statistic rows under "Stats", in the order they are filled and shown.</summary>
    public static readonly string[] StatRows = ["Accuracy", "Time", "Headshots", "Deaths", "AvgMulti", "StyleRatio"];

    public string levelName = "";
    public string score = "";
    public string accuracyRatio = "";
    public string levelTime = "";
    public string headshotCount = "";
    public string deathCount = "";
    public string averageMultiplier = "";
    public string styleRatio = "";
    /// <summary>Medals of this run: 1 bronze, 2 silver, 3 gold.</summary>
    public int objectivesCompleted;
    /// <summary>This run made the level's record or raised its highscore.</summary>
    public bool isHighscore;
    /// <summary>The current slot's record itself, as the power manager holds it.</summary>
    public SlotFields? saveFields;
    /// <summary>The slot's level list of the run played (Plus or normal): the very list in the slot.</summary>
    public List<LevelData> levelsData = new();
    public List<string> achievements = new();
    public List<Artifact> artifacts = new();


    protected override void Start()
    {
        if (!LevelServices(out var am, out var gm)) return;
        FindElements();
        FillAllStats(am, gm);
        FillDigits();
        FillAchievements(am);
        FillObjectives(am);
        FillArtifacts(am);
        MakeFinalCopy();

        var pm = PM.Instance;
        saveFields = pm?.getAllSlotFields() ?? SavedData.Current?.slotFields ?? new SlotFields();
        levelsData = saveFields.isPlus ? saveFields.levelsDataPlus : saveFields.levelsData;
        AfterLevelSave(am, gm, pm);

        if (!(ControllerManager.Instance?.getPad() ?? false))
        {
            Cursor.Visible = true;
            Cursor.LockState = CursorLockMode.None;
        }
        StartRoutine(EndScreenRoutine1());
        if (pm is not null) pm.Enabled = false;
        if (Utils.IsBossLevel() && AudioManager.Instance is { } audio) audio.afterBossChangeMusic = true;
    }

    /// <summary>The level's statistics and game state, which every result is read from.</summary>
    static bool LevelServices(out AM am, out GM gm)
    {
        am = AM.Instance!;
        gm = GM.Current!;
        if (am is not null && gm is not null) return true;
        Log.Error("The end screen needs the level's statistics and game state; nothing is worked out or saved");
        return false;
    }

    // ---- the screen -------------------------------------------------------------------------

    void FindElements()
    {
        endBackground = Transform.Find("End/Background")?.GameObject;
        if (endBackground is null)
        {
            Log.Error($"{GameObject.Path} has no End/Background; the results are saved but not shown");
            return;
        }
        FindScreenElements(endBackground);
        Utils.DisableChildren(endBackground.Transform);
        foreach (var group in (GameObject?[])[objectives, medals, opinions, stats])
            if (group is not null) Utils.DisableChildren(group.Transform);
    }

    static void SetText(GameObject? element, string text)
    {
        if (element is null) return;
        var label = element.GetComponent<TextGraphic>();
        if (label is null) Log.Error("No text component attached to " + element.Path);
        else label.Text = text;
    }

    // ---- results ----------------------------------------------------------------------------

    /// <summary>Banks the last stage's score, then fills the level name, the score and the six rows.</summary>
    public void FillAllStats()
    {
        if (LevelServices(out var am, out var gm)) FillAllStats(am, gm);
    }

    void FillAllStats(AM am, GM gm)
    {
        gm.levelScore += gm.stageScore;
        string level = Utils.CurrentLevel();
        levelName = am.levelObjectivesData.TryGetValue(level, out var goals) && goals.TryGetValue("name", out var name) ? name : "";
        SetText(levelPanel?.Transform.FindChild("LevelName")?.GameObject, levelName);
        // Seven digits, as the HUD shows it: a greater score reads 9999999 (the banked amount stays whole).
        score = HUD.ScoreText(gm.levelScore);

        am.CountPrimaryStats();
        var inv = CultureInfo.InvariantCulture;
        accuracyRatio = am.Accruacy().ToString(inv) + "%";
        levelTime = am.LevelTime();
        headshotCount = am.headshotsCount.ToString(inv);
        deathCount = am.Deaths().ToString(inv);
        // Without a single hit record there is no average: the row reads as no bonus.
        averageMultiplier = "+" + (am.HasHitRecords ? (am.AvgMulti() - 1f) * 100f : 0f).ToString("F0", inv) + "%";
        styleRatio = am.StyleRatio().ToString(inv) + "%";

        FillStat("Accuracy", accuracyRatio);
        FillStat("Time", levelTime);
        FillStat("Headshots", headshotCount);
        FillStat("Deaths", deathCount);
        FillStat("AvgMulti", averageMultiplier);
        FillStat("StyleRatio", styleRatio);
    }

    /// <summary>Sets the text of the row's "Value" under "Stats".</summary>
    public void FillStat(string statName, string value)
    {
        if (stats is null) return;
        var element = stats.Transform.Find(statName + "/Value");
        if (element is null)
        {
            Log.Error($"The end screen has no statistic row '{statName}'");
            return;
        }
        SetText(element.GameObject, value);
    }

    /// <summary>Each score digit "nK" shows character K of the score text.</summary>
    public void FillDigits()
    {
        if (points is null) return;
        foreach (var child in points.Transform.Children)
        {
            var name = child.GameObject.Name;
            if (name.Length < 2 || !char.IsAsciiDigit(name[1])) continue;
            int at = name[1] - '0';
            string digit = at < score.Length ? score[at].ToString() : "";
            if (child.GameObject.GetComponent<EndScreenPoints>() is { } counter) counter.digit = digit;
            SetText(child.GameObject, digit);
        }
    }

    public void FillAchievements()
    {
        if (LevelServices(out var am, out _)) FillAchievements(am);
    }

    void FillAchievements(AM am)
    {
        achievements.Clear();
        foreach (var a in am.obtainedAchievements) achievements.Add(a.name);
    }

    /// <summary>Counts the medals and writes the three objective texts.</summary>
    public void FillObjectives()
    {
        if (LevelServices(out var am, out _)) FillObjectives(am);
    }

    void FillObjectives(AM am)
    {
        am.CountCompletedObjectives();
        objectivesCompleted = am.completedObjectives;
        var pm = PM.Instance;
        bool hardcore = (pm?.getMode() ?? SavedData.Current?.slotFields.mode) == "hardcore";
        bool plus = pm?.isPlus() ?? SavedData.Current?.slotFields.isPlus ?? false;
        for (int n = 1; n <= 3; n++)
        {
            var element = objectives?.Transform.FindChild(n.ToString(CultureInfo.InvariantCulture))?.GameObject;
            string text = Utils.GetObjectiveName(n, hardcore, plus);
            if (text == S_Locals.MissingText) text = UnlocalisedObjective(am, n, hardcore, plus);
            SetText(element, text.ToUpperInvariant());
        }
    }

    /// <summary>Without a text table the objective still reads: the level to finish, or the goal as the table writes it.</summary>
    string UnlocalisedObjective(AM am, int objective, bool hardcore, bool plus)
    {
        if (objective == 1) return "Finish " + levelName;
        string key = Utils.GetObjectiveType(objective.ToString(CultureInfo.InvariantCulture), hardcore, plus);
        return am.levelObjectivesData.TryGetValue(Utils.CurrentLevel(), out var goals) && goals.TryGetValue(key, out var goal) ? goal : "";
    }

    /// <summary>Shows up to three artifacts found and reports the artifact achievements (before the save).</summary>
    public void FillArtifacts()
    {
        if (LevelServices(out var am, out _)) FillArtifacts(am);
    }

    void FillArtifacts(AM am)
    {
        am.CheckArtifacts();
        artifacts = am.artifactsFound;
        var found = new List<string>();
        var slots = (GameObject?[])[artifact1, artifact2, artifact3];
        for (int i = 0; i < 3 && i < artifacts.Count; i++)
        {
            var artifact = artifacts[i];
            if (slots[i] is { } shown)
            {
                var picture = shown.GetComponent<Image>();
                if (picture is not null) picture.Sprite = artifact.picture;
                string name = S_Locals.Localize(artifact.localsKey);
                if (name == S_Locals.MissingText) name = artifact.name;
                SetText(shown.Transform.FindChild("Name")?.GameObject, name.ToUpperInvariant());
            }
            found.Add(artifact.name);
        }
        CheckArtifactUnlocks(found);
    }

    public void CheckArtifactUnlocks(List<string> foundArtifactsNames)
    {
        if (foundArtifactsNames.Count > 0) UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.FIRST_ARTIFACT_FOUND);
        if (foundArtifactsNames.Contains("Farkavel")) UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.FARKAVEL_FOUND);
        if (foundArtifactsNames.Contains("I see the tolva")) UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.I_SEE_THE_TOLVA_FOUND);
        if (foundArtifactsNames.Contains("Super Brillen")) UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.SUPER_BRILLEN_FOUND);
    }

    // ---- the save ---------------------------------------------------------------------------

    /// <summary>Lifetime statistics first, then the slot with its cloud save, then the level achievements.</summary>
    public void AfterLevelSave()
    {
        if (LevelServices(out var am, out var gm)) AfterLevelSave(am, gm, PM.Instance);
    }

    void AfterLevelSave(AM am, GM gm, PM? pm)
    {
        var slot = saveFields ??= pm?.getAllSlotFields() ?? new SlotFields();
        int amount = gm.levelScore;
        string level = Utils.CurrentLevel();

        Stats.IncrementZOL(amount);
        Stats.IncrementKills(am.TotalKills());
        Stats.IncrementHeadshots(am.headshotsCount);
        Stats.IncrementDeaths(am.Deaths());
        Stats.IncrementLevelsConquered(1);
        Stats.IncrementHoursPlayed(am.LevelTimeHours());
        UnlockHandler.CheckStatsUnlocks();
        Stats.SaveBeforeCloud();

        slot.AddMoney(amount);
        slot.deaths += am.Deaths();

        var record = levelsData.Find(l => l.name == level);
        if (record is null)
        {
            isHighscore = true;
            levelsData.Add(new LevelData(level, amount, objectivesCompleted));
            if (slot.isPlus) slot.levelToUnlockPlus = Utils.NextLevel(level);
            else slot.levelToUnlock = Utils.NextLevel(level);
        }
        else
        {
            if (amount > record.highscore)
            {
                isHighscore = true;
                record.highscore = amount;
            }
            if (objectivesCompleted > record.maxMedal) record.maxMedal = objectivesCompleted;
        }

        if (level == "1.1")
        {
            if (slot.isPlus) slot.storyPlus = 2;
            else
            {
                slot.story = 2;
                slot.tutorialCompleted = true;
            }
        }

        if (slot.isPlus) slot.levelsDataPlus = levelsData;
        else slot.levelsData = levelsData;
        slot.ResetStageData();
        pm?.appendSlot(slot);
        SaveGame.SlotSave(slot.slot);
        CheckLevelUnlocks();
    }

    /// <summary>The achievements of finishing this level: a boss level, the end of the game, all gold.</summary>
    public void CheckLevelUnlocks()
    {
        var slot = saveFields ?? new SlotFields();
        string level = Utils.CurrentLevel();
        Log.Info(level + "  " + slot.mode + "  " + (slot.isPlus ? "True" : "False"));
        switch (level)
        {
            case "1.2": UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.FINISH_LEVEL_2); break;
            case "2.2": UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.FINISH_LEVEL_4); break;
            case "3.2": UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.FINISH_LEVEL_6); break;
            case "4.2": UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.FINISH_LEVEL_8); break;
            case "5.2": UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.FINISH_LEVEL_10); break;
            case "6.3":
                switch (slot.mode, slot.isPlus)
                {
                    case ("normal", false): UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.GAME_END_NORMAL); break;
                    case ("normal", true): UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.GAME_END_NORMAL_PLUS); break;
                    case ("hardcore", false): UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.GAME_END_RQ); break;
                    case ("hardcore", true): UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.GAME_END_RQ_PLUS); break;
                }
                break;
        }
        if (IsAllGold(slot.levelsData) || IsAllGold(slot.levelsDataPlus))
        {
            if (slot.mode == "normal") UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.NORMAL_ALL_GOLD);
            else if (slot.mode == "hardcore") UnlockHandler.UnlockAchievement(UnlockHandler.SteamNames.RQ_ALL_GOLD);
        }
    }

    /// <summary>A list is all gold when it is not empty, its lowest medal is gold and it holds the last level.</summary>
    public static bool IsAllGold(List<LevelData> list)
    {
        if (list.Count == 0) return false;
        bool last = false;
        foreach (var l in list)
        {
            if (l.maxMedal < 3) return false;
            if (l.name == "6.3") last = true;
        }
        return last;
    }
}
