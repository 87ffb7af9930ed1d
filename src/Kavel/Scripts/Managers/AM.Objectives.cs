using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the level objectives. Bronze is always met; silver and gold are goals on the level's
// statistics, written in the goal grammar: a name, optionally followed by ">" (at least), "<" (at most)
// or "=" (exactly) and a number.
public sealed partial class AM
{
    /// <summary>The nine keys every level of the objectives table has.</summary>
    public static readonly string[] ObjectiveKeys = ["name", "2", "2+", "2rq", "2rq+", "3", "3+", "3rq", "3rq+"];

    /// <summary>Goal name to the kind of check behind it.</summary>
    public static readonly IReadOnlyDictionary<string, string> objectiveType = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Accuracy"] = "conditional", ["Boost"] = "conditional", ["ChickenDragonAir"] = "conditional",
        ["DeathsStage45"] = "conditional", ["DeathsStage5"] = "conditional", ["DeathsStage567"] = "conditional",
        ["Headshots"] = "conditional", ["Misses"] = "conditional", ["Multi"] = "conditional",
        ["NoTolvaAll"] = "conditional", ["Rocket"] = "conditional", ["Time"] = "conditional",
        ["DeathsStageAll3Each"] = "oneTime", ["DeathsStageAll5Each"] = "oneTime", ["MechaExplode"] = "oneTime", ["WalrusRamp"] = "oneTime",
        ["FishAir Hit"] = "achievement", ["Harpoon Breaker"] = "achievement",
        ["Killed_FishAlone"] = "killed", ["Killed_Harpoon"] = "killed", ["Killed_Laser"] = "killed",
        ["NoPowersAll"] = "power", ["NoPowersAttack"] = "power", ["NoPowersDefense"] = "power", ["NoPowersUber"] = "power",
    };

    static readonly char[] Operators = ['>', '<', '='];

    /// <summary>The medal count of the last count: 1 to 3.</summary>
    public int completedObjectives;

    // ---- the table --------------------------------------------------------------------------

    /// <summary>
    /// Reads the objectives table. What breaks its rules (a level missing or given twice, a key missing
    /// or given twice, a value that is not text, a goal that names no check or lacks its finite number) is
    /// logged; such a goal is then never met. Of a level or key given twice the first holds.
    /// </summary>
    public static Dictionary<string, Dictionary<string, string>> ParseObjectives(string json, string source)
    {
        var result = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var table = JsonTree.Parse(json, source);
        if (!table.IsObject)
        {
            if (table.Exists) Log.Error($"{source}: the objectives table is not an object");
            return result;
        }
        foreach (var (level, entry) in table.Members)
        {
            if (result.ContainsKey(level))
            {
                Log.Error($"{source}: level {level} is given again; the first one holds");
                continue;
            }
            if (!entry.IsObject) Log.Error($"{source}: level {level} is not an object of goals");
            var goals = new Dictionary<string, string>(StringComparer.Ordinal);
            var given = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (key, value) in entry.Members)
            {
                if (!given.Add(key))
                {
                    Log.Error($"{source}: level {level} \"{key}\" is given again; the first one holds");
                    continue;
                }
                if (!value.IsString)
                {
                    Log.Error($"{source}: level {level} \"{key}\": {value.Json} is not text; the objective is never met");
                    continue;
                }
                goals[key] = value.AsString();
            }
            result[level] = goals;
            foreach (var key in ObjectiveKeys)
                if (!given.Contains(key)) Log.Error($"{source}: level {level} has no \"{key}\"");
            foreach (var (key, goal) in goals)
                if (key != "name" && GoalProblem(goal) is { } problem) Log.Error($"{source}: level {level} \"{key}\": {problem}");
        }
        foreach (var level in Utils.levels)
            if (!result.ContainsKey(level)) Log.Error($"{source}: level {level} is missing");
        return result;
    }

    /// <summary>Why a table goal is not one the checks can decide; null when it is sound.</summary>
    static string? GoalProblem(string goal)
    {
        string name = GoalName(goal);
        if (!objectiveType.TryGetValue(name, out var kind)) return $"\"{goal}\" names no objective";
        bool numbered = kind is "conditional" or "achievement";
        bool hasOperator = goal.IndexOfAny(Operators) >= 0;
        if (numbered && !TryReadGoal(goal, out _, out _, out float number))
            return float.IsFinite(number) ? $"\"{goal}\" needs an operator and a number" : $"\"{goal}\" has no finite number";
        if (!numbered && hasOperator) return $"\"{goal}\" takes no operator";
        return null;
    }

    // ---- the medal count --------------------------------------------------------------------

    /// <summary>Bronze, then silver, then gold only when silver was met: 1, 2 or 3.</summary>
    public void CountCompletedObjectives()
    {
        completedObjectives = 1;
        DecodeObjective(2);
        if (completedObjectives == 2) DecodeObjective(3);
    }

    /// <summary>Checks objective 2 or 3 of the running level for the slot's mode and Plus flag.</summary>
    public void DecodeObjective(int objectiveNumber)
    {
        var (hardcore, plus) = SlotModeAndPlus();
        string level = Utils.CurrentLevel();
        string key = Utils.GetObjectiveType(objectiveNumber.ToString(CultureInfo.InvariantCulture), hardcore, plus);
        if (!levelObjectivesData.TryGetValue(level, out var goals) || !goals.TryGetValue(key, out var goal))
        {
            Log.Error($"No objective '{key}' for level {level}");
            return;
        }
        if (CheckGoal(goal)) completedObjectives++;
    }

    /// <summary>Runs the check of the goal's kind; a goal that names no objective is logged and not met.</summary>
    public bool CheckGoal(string goal)
    {
        if (!objectiveType.TryGetValue(GoalName(goal), out var kind))
        {
            Log.Error($"Objective \"{goal}\" names no objective");
            return false;
        }
        return kind switch
        {
            "conditional" => CheckConditionGoal(goal),
            "oneTime" => CheckOneTimeGoal(goal),
            "achievement" => CheckConditionAchievementGoal(goal),
            "killed" => CheckKilledGoal(goal),
            "power" => CheckPowerGoal(goal),
            _ => false,
        };
    }

    static (bool hardcore, bool plus) SlotModeAndPlus()
    {
        if (PM.Instance is { } pm) return (pm.getMode() == "hardcore", pm.isPlus());
        // Without a power manager the current slot holder is the same record it would read.
        var slot = SavedData.Current?.slotFields;
        return (slot?.mode == "hardcore", slot?.isPlus ?? false);
    }

    // ---- the grammar ------------------------------------------------------------------------

    /// <summary>The text before the first of ">", "<", "=" the goal holds (tested in that order); the whole goal without one.</summary>
    public static string GoalName(string goal)
    {
        foreach (var op in Operators)
        {
            int at = goal.IndexOf(op);
            if (at >= 0) return goal[..at];
        }
        return goal;
    }

    /// <summary>
    /// Splits a goal into name, operator and number: the number is the text after the operator up to its
    /// next occurrence. False when there is no operator or the number does not read as a finite number
    /// (the float reader would also take "NaN", "Infinity" and "1e39", which no figure can be compared with).
    /// </summary>
    public static bool TryReadGoal(string goal, out string name, out char op, out float number)
    {
        name = goal;
        op = '\0';
        number = 0f;
        foreach (var candidate in Operators)
        {
            int at = goal.IndexOf(candidate);
            if (at < 0) continue;
            int next = goal.IndexOf(candidate, at + 1);
            var digits = next < 0 ? goal[(at + 1)..] : goal[(at + 1)..next];
            name = goal[..at];
            op = candidate;
            return float.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && float.IsFinite(number);
        }
        return false;
    }

    static bool Compare(float value, char op, float number) => op switch
    {
        '>' => value >= number,
        '<' => value <= number,
        '=' => value == number,
        _ => false,
    };

    // ---- the checks -------------------------------------------------------------------------

    /// <summary>A value goal: a figure of the level compared with the goal's number.</summary>
    public bool CheckConditionGoal(string goal)
    {
        if (!TryReadGoal(goal, out var name, out var op, out var number)) return false;
        // A figure over no hit records is undefined: no goal on it is met, whatever it asks.
        return TryGoalValue(name, out var value) && Compare(value, op, number);
    }

    bool TryGoalValue(string name, out float value)
    {
        value = 0f;
        switch (name)
        {
            case "Accuracy": value = Accruacy(); return HasHitRecords;
            case "HeadshotRatio": value = HeadshotRatio(); return HasHitRecords;
            case "Multi": value = AvgMulti(); return HasHitRecords;
            case "AverageDistance": value = AverageDistance(); return HasHitRecords;
            case "Deaths": value = Deaths(); return true;
            case "Headshots": value = Headshots(); return true;
            case "Misses": value = Misses(); return true;
            case "NoTolvaAll": value = noTolvaData.Count; return true;
            case "NoTolvaPowerball": value = NoTolvaPowerballCount(); return true;
            case "NoTolvaMiss": value = NoTolvaMissCount(); return true;
            case "DeathsStage5": value = DeathsPerStage(5); return true;
            case "DeathsStage45": value = DeathsPerStage(4) + DeathsPerStage(5); return true;
            case "DeathsStage567": value = DeathsPerStage(5) + DeathsPerStage(6) + DeathsPerStage(7); return true;
            case "Boost": value = CountEnemyTypeKilled("Boost"); return true;
            case "Rocket": value = CountEnemyTypeKilled("AncientEyeRocket"); return true;
            case "Time": value = LevelTimeSeconds(); return true;
            case "ChickenDragonAir": value = CountObjectiveInfo("chickenDragonAir"); return true;
            default:
                Log.Error($"Objective value \"{name}\" is not a figure of the level");
                return false;
        }
    }

    /// <summary>An achievement-count goal: how often the in-level achievement of that exact name was obtained.</summary>
    public bool CheckConditionAchievementGoal(string goal)
    {
        if (!TryReadGoal(goal, out var name, out var op, out var number) || number != MathF.Truncate(number)) return false;
        int count = 0;
        foreach (var a in obtainedAchievements)
            if (a.name == name) count++;
        return Compare(count, op, number);
    }

    /// <summary>A power goal, by the whole goal: a power slot (or all three) never used.</summary>
    public bool CheckPowerGoal(string goal)
    {
        Span<int> uses = stackalloc int[3];
        foreach (var u in usedPowerups)
            if (u.powerSlot is >= 0 and <= 2) uses[u.powerSlot]++;
        return goal switch
        {
            "NoPowersAll" => uses[0] + uses[1] + uses[2] == 0,
            "NoPowersAttack" => uses[0] == 0,
            "NoPowersUber" => uses[1] == 0,
            "NoPowersDefense" => uses[2] == 0,
            _ => false,
        };
    }

    /// <summary>A killed goal: the text after the first "_" is a death cause the level never recorded.</summary>
    public bool CheckKilledGoal(string goal)
    {
        int at = goal.IndexOf('_');
        if (at < 0) return false;
        return DeathsPerCause(goal[(at + 1)..]) == 0;
    }

    /// <summary>A one-time goal, by the whole goal.</summary>
    public bool CheckOneTimeGoal(string goal) => goal switch
    {
        "WalrusRamp" => CountObjectiveInfo("up") > 0,
        "MechaExplode" => CountObjectiveInfo("mechaExplode") > 0,
        "DeathsStageAll5Each" => AtMostDeathsOnEachOfFirstStages(5),
        "DeathsStageAll3Each" => AtMostDeathsOnEachOfFirstStages(3),
        _ => false,
    };

    bool AtMostDeathsOnEachOfFirstStages(int most)
    {
        for (int stage = 1; stage <= 5; stage++)
            if (DeathsPerStage(stage) > most) return false;
        return true;
    }
}
